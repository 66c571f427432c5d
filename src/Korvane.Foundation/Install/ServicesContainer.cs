namespace Korvane.Install;

/// <summary>
/// The one table of services and models: at most one instance per exact type, plus builders that
/// make an instance on demand for a type nobody registered. Entries are never removed; the order
/// in which they entered is kept, because models are initialised in that order.
/// </summary>
public sealed class ServicesContainer
{
    private readonly OrderedDictionary<Type, object> instances = new();
    private readonly List<Func<Type, object?>> builders = new();

    internal void Register(Type type, object service)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(service);
        if (!instances.TryAdd(type, service))
        {
            throw new ServiceAlreadyRegisteredException(type);
        }
    }

    internal void RegisterBuilder(Func<Type, object?> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builders.Add(builder);
    }

    internal object Get(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (instances.TryGetValue(type, out var service))
        {
            return service;
        }

        // The first builder that answers wins for good: its result is cached, so later builders
        // are never asked for this type. A miss is not cached, so a builder that learns the type
        // later (a system registered after the first ask) still gets its chance.
        foreach (var builder in builders)
        {
            var built = builder(type);
            if (built is not null)
            {
                instances.Add(type, built);
                return built;
            }
        }

        throw new ServiceNotRegisteredException(type);
    }

    internal bool IsRegistered(Type type) => instances.ContainsKey(type);

    /// <summary>
    /// Every held instance that is a <typeparamref name="T"/>, in the container's order, judged by
    /// the instance and not by its key. Lazy; the container must not change during the walk.
    /// </summary>
    internal IEnumerable<T> OfType<T>()
    {
        foreach (var entry in instances)
        {
            if (entry.Value is T service)
            {
                yield return service;
            }
        }
    }
}

public sealed class ServiceAlreadyRegisteredException : Exception
{
    public ServiceAlreadyRegisteredException(Type type)
        : base($"Service of type '{type?.FullName}' already registered")
    {
        ServiceType = type;
    }

    public ServiceAlreadyRegisteredException()
    {
    }

    public ServiceAlreadyRegisteredException(string message)
        : base(message)
    {
    }

    public ServiceAlreadyRegisteredException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public Type? ServiceType { get; }
}

public sealed class ServiceNotRegisteredException : Exception
{
    public ServiceNotRegisteredException(Type type)
        : base($"Service of type '{type?.FullName}' not registered")
    {
        ServiceType = type;
    }

    public ServiceNotRegisteredException()
    {
    }

    public ServiceNotRegisteredException(string message)
        : base(message)
    {
    }

    public ServiceNotRegisteredException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public Type? ServiceType { get; }
}
