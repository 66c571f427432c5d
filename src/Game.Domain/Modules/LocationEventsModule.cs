/*
 * Lists the descriptors for chests, card battles, blacksmiths with their recipes, and the location
 * events themselves. The static SubModules builds the list and BuildSubModules passes it on
 * through ISubModuleProvider, while Setup and Install add nothing. Keep the entries in step with
 * GameMainModule, which names the same eight in the same order.
 */
using Game.Domain.Defs.LocationBlacksmiths;
using Game.Domain.Defs.LocationCardBattles;
using Game.Domain.Defs.LocationChests;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Models.LocationBlacksmiths;
using Game.Domain.Models.LocationCardBattles;
using Game.Domain.Models.LocationChests;
using Game.Domain.Models.LocationEvents;
using Game.Domain.UserData.LocationCardBattles;
using Game.Domain.UserData.LocationEvents;
using Korvane.Platform.Reactive;
using Korvane.Install;

namespace Game.Domain.Modules;

/// <summary>Installs the models of location events (chests, card battles, blacksmiths), as sub-modules in the order the game's main module lists them.</summary>
[ScriptableModule("Game Features")]
public sealed class LocationEventsModule : ScriptableModule, ISubModuleProvider
{
    /// <summary>
    /// Card battles take three entries: the keyed collection, one model for the battle, and a
    /// factory whose callers supply a Lifetime and the player's record for each player model. The
    /// last two entries both read LocationEventDef, one with LocationEventsData and one with
    /// AliveLocationEventData.
    /// </summary>
    public static IScriptableModule[] SubModules() =>
    [
        ScriptableModuleFactory.KeyedModel<LocationChestDef, LocationChestData, LocationChestModel, LocationChestsModel>(),
        ScriptableModuleFactory.KeyedModel<LocationCardBattleDef, LocationCardBattleData, LocationCardBattleModel, LocationCardBattlesModel>(),
        ScriptableModuleFactory.KeyedModel<LocationBlacksmithDef, LocationBlacksmithData, LocationBlacksmithModel, LocationBlacksmithsModel>(),
        ScriptableModuleFactory.KeyedModel<LocationBlacksmithRecipeDef, LocationBlacksmithRecipeData, LocationBlacksmithRecipeModel, LocationBlacksmithRecipesModel>(),
        ScriptableModuleFactory.Model<LocationCardBattleBattleModel>(),
        ScriptableModuleFactory.Factory<LocationCardBattleBattlePlayerModel>().WithArgs<Lifetime, LocationCardBattleBattlePlayerData>(),
        ScriptableModuleFactory.KeyedModel<LocationEventDef, LocationEventsData, LocationEventModel, LocationEventsModel>(),
        ScriptableModuleFactory.KeyedModel<LocationEventDef, AliveLocationEventData, AliveLocationEventModel, AliveLocationEventsModel>(),
    ];

    public IScriptableModule[] BuildSubModules() => SubModules();

    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver) => Task.CompletedTask;
}
