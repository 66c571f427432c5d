namespace Korvane;

/// <summary>
/// Marks an instance field that the module resolver fills from the services container after
/// construction, or in the installer's lazy phase when the registration asks for lazy injection.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
}

/// <summary>
/// Makes a scanned class (command handler, flow runner, screen state, world system) optional: it is
/// installed only when some module declares <see cref="Type"/> as a static provider. Subclasses without
/// an annotation of their own take their nearest base class's.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class SkipInstallWithoutDependencyAttribute : Attribute
{
    public SkipInstallWithoutDependencyAttribute(Type type)
    {
        Type = type;
    }

    public Type Type { get; }
}

/// <summary>
/// Empty values that outside-service modules register once their service has started. A dependent
/// module asks its resolver for the marker type and so waits for the providing module's install;
/// the marker's arrival is the whole signal.
/// </summary>
public static class SdkInitializationMarkers
{
    /// <summary>Registered by the AppMetrica module once the SDK is activated.</summary>
    public sealed record AppMetrica;

    /// <summary>Registered by the Adjust module once the SDK has started.</summary>
    public sealed record Adjust;

    /// <summary>No module of this build registers it.</summary>
    public sealed record Firebase;
}
