namespace Korvane.Install;

/// <summary>
/// An installable module: it declares in <see cref="Setup"/> the types it provides and registers one
/// instance of each in <see cref="Install"/>. The installer calls the members in the order they stand here.
/// </summary>
public interface IScriptableModule
{
    /// <summary>Shown in installer messages and used as the name of the module's install timer.</summary>
    string name { get; }

    bool IsPlatformSupported(string platform);

    /// <summary>Declares the provided types. Runs for every module before any module installs.</summary>
    void Setup(ScriptableModule.ModuleSetup setup);

    /// <summary>Resolves dependencies and registers the declared instances.</summary>
    Task Install(ScriptableModule.Resolver resolver);

    /// <summary>Runs after every module's setup and before the first install.</summary>
    void PreInstall();

    /// <summary>Runs after every install and after the deferred injections.</summary>
    void PostInstall();
}

/// <summary>A module that wants to start earlier or later than the default (0); lower values start first.</summary>
public interface IScriptableModuleWithPriority
{
    int Priority { get; }
}

/// <summary>A module that builds further modules; they join the module list ahead of it.</summary>
public interface ISubModuleProvider
{
    IScriptableModule[] BuildSubModules();
}

/// <summary>A module whose work goes on after its install; the installer awaits it at the very end.</summary>
public interface ICompletableModule
{
    Task WaitForCompletionAsync();
}

/// <summary>Marker: the module's install timer ends without a log line or timing event.</summary>
// A marker interface is the point: modules opt out of timing by implementing it.
public interface INonLoggedScriptableModule
{
}

/// <summary>Sort keys of the installer; a module without a priority counts as <see cref="NORMAL"/>.</summary>
public static class ScriptableModulePriority
{
    public const int EARLY = -100;
    public const int NORMAL = 0;
    public const int LATE = 100;

    public static int GetPriority(IScriptableModule module) =>
        module is IScriptableModuleWithPriority withPriority ? withPriority.Priority : NORMAL;
}
