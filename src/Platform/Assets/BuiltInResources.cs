namespace Korvane.Platform.Assets;

/// <summary>
/// The resources built into the program (such as "PRELOADER"), loaded by name. Loading goes through
/// <see cref="Api"/>, which a host may replace by a subclass of <see cref="ResourcesApi"/> that adds a
/// fallback on top of the own load.
/// </summary>
public sealed class BuiltInResources
{
    private readonly Dictionary<string, object> resources = new(StringComparer.Ordinal);
    private readonly ResourcesApi defaultApi;
    private ResourcesApi? overrideApi;

    public BuiltInResources() => defaultApi = new ResourcesApi(this);

    /// <summary>The process-wide built-in resources.</summary>
    public static BuiltInResources Shared { get; } = new();

    /// <summary>The loading interface in use: the override when one is set, else the own load.</summary>
    public ResourcesApi Api => overrideApi ?? defaultApi;

    public ResourcesApi? OverrideApi
    {
        get => overrideApi;
        set => overrideApi = value;
    }

    public void Register(string path, object resource)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(resource);
        resources[path] = resource;
    }

    public object? Load(string path, Type type) => Api.Load(path, type);

    public T? Load<T>(string path)
        where T : class => Load(path, typeof(T)) as T;

    /// <summary>The own load: the registered resource of that path when it is of <paramref name="type"/>.</summary>
    internal object? LoadOwn(string path, Type type) =>
        resources.TryGetValue(path, out var resource) && type.IsInstanceOfType(resource) ? resource : null;
}

/// <summary>The built-in-resource loading interface; <see cref="Load"/> is the own load.</summary>
public class ResourcesApi
{
    public ResourcesApi(BuiltInResources resources) => Resources = resources ?? throw new ArgumentNullException(nameof(resources));

    protected BuiltInResources Resources { get; }

    public virtual object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        return Resources.LoadOwn(path, type);
    }
}
