using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Defs.Biomes;
using Game.Domain.Defs.Currencies;
using Game.Domain.Defs.GlobalVars;
using Game.Domain.Defs.Heroes;
using Game.Domain.Defs.Locations;
using Game.Domain.Defs.MineralExtras;
using Game.Domain.Defs.Minerals;
using Game.Domain.Defs.PowerMultipliers;
using Game.Domain.Defs.Powers;
using Game.Domain.GlobalVars;
using Game.Domain.Heroes;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Notifications;
using Game.Domain.Powers;
using Game.Domain.UserData.Economy;
using Game.Domain.UserData.Minerals;
using Korvane.Install;
using Korvane.Notifications;

namespace Game.Domain;

/// <summary>
/// The models of the mining economy, as sub-modules in the order the game's main module lists them.
/// Only the biomes are built lazily: minerals and biomes read each other.
/// </summary>
public static class EconomyModules
{
    public static IScriptableModule[] BuildSubModules() =>
    [
        ScriptableModuleFactory.Model<CurrentModel>(),
        ScriptableModuleFactory.KeyedModel<GlobalVarDef, GlobalVarData, GlobalVarModel, GlobalVarsModel>(),
        ScriptableModuleFactory.KeyedModel<CurrencyDef, CurrencyData, CurrencyModel, CurrenciesModel>(),
        ScriptableModuleFactory.KeyedModel<BiomeDef, BiomeData, BiomeModel, BiomesModel>(lazyInject: true),
        ScriptableModuleFactory.KeyedModel<MineralDef, MineralData, MineralModel, MineralsModel>(),
        ScriptableModuleFactory.KeyedModel<MineralDef, AliveMineralData, AliveMineralModel, AliveMineralsModel>(),
        ScriptableModuleFactory.KeyedModel<MineralExtraDef, MineralExtraData, MineralExtraModel, MineralExtrasModel>(),
        ScriptableModuleFactory.KeyedModel<PowerDef, PowerData, PowerModel, PowersModel>(),
        ScriptableModuleFactory.KeyedModel<LocationDef, LocationData, LocationModel, LocationsModel>(),
        ScriptableModuleFactory.KeyedModel<HeroDef, HeroData, HeroModel, HeroesModel>(),
        ScriptableModuleFactory.KeyedModel<PowerMultDef, PowerMultData, PowerMultModel, PowerMultsModel>(),
    ];

    /// <summary>
    /// The notification service and the device clock where the device's own are not reached: the
    /// service keeps what is scheduled (<see cref="PendingGameNotifications"/>).
    /// </summary>
    public static IScriptableModule[] BuildNotificationStandIns() =>
    [
        ScriptableModuleFactory.Service<IGameNotifications, PendingGameNotifications>(),
        ScriptableModuleFactory.Service<ILocalClock, SystemLocalClock>(),
    ];
}
