/*
 * Lists the descriptors for the star locks, the star road's analytics and the joystick, with
 * SubModules building the list and BuildSubModules forwarding it.
 */
using Game.Domain.Defs.StarLocks;
using Game.Domain.Joystick;
using Game.Domain.StarLocks;
using Game.Domain.UserData.Progression;
using Korvane.Install;

namespace Game.Domain.Modules;

/// <summary>Installs the star road's models and the joystick, which reads the auto-move lock, as sub-modules.</summary>
[ScriptableModule("Game Features")]
public sealed class StarRoadModule : ScriptableModule, ISubModuleProvider
{
    /// <summary>
    /// The star locks stand first here, whereas GameMainModule lists the joystick first and the
    /// locks later, so do not infer one order from the other.
    /// </summary>
    public static IScriptableModule[] SubModules() =>
    [
        ScriptableModuleFactory.KeyedModel<StarLockDef, StarLockData, StarLockModel, StarLocksModel>(),
        ScriptableModuleFactory.Model<StarRoadAnalyticsModel>(),
        ScriptableModuleFactory.Model<JoystickModel>(),
    ];

    public IScriptableModule[] BuildSubModules() => SubModules();

    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver) => Task.CompletedTask;
}
