/*
 * Checks how the domain is put together: the order, kind and laziness of the main module's
 * installers, and that the container hands out the same definition and save objects the host
 * holds. The first test works on the module list alone, without starting a host; the second needs
 * a started one.
 */
using Game.Domain.Defs.Minerals;
using Game.Domain.Minerals;
using Game.Domain.Modules;
using Game.Domain.UserData.Minerals;
using Korvane;
using Korvane.Collections;
using Korvane.Install;
using Korvane.UserData;
using Xunit;

namespace Game.Domain.Tests.Startup;

public sealed class CompositionTests
{
    [Fact]
    public void The_main_module_lists_every_domain_model_in_install_order_with_only_the_biomes_lazy()
    {
        var subModules = new GameMainModule().BuildSubModules();

        Assert.Equal(
        [
            "JoystickModel", "CurrentModel", "StarRoadAnalyticsModel", "NotifiersModel", "SmartOffersModel",
            "GlobalVarModel", "CurrencyModel", "BiomeModel", "MineralModel", "AliveMineralModel",
            "MineralExtraModel", "PowerModel", "TimedEventModel", "ActiveTimedEventModel", "LocationModel",
            "HeroModel", "StarLockModel", "ShopCurrencyItemModel", "PowerMultModel", "LocationChestModel",
            "LocationCardBattleModel", "LocationBlacksmithModel", "LocationBlacksmithRecipeModel", "LocationCardBattleBattleModel",
            "Factory<LocationCardBattleBattlePlayerModel :: Korvane.Platform.Reactive.Lifetime, Game.Domain.UserData.LocationCardBattles.LocationCardBattleBattlePlayerData>",
            "LocationEventModel", "AliveLocationEventModel", "BrokenCardModel", "CollectibleCardModel", "DailyRewardModel", "TutorialModel",
        ], subModules.Select(m => m.name));

        // The type name of a generic class ends in a backtick and its number of type parameters;
        // cutting there leaves the plain name.
        var kinds = subModules.Select(m => m.GetType().Name.Split('`')[0]).ToList();
        Assert.Equal(Enumerable.Repeat("ModelInstallerModule", 5), kinds.Take(5));
        Assert.Equal("ModelInstallerModule", kinds[23]);
        Assert.Equal("FactoryInstallerModule", kinds[24]);
        // Indexes 5 to 22 and 25 onwards; with the checks above, each position is covered, so
        // inserting a model shifts these numbers.
        Assert.All(kinds.Skip(5).Take(18).Concat(kinds.Skip(25)), k => Assert.Equal("KeyedModelInstallerModule", k));

        var lazy = subModules.Cast<ScriptableModuleFactory.InstallerModuleBase>().Select(m => m.LazyInject).ToList();
        // Index 7 is "BiomeModel" in the list above.
        Assert.Equal([7], lazy.Select((l, i) => (l, i)).Where(p => p.l).Select(p => p.i));
    }

    [Fact]
    public void Models_get_the_very_collections_and_records_the_definitions_and_the_saved_game_hold()
    {
        using var host = DomainHost.Start();

        Assert.Same(host.Def.Minerals, host.Get<LookupCollection<MineralDef>>());
        Assert.Same(host.Data.Minerals, host.Get<UdRepo<MineralData>>());
        Assert.Same(host.Data.Current, host.Get<Game.Domain.UserData.Current.CurrentData>());
        Assert.NotNull(host.Get<MineralsModel>());
        // Starting the host and resolving the model must not create mineral records.
        Assert.Empty(host.Data.Minerals.Lookup);
    }
}
