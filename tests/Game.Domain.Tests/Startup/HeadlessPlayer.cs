using Game.Domain.BiomeVariants;
using Game.Domain.Commands.LocationCardBattles;
using Game.Domain.Commands.LocationChests;
using Game.Domain.Commands.LocationEvents;
using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.DailyRewards;
using Game.Domain.Locations;
using Game.Domain.Mastery;
using Game.Domain.Minerals;
using Game.Domain.Mining;
using Game.Domain.Models.LocationCardBattles;
using Game.Domain.Models.LocationChests;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Powers;
using Game.Domain.Progression;
using Game.Domain.StarLocks;
using Korvane.DropSystem;
using Korvane.Platform.Random;
using Xunit;

namespace Game.Domain.Tests.Startup;

/// <summary>
/// Plays the domain as a player would, through commands only: hits every deposit until it breaks,
/// plays every location event, opens the queued drops, buys every upgrade it can afford, claims
/// star locks, biome rewards and the daily reward, then finishes the location and walks on to the
/// next one, preferring a biome it has not played yet. Waiting is a jump of the game clock followed
/// by the currencies' refill. Its own choices come from a seeded source, so a run repeats exactly.
/// </summary>
public sealed class HeadlessPlayer(DomainHost host, int seed)
{
    private const int HitLimit = 10_000;
    private const int StepLimit = 1_000;

    private readonly SystemRandomSource choices = new(seed);

    /// <summary>The biomes of the locations played so far, in the order first played.</summary>
    public List<string> BiomesPlayed { get; } = [];

    public int LocationsPlayed { get; private set; }

    public int DepositsDestroyed { get; private set; }

    public int EventsPlayed { get; private set; }

    public int DropsOpened { get; private set; }

    public int Upgrades { get; private set; }

    public int DailyRewardsClaimed { get; private set; }

    private CurrentModel Current => host.Get<CurrentModel>();

    /// <summary>Plays one location to its end and moves to the next.</summary>
    public void PlayLocation()
    {
        var biome = host.Get<LocationsModel>().Get(Current.Location!).Biome;
        if (!BiomesPlayed.Contains(biome))
        {
            BiomesPlayed.Add(biome);
        }

        foreach (var deposit in host.Get<AliveMineralsModel>().AllValues.Where(d => !d.Destroyed).ToList())
        {
            Mine(deposit);
        }

        foreach (var locationEvent in host.Get<AliveLocationEventsModel>().NotDestroyedValues.ToList())
        {
            Play(locationEvent);
        }

        Collect();
        host.Execute(new MarkCurrentLocationFinishedCommand());
        Collect();
        host.Execute(new GenerateNextBiomeVariantsCommand());
        var variants = host.Data.Current.NextBiomeVariants.AsList();
        var fresh = variants.Where(v => !BiomesPlayed.Contains(v)).ToList();
        var next = fresh.Count > 0 ? fresh[0] : variants[choices.Range(0, variants.Count)];
        host.Execute(new MoveToNextLocationAndReGenerateCommand(next));
        LocationsPlayed++;

        // Some hours pass between two locations: energy refills, and now and then a new day begins.
        Wait(TimeSpan.FromHours(choices.Range(2, 9)));
    }

    /// <summary>Plays locations until <paramref name="biomes"/> biomes were played (or the limit is reached).</summary>
    public void PlayUntilBiomes(int biomes, int locationLimit)
    {
        while (BiomesPlayed.Count < biomes && LocationsPlayed < locationLimit)
        {
            PlayLocation();
        }
    }

    private void Mine(AliveMineralModel deposit)
    {
        for (var hits = 0; !deposit.Destroyed; hits++)
        {
            Assert.True(hits < HitLimit, "deposit " + deposit.Key + " did not break in " + HitLimit + " hits");
            if (deposit.Hits == 0)
            {
                WaitForEnergy();
            }

            var result = host.Execute<AttackCommand, AttackCommandResult>(new AttackCommand(deposit.Guid));
            result.ReturnExtraRewards();
        }

        DepositsDestroyed++;
    }

    private void WaitForEnergy()
    {
        var energy = host.Get<CurrenciesModel>().Energy;
        var cost = host.Get<PowerMultsModel>().CurrentMultiplier.MultiplierValue;
        for (var waits = 0; energy.Amount < cost; waits++)
        {
            Assert.True(waits < StepLimit, "energy did not refill");
            Wait(TimeSpan.FromMinutes(30));
        }
    }

    private void Play(AliveLocationEventModel locationEvent)
    {
        host.Execute(new ActivateLocationEventCommand(locationEvent.Guid));
        var typed = locationEvent.TypedModelKey;
        switch (locationEvent.Key)
        {
            case "chest":
                var chest = host.Get<LocationChestsModel>().Get(typed);
                host.Execute(new ClaimLocationChestCommand(typed, chest.UnlockCurrency.IsEnough(chest.UnlockCost)));
                break;
            case "card_battle":
                Fight();
                break;
        }

        host.Execute(new FinishLocationEventCommand(locationEvent.Guid));
        EventsPlayed++;
    }

    private void Fight()
    {
        var battle = host.Get<LocationCardBattleBattleModel>();
        for (var rounds = 0; battle.BattleResult == LocationCardBattleResult.InProgress; rounds++)
        {
            Assert.True(rounds < StepLimit, "a card battle did not end");
            host.Execute(new LocationBattleSelectEnemyCardCommand());
            host.Execute(new LocationBattleSelectMyCardCommand(choices.Range(0, battle.Me.CardsOnTable.Count)));
            host.Execute<LocationBattleAttackCommand, LocationBattleAttackCommandResult>(default);
            if (battle.BattleResult == LocationCardBattleResult.InProgress)
            {
                host.Execute(new LocationBattlePickNextCardsCommand());
                host.Execute(new LocationBattleSelectMyCardCommand(-1));
            }
        }
    }

    /// <summary>What the menus and the update pass offer: drops, upgrades, star locks, biome rewards, the daily reward.</summary>
    private void Collect()
    {
        for (var step = 0; ; step++)
        {
            Assert.True(step < StepLimit, "collecting did not settle");
            if (!OpenDrop() && !UpgradeOne() && !ClaimOne())
            {
                return;
            }
        }
    }

    private bool OpenDrop()
    {
        var first = host.Data.Drops.Lookup.OrderBy(d => d.Index).FirstOrDefault();
        if (first is null)
        {
            return false;
        }

        host.Execute(new OpenDropCommand(first.Guid));
        DropsOpened++;
        return true;
    }

    private bool UpgradeOne()
    {
        if (host.Get<MineralsModel>().AllValues.FirstOrDefault(m => m.CanBeUpgraded) is { } mineral)
        {
            host.Execute(new MineralUpgradeCommand(mineral.Key));
        }
        else if (host.Get<PowersModel>().AllValues.FirstOrDefault(p => p.CanUpgrade) is { } power)
        {
            host.Execute(new UpgradePowerCommand(power.Key));
        }
        else
        {
            return false;
        }

        Upgrades++;
        return true;
    }

    private bool ClaimOne()
    {
        if (host.Get<StarLocksModel>().AllValues.FirstOrDefault(l => l.IsNextLevelReached && !l.IsMaxed) is { } starLock)
        {
            host.Execute(new ClaimStarLockCommand(starLock.Key));
            return true;
        }

        if (host.Get<BiomesModel>().AllBiomesOrdered.FirstOrDefault(b => b.HasEnoughStarsToReward && !b.IsUnlocked && !b.IsRewardGranted) is { } biome)
        {
            host.Execute(new BiomeGrantRewardCommand(biome.Key));
            return true;
        }

        var daily = host.Get<DailyRewardsModel>();
        if (!daily.TryGetActiveDaily(out var active) || active.IsLastDayClaimed || active.IsClaimTimeExceeded)
        {
            if (daily.AllAvailableValues.Count == 0)
            {
                return false;
            }

            host.Execute(new ActivateDailyRewardsCommand(false));
            daily.TryGetActiveDaily(out active);
        }

        if (active!.TryGetAvailableReward(out var day))
        {
            host.Execute(new ClaimDailyRewardCommand(active.Key, day));
            DailyRewardsClaimed++;
            return true;
        }

        return false;
    }

    private void Wait(TimeSpan span)
    {
        host.Clock.Advance(span);
        host.Tick();
        host.Execute(new CurrenciesRefillCommand());
    }
}
