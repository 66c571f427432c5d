namespace Korvane.Install;

public abstract partial class ScriptableModule
{
    /// <summary>
    /// Finishes the registration of a service type <typeparamref name="T"/>: with a ready-made instance, or
    /// with a class the resolver builds. It holds only its resolver, so a dropped builder registers nothing.
    /// </summary>
#pragma warning disable CA1815 // a handle, never compared
    public readonly struct ResolverRegistrationBuilder<T>
#pragma warning restore CA1815
    {
        private readonly Resolver resolver;

        internal ResolverRegistrationBuilder(Resolver resolver)
        {
            this.resolver = resolver;
        }

        public void To(T instance) => resolver.RegisterInternal(typeof(T), instance);

        /// <summary>Builds a new <typeparamref name="TImpl"/> and registers it under <typeparamref name="T"/> only.</summary>
        public async Task<TImpl> ToAsync<TImpl>(bool lazyInject = false)
            where TImpl : class, T
        {
            var instance = (TImpl)await resolver.CreateInstanceInternalAsync(typeof(TImpl), lazyInject);
            resolver.RegisterInternal(typeof(T), instance);
            return instance;
        }

        /// <summary>As <see cref="ToAsync{TImpl}(bool)"/>, with <paramref name="argument"/> in every constructor parameter of type T1.</summary>
        public async Task<TImpl> ToAsync<TImpl, T1>(T1 argument)
            where TImpl : class, T
        {
            var instance = (TImpl)await resolver.CreateInstanceInternalAsync(typeof(TImpl), argument);
            resolver.RegisterInternal(typeof(T), instance);
            return instance;
        }
    }
}
