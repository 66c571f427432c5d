using Game.Domain.DailyRewards;
using Game.Domain.Defs.DailyRewards;
using Game.Domain.Defs.TimedEvents;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Notifiers;
using Game.Domain.TimedEvents;
using Game.Domain.Tutorials;
using Game.Domain.UserData.DailyRewards;
using Game.Domain.UserData.Progression;
using Korvane.Install;

namespace Game.Domain.Progression;

/// <summary>Installs the models of what brings the player back: daily rewards, timed events, tutorials and the menu badges, as sub-modules in the order the game's main module lists them.</summary>
[ScriptableModule("Game Features")]
public sealed class ProgressionModule : ScriptableModule, ISubModuleProvider
{
    public static IScriptableModule[] SubModules() =>
    [
        ScriptableModuleFactory.Model<NotifiersModel>(),
        ScriptableModuleFactory.KeyedModel<TimedEventDef, TimedEventData, TimedEventModel, TimedEventsModel>(),
        ScriptableModuleFactory.KeyedModel<TimedEventDef, ActiveTimedEventData, ActiveTimedEventModel, ActiveTimedEventsModel>(),
        ScriptableModuleFactory.KeyedModel<DailyRewardsDef, DailyRewardsData, DailyRewardModel, DailyRewardsModel>(),
        ScriptableModuleFactory.KeyedModel<TutorialDef, TutorialData, TutorialModel, TutorialsModel>(),
    ];

    public IScriptableModule[] BuildSubModules() => SubModules();

    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver) => Task.CompletedTask;
}
