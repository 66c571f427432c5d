/*
 * Turns a type into a module without a hand-written module class: each module's Setup declares a
 * type and its Install registers that same type through the resolver. The two must agree, because
 * the resolver checks every registration against the declarations. Building objects and factories
 * is left to the resolver; the modules themselves hold at most a lazyInject flag or a ready-made
 * instance.
 */
namespace Korvane.Install;

/// <summary>
/// Small code-built modules for the commonest case: one provided type built from its constructor. Each
/// answers true for every platform, has priority 0 and reports nothing from its install timer.
/// </summary>
public static partial class ScriptableModuleFactory
{
    /// <summary>Provides <typeparamref name="T"/>, built as <typeparamref name="TImpl"/> by constructor and field injection.</summary>
    public static IScriptableModule Service<T, TImpl>()
        where TImpl : class, T => new ServiceInstallerModule<T, TImpl>();

    /// <summary>Provides <typeparamref name="T"/> as the given ready-made instance.</summary>
    public static IScriptableModule Service<T>(T instance) => new InstanceServiceInstallerModule<T>(instance);

    /// <summary>Provides <typeparamref name="TModel"/>, built as itself; with <paramref name="lazyInject"/> its fields are filled in the lazy phase.</summary>
    public static IScriptableModule Model<TModel>(bool lazyInject = false)
        where TModel : class => new ModelInstallerModule<TModel>(lazyInject);

    /// <summary>Starts a factory module; <see cref="FactoryBuilder{TResult}.WithArgs{TArg1}(bool)"/> finishes it.</summary>
    public static FactoryBuilder<TResult> Factory<TResult>() => default;

    /// <summary>Carries the result type from <see cref="Factory{TResult}"/> to <c>WithArgs</c>.</summary>
#pragma warning disable CA1815 // a carrier of a type argument, never compared
    public readonly struct FactoryBuilder<TResult>
#pragma warning restore CA1815
    {
        /// <summary>
        /// The builder lets a caller name the result and the arguments in separate steps:
        /// Factory&lt;Enemy&gt;().WithArgs&lt;int&gt;() gives a module that provides Func&lt;int,
        /// Enemy&gt;. It has no state, so a default value is enough.
        /// </summary>
        public IScriptableModule WithArgs<TArg1>(bool lazyInject = false) => new FactoryInstallerModule<TArg1, TResult>(lazyInject);

        public IScriptableModule WithArgs<TArg1, TArg2>(bool lazyInject = false) => new FactoryInstallerModule<TArg1, TArg2, TResult>(lazyInject);

        /// <summary>
        /// Three arguments are the most that ProvidesFactory and RegisterFactory accept, so a
        /// longer form would need both extended as well.
        /// </summary>
        public IScriptableModule WithArgs<TArg1, TArg2, TArg3>(bool lazyInject = false) => new FactoryInstallerModule<TArg1, TArg2, TArg3, TResult>(lazyInject);
    }

    /// <summary>The shared shape of every code-built installer module.</summary>
    public abstract class InstallerModuleBase : CodeBuiltModule, INonLoggedScriptableModule
    {
        /// <summary>Whether what it registers is built on its first request rather than at registration.</summary>
        public virtual bool LazyInject => false;

        /// <summary>
        /// Declared abstract again so that each concrete module must state what it provides; a type
        /// that Install registers has to be declared here first.
        /// </summary>
        public abstract override void Setup(ScriptableModule.ModuleSetup setup);

        public abstract override Task Install(ScriptableModule.Resolver resolver);
    }

    /// <summary>
    /// Only T is declared and registered, so this module does not answer a request for TImpl
    /// itself.
    /// </summary>
    public sealed class ServiceInstallerModule<T, TImpl> : InstallerModuleBase
        where TImpl : class, T
    {
        /// <summary>
        /// The resolver puts this name in its failure messages and on its install timer. For a
        /// generic T, Name leaves out the type arguments, so List&lt;int&gt; and List&lt;string&gt;
        /// both read List`1.
        /// </summary>
        public override string name => typeof(T).Name;

        public override void Setup(ScriptableModule.ModuleSetup setup)
        {
            ArgumentNullException.ThrowIfNull(setup);
            setup.Provides<T>();
        }

        public override Task Install(ScriptableModule.Resolver resolver)
        {
            ArgumentNullException.ThrowIfNull(resolver);
            // Called without lazyInject, so the [Inject] fields are resolved and written before
            // the instance is registered.
            return resolver.Register<T>().ToAsync<TImpl>();
        }
    }

    public sealed class InstanceServiceInstallerModule<T> : InstallerModuleBase
    {
        private readonly T instance;

        public InstanceServiceInstallerModule(T instance)
        {
            this.instance = instance;
        }

        public override string name => typeof(T).Name;

        public override void Setup(ScriptableModule.ModuleSetup setup)
        {
            ArgumentNullException.ThrowIfNull(setup);
            setup.Provides<T>();
        }

        public override Task Install(ScriptableModule.Resolver resolver)
        {
            ArgumentNullException.ThrowIfNull(resolver);
            // The object is registered as it is: no constructor is called and its [Inject] fields
            // are not filled, so the caller must hand over a finished instance.
            resolver.Register<T>().To(instance);
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// The class is both the provided type and the one built, so TModel needs exactly one public
    /// constructor.
    /// </summary>
    public sealed class ModelInstallerModule<TModel> : InstallerModuleBase
        where TModel : class
    {
        private readonly bool lazyInject;

        public ModelInstallerModule(bool lazyInject)
        {
            this.lazyInject = lazyInject;
        }

        /// <summary>
        /// The flag defers field injection only: Install builds and registers the instance either
        /// way.
        /// </summary>
        public override bool LazyInject => lazyInject;

        public override string name => typeof(TModel).Name;

        public override void Setup(ScriptableModule.ModuleSetup setup)
        {
            ArgumentNullException.ThrowIfNull(setup);
            setup.Provides<TModel>();
        }

        public override Task Install(ScriptableModule.Resolver resolver)
        {
            ArgumentNullException.ThrowIfNull(resolver);
            // With the flag set, the model is registered before its fields are filled, so a class
            // that receives it during installation must not use them yet.
            return resolver.Register<TModel>().ToAsync<TModel>(lazyInject);
        }
    }

    /// <summary>
    /// Provides Func&lt;T1, TResult&gt;, not TResult itself. The factory constructs TResult
    /// directly, so it must be a concrete type with one public constructor.
    /// </summary>
    public sealed class FactoryInstallerModule<T1, TResult> : InstallerModuleBase
    {
        private readonly bool lazyInject;

        public FactoryInstallerModule(bool lazyInject)
        {
            this.lazyInject = lazyInject;
        }

        /// <summary>
        /// The factory is created and registered during the install either way; with the flag set,
        /// only the resolving of its [Inject] fields is queued.
        /// </summary>
        public override bool LazyInject => lazyInject;

        /// <summary>
        /// The result appears by its short name and the argument with its namespace:
        /// "Factory&lt;Enemy :: System.Int32&gt;" for Enemy built from an int.
        /// </summary>
        public override string name => "Factory<" + typeof(TResult).Name + " :: " + typeof(T1) + ">";

        public override void Setup(ScriptableModule.ModuleSetup setup)
        {
            ArgumentNullException.ThrowIfNull(setup);
            setup.ProvidesFactory<T1, TResult>();
        }

        public override Task Install(ScriptableModule.Resolver resolver)
        {
            ArgumentNullException.ThrowIfNull(resolver);
            return resolver.RegisterFactory<T1, TResult>(lazyInject);
        }
    }

    /// <summary>
    /// T1 and T2 should be different types, since the factory matches its arguments to constructor
    /// parameters by type alone.
    /// </summary>
    public sealed class FactoryInstallerModule<T1, T2, TResult> : InstallerModuleBase
    {
        private readonly bool lazyInject;

        public FactoryInstallerModule(bool lazyInject)
        {
            this.lazyInject = lazyInject;
        }

        public override bool LazyInject => lazyInject;

        public override string name => "Factory<" + typeof(TResult).Name + " :: " + typeof(T1) + ", " + typeof(T2) + ">";

        public override void Setup(ScriptableModule.ModuleSetup setup)
        {
            ArgumentNullException.ThrowIfNull(setup);
            setup.ProvidesFactory<T1, T2, TResult>();
        }

        public override Task Install(ScriptableModule.Resolver resolver)
        {
            ArgumentNullException.ThrowIfNull(resolver);
            // Registers under Func<T1, T2, TResult>, the type ProvidesFactory declared; the order
            // of the type arguments is part of that type, so both calls must keep it.
            return resolver.RegisterFactory<T1, T2, TResult>(lazyInject);
        }
    }

    /// <summary>
    /// A constructor parameter whose type is none of T1, T2 and T3 is resolved once, during the
    /// install, and shared by all the objects the factory makes.
    /// </summary>
    public sealed class FactoryInstallerModule<T1, T2, T3, TResult> : InstallerModuleBase
    {
        private readonly bool lazyInject;

        public FactoryInstallerModule(bool lazyInject)
        {
            this.lazyInject = lazyInject;
        }

        public override bool LazyInject => lazyInject;

        public override string name => "Factory<" + typeof(TResult).Name + " :: " + typeof(T1) + ", " + typeof(T2) + ", " + typeof(T3) + ">";

        public override void Setup(ScriptableModule.ModuleSetup setup)
        {
            ArgumentNullException.ThrowIfNull(setup);
            setup.ProvidesFactory<T1, T2, T3, TResult>();
        }

        public override Task Install(ScriptableModule.Resolver resolver)
        {
            ArgumentNullException.ThrowIfNull(resolver);
            // The returned task ends once the factory is registered; with lazyInject, queued field
            // work may still be outstanding then.
            return resolver.RegisterFactory<T1, T2, T3, TResult>(lazyInject);
        }
    }
}
