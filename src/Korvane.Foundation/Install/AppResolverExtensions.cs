using System.Reflection;

namespace Korvane.Install;

/// <summary>
/// The skip rule of the binding scans: a class annotated with <see cref="SkipInstallWithoutDependencyAttribute"/>
/// (its own annotation or its nearest base's) is left out when no module declares the named type as a
/// static provider. A type that only a dynamic provider offers counts as absent.
/// </summary>
public static class AppResolverExtensions
{
    /// <summary>The install-phase form: every module's declarations are known by then.</summary>
    public static bool ShouldSkip(this ScriptableModule.Resolver resolver, Type type)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        ArgumentNullException.ThrowIfNull(type);
        var attribute = type.GetCustomAttribute<SkipInstallWithoutDependencyAttribute>(inherit: true);
        return attribute != null && !resolver.HasProviderFor(attribute.Type);
    }

    /// <summary>The setup-phase form: it sees only the modules set up before the asking one.</summary>
    public static bool ShouldSkip(this ScriptableModule.ModuleSetup setup, Type type)
    {
        ArgumentNullException.ThrowIfNull(setup);
        ArgumentNullException.ThrowIfNull(type);
        var attribute = type.GetCustomAttribute<SkipInstallWithoutDependencyAttribute>(inherit: true);
        return attribute != null && !setup.HasProviderFor(attribute.Type);
    }

    public static bool HasSkipAttribute(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.IsDefined(typeof(SkipInstallWithoutDependencyAttribute), inherit: true);
    }
}
