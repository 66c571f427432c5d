using Korvane.Install;

namespace Game.Domain.Modules;

/// <summary>
/// Installs the models of the mining economy (before itself, as sub-modules) and the notification
/// service and device clock they schedule with, in their stand-in forms.
/// </summary>
[ScriptableModule("Game Features")]
public sealed class EconomyModule : ScriptableModule, ISubModuleProvider
{
    public IScriptableModule[] BuildSubModules() => [.. EconomyModules.BuildSubModules(), .. EconomyModules.BuildNotificationStandIns()];

    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver) => Task.CompletedTask;
}
