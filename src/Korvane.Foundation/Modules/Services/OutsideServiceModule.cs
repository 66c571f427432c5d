using Korvane.Collections;
using Korvane.Install;
using Korvane.Platform.Frame;
using Korvane.Modules.UserData;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Services;

/// <summary>The base of the outside-service modules configured as assets: a priority fixed by the class.</summary>
public abstract class OutsideServiceModule : ScriptableModule, IScriptableModuleWithPriority
{
    public abstract int Priority { get; }

    /// <summary>The platform the installer runs for; known once the installer has asked the module.</summary>
    protected string RunningPlatform { get; private set; } = GamePlatform.ANDROID_PROD;

    protected bool IsApplePlatform => RunningPlatform.StartsWith("IOS", StringComparison.Ordinal);

    public override bool IsPlatformSupported(string platform)
    {
        RunningPlatform = platform ?? string.Empty;
        return base.IsPlatformSupported(platform!);
    }

    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver) => Task.CompletedTask;
}
