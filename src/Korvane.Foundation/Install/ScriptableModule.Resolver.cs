using Korvane.Diagnostics;

namespace Korvane.Install;

public abstract partial class ScriptableModule
{
    /// <summary>
    /// The handle a module's install receives: every request first installs the requested type's provider
    /// (on demand) and then takes the instance from the services container; every registration must match
    /// the module's declarations. It also times the module's install, leaving out the installs it waits for.
    /// </summary>
    public sealed partial class Resolver : IDisposable
    {
        internal const string TimerCategory = "module_install";

        private readonly ScriptableModuleInstaller installer;
        private readonly IScriptableModule module;
        private readonly ServicesContainer container;
        // Not readonly: the timer is a mutable value, and ending it must change this copy.
        private DebugTimer debugTimer;

        internal Resolver(ScriptableModuleInstaller installer, IScriptableModule module, ServicesContainer container)
        {
            this.installer = installer;
            this.module = module;
            this.container = container;
            debugTimer = DebugTimer.Create(TimerCategory, module.name);
        }

        /// <summary>The module whose install this resolver serves.</summary>
        public IScriptableModule Module => module;

        public async Task<T> Get<T>() => (T)await GetInternal(typeof(T));

        /// <summary>A registration builder of <typeparamref name="T"/>; nothing is registered until its To or ToAsync runs.</summary>
        public ResolverRegistrationBuilder<T> Register<T>() => new(this);

        /// <summary>
        /// Adds a builder to the container. There is no declaration check: requests reach the builder only
        /// for types that the module's dynamic filter accepts.
        /// </summary>
        public void RegisterDynamic(Func<Type, object?> builder) => container.RegisterBuilder(builder);

        public async Task RegisterFactory<T1, TResult>(bool lazyInject = false)
        {
            var factory = await CreateFactoryInternalAsync<T1, TResult>(typeof(TResult), lazyInject);
            RegisterInternal(typeof(Func<T1, TResult>), factory);
        }

        public async Task RegisterFactory<T1, T2, TResult>(bool lazyInject = false)
        {
            var factory = await CreateFactoryInternalAsync<T1, T2, TResult>(typeof(TResult), lazyInject);
            RegisterInternal(typeof(Func<T1, T2, TResult>), factory);
        }

        public async Task RegisterFactory<T1, T2, T3, TResult>(bool lazyInject = false)
        {
            var factory = await CreateFactoryInternalAsync<T1, T2, T3, TResult>(typeof(TResult), lazyInject);
            RegisterInternal(typeof(Func<T1, T2, T3, TResult>), factory);
        }

        /// <summary>Whether some module declared the type statically; dynamic filters do not count.</summary>
        public bool HasProviderFor(Type type) => installer.HasProviderFor(type);

        public async Task<object> GetInternal(Type type)
        {
            ArgumentNullException.ThrowIfNull(type);

            // Time spent installing a dependency belongs to that module's timer, not this one's; after a
            // failure the timer stays paused, the install is over anyway.
            debugTimer.Pause();
            await installer.InstallModuleForProvideTypeAsync(type, module);
            debugTimer.Resume();
            return container.Get(type);
        }

        /// <summary>The one path every registration ends in: the declaration check first, the container second.</summary>
        public void RegisterInternal(Type type, object? instance)
        {
            ArgumentNullException.ThrowIfNull(type);
            installer.RegisterType(type, module);
            container.Register(type, instance!);
        }

        public void Dispose()
        {
            if (module is INonLoggedScriptableModule)
            {
                debugTimer.Dispose(false);
            }
            else
            {
                debugTimer.Dispose(true);
            }
        }
    }
}
