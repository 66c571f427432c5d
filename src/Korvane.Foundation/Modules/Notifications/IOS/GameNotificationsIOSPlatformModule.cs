using Korvane.Install;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Notifications.IOS;

/// <summary>iOS notifications are switched off in this build: the module says so and provides nothing.</summary>
[ScriptableModule("Services")]
public sealed class GameNotificationsIOSPlatformModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver)
    {
        Log.Error("iOS notifications are not enabled: the compile-time switches that enable them are not set. Set them or remove the module " + name);
        return Task.CompletedTask;
    }
}
