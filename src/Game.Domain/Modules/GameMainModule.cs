/*
 * Builds the list of module descriptors through which the game's domain models reach the
 * container. BuildSubModules does the work; Setup and Install are empty because each listed
 * sub-module stands for its own model. A keyed entry names four types: the definition, the saved
 * record, the model of one entry and the model of the whole collection. A plain Model entry names
 * a single model with no such pairing. The cards, location-event and star-road modules name some
 * of the same models in lists of their own, so a changed type argument has to be carried over
 * there too.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.DailyRewards;
using Game.Domain.Defs.Biomes;
using Game.Domain.Defs.CollectibleCards;
using Game.Domain.Defs.Currencies;
using Game.Domain.Defs.DailyRewards;
using Game.Domain.Defs.GlobalVars;
using Game.Domain.Defs.Heroes;
using Game.Domain.Defs.LocationBlacksmiths;
using Game.Domain.Defs.LocationCardBattles;
using Game.Domain.Defs.LocationChests;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.Defs.Locations;
using Game.Domain.Defs.MineralExtras;
using Game.Domain.Defs.Minerals;
using Game.Domain.Defs.PowerMultipliers;
using Game.Domain.Defs.Powers;
using Game.Domain.Defs.Shop;
using Game.Domain.Defs.StarLocks;
using Game.Domain.Defs.TimedEvents;
using Game.Domain.Defs.Tutorials;
using Game.Domain.GlobalVars;
using Game.Domain.Heroes;
using Game.Domain.Joystick;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Models.LocationBlacksmiths;
using Game.Domain.Models.LocationCardBattles;
using Game.Domain.Models.LocationChests;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Notifiers;
using Game.Domain.Powers;
using Game.Domain.Shop;
using Game.Domain.SmartOffers;
using Game.Domain.StarLocks;
using Game.Domain.TimedEvents;
using Game.Domain.Tutorials;
using Game.Domain.UserData.CollectibleCards;
using Game.Domain.UserData.DailyRewards;
using Game.Domain.UserData.Economy;
using Game.Domain.UserData.LocationCardBattles;
using Game.Domain.UserData.LocationEvents;
using Game.Domain.UserData.Minerals;
using Game.Domain.UserData.Progression;
using Korvane.Install;
using Korvane.Platform.Reactive;

namespace Game.Domain.Modules;

/// <summary>
/// Puts the game's domain models into the container: each joins a definition collection with its
/// saved record. The models install before this module, in the order below, each awaited before the
/// next; a model that asks for a definition collection or a saved child gets the definition or the
/// user-data module installed first. Only the biomes are built on first request: minerals and biomes
/// read each other. Building a model writes nothing; the records come from the start-up's
/// configuration commands (<see cref="Startup.DomainStartup"/>).
/// </summary>
[ScriptableModule("Game Features")]
public sealed class GameMainModule : ScriptableModule, ISubModuleProvider
{
    /// <summary>
    /// Some definitions feed two collections: MineralDef, TimedEventDef, LocationEventDef and
    /// CollectibleCardDef each appear twice with different records, so MineralDef yields
    /// MineralsModel from MineralData and AliveMineralsModel from AliveMineralData. The battle
    /// player is registered as a factory, not as a single model, so its Lifetime and
    /// LocationCardBattleBattlePlayerData are passed in by whoever asks for one. Position is not a
    /// full map of dependencies: NotifiersModel is listed before the minerals, powers, broken
    /// cards, daily rewards and star locks that its constructor takes.
    /// </summary>
    public IScriptableModule[] BuildSubModules() =>
    [
        ScriptableModuleFactory.Model<JoystickModel>(),
        ScriptableModuleFactory.Model<CurrentModel>(),
        ScriptableModuleFactory.Model<StarRoadAnalyticsModel>(),
        ScriptableModuleFactory.Model<NotifiersModel>(),
        ScriptableModuleFactory.Model<SmartOffersModel>(),
        ScriptableModuleFactory.KeyedModel<GlobalVarDef, GlobalVarData, GlobalVarModel, GlobalVarsModel>(),
        ScriptableModuleFactory.KeyedModel<CurrencyDef, CurrencyData, CurrencyModel, CurrenciesModel>(),
        ScriptableModuleFactory.KeyedModel<BiomeDef, BiomeData, BiomeModel, BiomesModel>(lazyInject: true),
        ScriptableModuleFactory.KeyedModel<MineralDef, MineralData, MineralModel, MineralsModel>(),
        ScriptableModuleFactory.KeyedModel<MineralDef, AliveMineralData, AliveMineralModel, AliveMineralsModel>(),
        ScriptableModuleFactory.KeyedModel<MineralExtraDef, MineralExtraData, MineralExtraModel, MineralExtrasModel>(),
        ScriptableModuleFactory.KeyedModel<PowerDef, PowerData, PowerModel, PowersModel>(),
        ScriptableModuleFactory.KeyedModel<TimedEventDef, TimedEventData, TimedEventModel, TimedEventsModel>(),
        ScriptableModuleFactory.KeyedModel<TimedEventDef, ActiveTimedEventData, ActiveTimedEventModel, ActiveTimedEventsModel>(),
        ScriptableModuleFactory.KeyedModel<LocationDef, LocationData, LocationModel, LocationsModel>(),
        ScriptableModuleFactory.KeyedModel<HeroDef, HeroData, HeroModel, HeroesModel>(),
        ScriptableModuleFactory.KeyedModel<StarLockDef, StarLockData, StarLockModel, StarLocksModel>(),
        ScriptableModuleFactory.KeyedModel<ShopCurrencyItemDef, ShopCurrencyItemData, ShopCurrencyItemModel, ShopCurrencyItemsModel>(),
        ScriptableModuleFactory.KeyedModel<PowerMultDef, PowerMultData, PowerMultModel, PowerMultsModel>(),
        ScriptableModuleFactory.KeyedModel<LocationChestDef, LocationChestData, LocationChestModel, LocationChestsModel>(),
        ScriptableModuleFactory.KeyedModel<LocationCardBattleDef, LocationCardBattleData, LocationCardBattleModel, LocationCardBattlesModel>(),
        ScriptableModuleFactory.KeyedModel<LocationBlacksmithDef, LocationBlacksmithData, LocationBlacksmithModel, LocationBlacksmithsModel>(),
        ScriptableModuleFactory.KeyedModel<LocationBlacksmithRecipeDef, LocationBlacksmithRecipeData, LocationBlacksmithRecipeModel, LocationBlacksmithRecipesModel>(),
        ScriptableModuleFactory.Model<LocationCardBattleBattleModel>(),
        ScriptableModuleFactory.Factory<LocationCardBattleBattlePlayerModel>().WithArgs<Lifetime, LocationCardBattleBattlePlayerData>(),
        ScriptableModuleFactory.KeyedModel<LocationEventDef, LocationEventsData, LocationEventModel, LocationEventsModel>(),
        ScriptableModuleFactory.KeyedModel<LocationEventDef, AliveLocationEventData, AliveLocationEventModel, AliveLocationEventsModel>(),
        ScriptableModuleFactory.KeyedModel<CollectibleCardDef, BrokenCardData, BrokenCardModel, BrokenCardsModel>(),
        ScriptableModuleFactory.KeyedModel<CollectibleCardDef, CollectibleCardData, CollectibleCardModel, CollectibleCardsModel>(),
        ScriptableModuleFactory.KeyedModel<DailyRewardsDef, DailyRewardsData, DailyRewardModel, DailyRewardsModel>(),
        ScriptableModuleFactory.KeyedModel<TutorialDef, TutorialData, TutorialModel, TutorialsModel>(),
    ];

    /// <summary>
    /// Empty because this module declares no service of its own. A service registered here directly
    /// would need its Provides call in Setup and its registration in Install, the pair
    /// GameUserDataModule uses for IPlaytimeStats.
    /// </summary>
    public override void Setup(ModuleSetup setup)
    {
    }

    /// <summary>
    /// The sub-modules are finished before this runs, so nothing is left to await and an already
    /// completed task is returned. Work added here could count on the models listed above, except
    /// that the biomes may not be built yet.
    /// </summary>
    public override Task Install(Resolver resolver) => Task.CompletedTask;
}
