/*
 * Builds an economy host from the default content and reads the computed properties of its models,
 * so that content a model cannot handle shows up as an exception, a failed assertion or a logged
 * error. The log sink is attached before the host is built and inspected last, so it covers
 * construction as well as the reads. Values assigned to a discard are read only for those side
 * effects.
 */
using Game.Domain.Currencies;
using Game.Domain.GlobalVars;
using Game.Domain.Heroes;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Korvane.Platform.Logging;
using Xunit;

namespace Game.Domain.Tests;

public sealed class DefaultContentEconomyTests
{
    [Fact]
    public async Task A_new_game_on_the_default_content_has_every_economy_model_and_reads_them_without_a_complaint()
    {
        using var log = CaptureLogSink.Attach();
        using var host = await DomainHost.Economy(GameDef.FromCache(TextCache.DefaultContent()));
        // The assertion further down that the current multiplier equals 1 depends on this key
        // being written first.
        host.Write(d => d.Current.PowerMultiplierKey.Value = CoreConstants.Game.PowerMults.POWER_MULTIPLIER_X1);

        var currencies = host.Get<CurrenciesModel>();
        // Counts are compared with the definitions rather than with fixed numbers, so adding
        // content does not break the test but a model that drops an entry does.
        Assert.Equal(host.Def.Currencies.Count, currencies.AllValue.Count);
        Assert.True(currencies.Energy.HasMaxAmount);
        Assert.Equal(host.Def.GlobalVars.Count, host.Get<GlobalVarsModel>().AllValues.Count);
        foreach (var variable in host.Get<GlobalVarsModel>().AllValues)
        {
            _ = variable.Value;
        }

        var minerals = host.Get<MineralsModel>();
        Assert.Equal(host.Def.Minerals.Count, minerals.AllValues.Count);
        Assert.NotEmpty(minerals.AllMinerals);
        foreach (var mineral in minerals.AllMinerals)
        {
            _ = (mineral.Coins, mineral.PerfectItemsToUpgrade, mineral.UpgradeReward, mineral.AdOfferReward);
        }

        _ = minerals.UpgradableMineralsCount;
        foreach (var power in host.Get<PowersModel>().AllValues)
        {
            _ = (power.Rank, power.LevelsToRankUp, power.PrimaryUpgradeCost, power.SecondaryUpgradeCost, power.CanUpgrade);
        }

        var hero = host.Get<HeroesModel>().PlayerHero;
        Assert.Equal(host.Get<PowersModel>().Mining.Level, hero.MiningPower);
        Assert.Equal(1, host.Get<PowerMultsModel>().CurrentMultiplier.MultiplierValue);
        Assert.NotNull(host.Get<PowerMultsModel>().MaxAvailableMultiplier);
        Assert.Contains(host.Get<BiomesModel>().AllBiomesOrdered, b => b.IsUnlocked);
        foreach (var biome in host.Get<BiomesModel>().AllBiomesOrdered)
        {
            _ = (biome.LocationsCount, biome.HasAnyUpgradableUpgrade, biome.ExpandedInMasteryMenu, biome.HasEnoughStarsToReward);
        }

        Assert.Equal(host.Def.Locations.Count, host.Get<LocationsModel>().AllLocations.Count);
        Assert.True(host.Get<MineralExtrasModel>().TryGet(CoreConstants.Game.MineralExtras.NOTHING, out _));
        // Star locks publish their own formula variables; this host does not install them.
        var errors = log.Errors.Where(e => !e.Contains("Variable 'STAR_LOCK_", StringComparison.Ordinal)).Distinct().ToList();
        // The distinct error texts become the failure message, one per line.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
