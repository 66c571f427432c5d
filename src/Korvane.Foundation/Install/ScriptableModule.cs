namespace Korvane.Install;

/// <summary>
/// Base of the modules configured as assets. An asset selects the platforms it takes part on with
/// <see cref="anyPlatform"/> and <see cref="platforms"/>; its priority is fixed by its class.
/// </summary>
public abstract partial class ScriptableModule : IScriptableModule
{
    /// <summary>
    /// With it set, <see cref="platforms"/> lists where the module is left out; with it cleared, the only
    /// platforms where it takes part.
    /// </summary>
    public bool anyPlatform = true;

    /// <summary>Platform names, compared with exact ordinal equality.</summary>
    public List<string> platforms = new();

    protected ScriptableModule()
    {
        name = GetType().Name;
    }

    /// <summary>The asset's name; the asset reader sets it from the asset's file name.</summary>
    public string name { get; set; }

    public virtual bool IsPlatformSupported(string platform)
    {
        var listed = false;
        foreach (var p in platforms)
        {
            if (string.Equals(p, platform, StringComparison.Ordinal))
            {
                listed = true;
                break;
            }
        }

        return anyPlatform ^ listed;
    }

    public abstract void Setup(ModuleSetup setup);

    public abstract Task Install(Resolver resolver);

    public virtual void PreInstall()
    {
    }

    public virtual void PostInstall()
    {
    }

    /// <summary>
    /// The handle a module's <see cref="IScriptableModule.Setup"/> receives; it declares on behalf of that
    /// module. Only valid during the setup phase.
    /// </summary>
    public sealed class ModuleSetup
    {
        private readonly ScriptableModuleInstaller installer;
        private readonly IScriptableModule module;

        internal ModuleSetup(ScriptableModuleInstaller installer, IScriptableModule module)
        {
            this.installer = installer;
            this.module = module;
        }

        public void Provides<T>() => Provides(typeof(T));

        public void Provides(Type type)
        {
            ArgumentNullException.ThrowIfNull(type);
            installer.RegisterTypeProvider(type, module);
        }

        public void ProvidesFactory<T1, TResult>() => Provides<Func<T1, TResult>>();

        public void ProvidesFactory<T1, T2, TResult>() => Provides<Func<T1, T2, TResult>>();

        public void ProvidesFactory<T1, T2, T3, TResult>() => Provides<Func<T1, T2, T3, TResult>>();

        /// <summary>Declares that the module can provide, on demand, any type the filter accepts.</summary>
        public void ProvidesDynamic(Func<Type, bool> filter)
        {
            ArgumentNullException.ThrowIfNull(filter);
            installer.RegisterDynamicTypeProvider(filter, module);
        }

        /// <summary>Whether a module set up so far declared the type statically; dynamic filters do not count.</summary>
        public bool HasProviderFor(Type type) => installer.HasProviderFor(type);
    }

    /// <summary>
    /// Thrown when the resolver cannot build an instance. Its text is the message, a line break and the
    /// cause's text, so nested failures read as a chain from the outermost to the root cause.
    /// </summary>
    public sealed class ScriptableModuleTypeResolveException : Exception
    {
        public ScriptableModuleTypeResolveException()
        {
        }

        public ScriptableModuleTypeResolveException(string message)
            : base(message)
        {
        }

        public ScriptableModuleTypeResolveException(string message, Exception? innerException)
            : base(message, innerException)
        {
        }

        public override string Message => base.Message + "\n" + (InnerException?.Message ?? string.Empty);
    }
}

/// <summary>Every installer failure except a registration of an undeclared type.</summary>
public sealed class ScriptableModuleInstallException : Exception
{
    public ScriptableModuleInstallException()
    {
    }

    public ScriptableModuleInstallException(string message)
        : base(message)
    {
    }

    public ScriptableModuleInstallException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
