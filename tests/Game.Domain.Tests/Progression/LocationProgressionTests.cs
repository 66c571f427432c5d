/*
 * Checks how the player is placed in a location, finishes it and moves on, and how each location's
 * mineral deposits and events are generated. InitialConfigureGameplayCommand makes the first
 * placement or keeps a saved one; MarkCurrentLocationFinishedCommand counts the finish;
 * MoveToNextLocationAndReGenerateCommand picks the next location by script or by weight and
 * rebuilds its contents. The finished count of a biome links these steps, since it decides how far
 * the script has come. Tests replace content through configs and fix random draws with
 * EngineRandom.Use.
 */
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Progression;
using Korvane.Analytics;
using Korvane.Platform.Random;
using Xunit;

namespace Game.Domain.Tests.Progression;

public sealed class LocationProgressionTests
{
    /// <summary>
    /// Writes an argument and, in braces, its inner arguments to any depth, for example
    /// "biome_key=pine_grove {count=1, location_key=pine_grove_1}". Null or empty inner arguments
    /// add nothing. It is internal because the biome and daily reward tests compare events with it
    /// too.
    /// </summary>
    internal static string Describe(AnalyticsArg arg) =>
        arg.ToString() + (arg.InnerArgs is { Count: > 0 } inner ? " {" + string.Join(", ", inner.Select(Describe)) + "}" : string.Empty);

    /// <summary>
    /// Gives a host whose player already stands in pine_grove_1 with its deposits and events
    /// created.
    /// </summary>
    private static DomainHost StartPlaced()
    {
        var host = DomainHost.Configured(withTicker: true);
        host.Execute(new InitialConfigureGameplayCommand());
        return host;
    }

    [Fact]
    public void A_new_player_starts_in_the_first_scripted_location_with_full_deposits_and_its_available_events()
    {
        using var host = DomainHost.Configured(withTicker: true);
        // Clears the key the configured host may hold, so that "x1" below must come from the
        // command.
        host.Write(d => d.Current.PowerMultiplierKey.Value = string.Empty);

        host.Execute(new InitialConfigureGameplayCommand());

        Assert.Equal("pine_grove_1", host.Data.Current.Location.Value);
        Assert.Equal("x1", host.Data.Current.PowerMultiplierKey.Value);
        var deposits = host.Get<AliveMineralsModel>().AllValues;
        // The index is the slot in the location. Stone fills slots 0 and 5, so the mineral key
        // does not identify a deposit; its Guid does.
        Assert.Equal([(0, "stone"), (1, "wood"), (2, "plant_fiber"), (3, "clay"), (4, "scrap"), (5, "stone")], deposits.Select(d => (d.Index, d.Key)));
        Assert.All(deposits, d => Assert.Equal((d.Family.TotalHealth, 0, false, 0), (d.Health, d.Hits, d.Destroyed, d.AttackPowerMultiplier)));
        // 36 characters is the length of a GUID written with hyphens.
        Assert.All(deposits, d => Assert.Equal(36, d.Guid.Length));
        Assert.Equal([(0, "chest"), (1, "card_battle")], host.Get<AliveLocationEventsModel>().AllValues.Select(e => (e.Index, e.Key)));
        Assert.False(host.Data.Current.CurrentLocationFinished.Value);
    }

    [Fact]
    public void A_later_start_keeps_the_saved_location_and_its_deposits_and_only_fills_an_empty_multiplier()
    {
        using var host = StartPlaced();
        var before = host.Get<AliveMineralsModel>().AllValues.Select(d => d.Guid).ToList();
        host.Write(d =>
        {
            // Marks one deposit as damaged. If the second start rebuilt the deposits, its health
            // would be full again and the Guids would differ.
            d.AliveMinerals.Lookup.Get(before[0]).Health.Value = 1;
            // Null must count as empty, like the empty string in the test before.
            d.Current.PowerMultiplierKey.Value = null!;
        });

        host.Execute(new InitialConfigureGameplayCommand());

        Assert.Equal(before, host.Get<AliveMineralsModel>().AllValues.Select(d => d.Guid));
        Assert.Equal(1, host.Get<AliveMineralsModel>().AllValues[0].Health);
        Assert.Equal("x1", host.Data.Current.PowerMultiplierKey.Value);
    }

    [Fact]
    public void A_saved_location_or_multiplier_a_content_update_removed_counts_as_empty()
    {
        using var host = StartPlaced();
        host.Write(d =>
        {
            // Neither key has a definition. The command must look the saved keys up and not just
            // test them for being empty.
            d.Current.Location.Value = "removed_location";
            d.Current.PowerMultiplierKey.Value = "x999";
        });

        host.Execute(new InitialConfigureGameplayCommand());

        Assert.Equal("pine_grove_1", host.Get<LocationsModel>().Current.Key);
        Assert.Equal("x1", host.Data.Current.PowerMultiplierKey.Value);
        // Six is the number of deposits in pine_grove_1, the same as for a new player.
        Assert.Equal(6, host.Get<AliveMineralsModel>().AllValues.Count);
    }

    [Fact]
    public void Without_an_unlocked_biome_holding_a_location_no_initial_location_is_found()
    {
        // pine_grove has locations but is not unlocked, and "void" is unlocked but has no
        // location, so neither can supply a start.
        var configs = DomainHost.DefaultConfigsWith(("biomes", """
            [
              {key: "pine_grove", required_stars: 0, unlock_reward_energy: 0},
              {key: "void", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0},
            ]
            """));
        using var host = DomainHost.Configured(configs, withTicker: true);

        var error = Assert.Throws<InvalidOperationException>(() => host.Execute(new InitialConfigureGameplayCommand()));
        Assert.Equal("No initial location found", error.Message);
    }

    [Fact]
    public void An_unlocked_biome_without_scripted_locations_starts_in_its_first_location()
    {
        // "void" is passed over because it has no location. snow_peak is the next unlocked biome
        // and wins with its first location, even though pine_grove further down has a script:
        // biome order comes before having a script.
        var configs = DomainHost.DefaultConfigsWith(("biomes", """
            [
              {key: "void", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0},
              {key: "snow_peak", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0},
              {key: "pine_grove", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0, initial_locations: ["pine_grove_2"]},
            ]
            """));
        using var host = DomainHost.Configured(configs, withTicker: true);

        host.Execute(new InitialConfigureGameplayCommand());

        Assert.Equal("snow_peak_1", host.Data.Current.Location.Value);
    }

    [Fact]
    public void The_first_locations_of_a_biome_come_in_script_order_then_by_weight_with_the_weight_redistributed()
    {
        using var host = StartPlaced();
        var locations = host.Get<LocationsModel>();

        // The finished count picks the script entry: after one finish comes the second scripted
        // location, and after two the script is used up and weight decides.
        host.Execute(new MarkCurrentLocationFinishedCommand());
        host.Execute(new MoveToNextLocationAndReGenerateCommand("pine_grove"));
        Assert.Equal("pine_grove_2", locations.Current.Key);
        Assert.Equal(5, host.Get<AliveMineralsModel>().AllValues.Count);
        Assert.Equal([(0, "chest")], host.Get<AliveLocationEventsModel>().AllValues.Select(e => (e.Index, e.Key)));

        host.Execute(new MarkCurrentLocationFinishedCommand());
        // 0.1 falls within the first location's weight of 0.5, so pine_grove_1 is drawn.
        using (EngineRandom.Use(new FakeRandom(0.1f)))
        {
            host.Execute(new MoveToNextLocationAndReGenerateCommand("pine_grove"));
        }

        // The pick (0.5) gives up half; the others gain in proportion to their own weight.
        Assert.Equal("pine_grove_1", locations.Current.Key);
        // The pick drops from 0.5 to 0.25. The freed 0.25 is split 3 to 2 between the others,
        // which held 0.3 and 0.2: 0.3 + 0.15 = 0.45 and 0.2 + 0.1 = 0.3. Rounding hides the float
        // error.
        Assert.Equal(
            [("pine_grove_1", 0.25f), ("pine_grove_2", 0.45f), ("pine_grove_3", 0.3f)],
            locations.AllLocations.Where(l => l.Biome == "pine_grove").Select(l => (l.Key, MathF.Round(l.Probability, 5))));
        // What the pick loses the others gain, so the weights of the biome still add up to one
        // within the tolerance.
        Assert.Equal(1f, locations.AllLocations.Where(l => l.Biome == "pine_grove").Sum(l => l.Probability), 1e-5f);
    }

    [Fact]
    public void The_location_just_finished_can_come_again_and_a_lone_or_weightless_rest_keeps_the_weights_finite()
    {
        // pine_grove_2 has weight 0 and desert_1 is alone in its biome, so in neither biome is
        // there a positive weight to share a freed amount by.
        var configs = DomainHost.DefaultConfigsWith(("locations", """
            [
              {key: "pine_grove_1", biome: "pine_grove", probability: 0.6, probability_decrease: 0.5, scene: "scenes/p1", minerals: ["stone"], location_events: []},
              {key: "pine_grove_2", biome: "pine_grove", probability: 0, probability_decrease: 0.5, scene: "scenes/p2", minerals: ["wood"], location_events: []},
              {key: "desert_1", biome: "desert", probability: 1, probability_decrease: 0.5, scene: "scenes/d1", minerals: ["sandstone"], location_events: []},
            ]
            """));
        using var host = DomainHost.Configured(configs, withTicker: true);
        host.Execute(new InitialConfigureGameplayCommand());
        host.Write(d =>
        {
            // Two finishes put pine_grove past its script, so the move below goes by weight.
            d.Biomes.Get("pine_grove").CompletedLocationsCount.Value = 2;
            d.Biomes.Get("desert").CompletedLocationsCount.Value = 1;
        });
        var locations = host.Get<LocationsModel>();

        // pine_grove_1 is where the player already stands, and with the other weight at 0 it is
        // picked again.
        host.Execute(new MoveToNextLocationAndReGenerateCommand("pine_grove"));
        host.Execute(new MoveToNextLocationAndReGenerateCommand("desert"));

        // 0.6 and 1 are halved and the freed part is given to nobody. Dividing it by the remaining
        // weight of 0 would yield NaN or infinity, which would spoil later draws. The sum in a
        // biome may therefore fall below one.
        Assert.Equal([0.3f, 0f, 0.5f], locations.AllLocations.Select(l => l.Probability));
        Assert.Equal("desert_1", locations.Current.Key);
    }

    [Fact]
    public void Moving_to_a_biome_without_any_location_fails_with_its_name()
    {
        var configs = DomainHost.DefaultConfigsWith(("biomes", """
            [
              {key: "pine_grove", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0},
              {key: "void", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0},
            ]
            """));
        using var host = DomainHost.Configured(configs, withTicker: true);
        host.Execute(new InitialConfigureGameplayCommand());

        // The start succeeds because pine_grove is usable; the failure belongs to the move into
        // "void".
        var error = Assert.Throws<InvalidOperationException>(() => host.Execute(new MoveToNextLocationAndReGenerateCommand("void")));

        Assert.Equal("Biome 'void' has no location", error.Message);
    }

    [Fact]
    public void Finishing_counts_the_location_once_for_its_biome_and_tells_analytics()
    {
        using var host = StartPlaced();
        var saves = host.Saves;

        host.Execute(new MarkCurrentLocationFinishedCommand());
        // The repeat must change nothing: one count, one analytics event and one save for both
        // calls together.
        host.Execute(new MarkCurrentLocationFinishedCommand());

        Assert.True(host.Data.Current.CurrentLocationFinished.Value);
        Assert.Equal(1, host.Get<BiomesModel>().Get("pine_grove").CompletedLocationCount);
        var sent = Assert.Single(host.Analytics.EventsNamed("finish_location"));
        Assert.Equal("biome_key=pine_grove {count=1, location_key=pine_grove_1}", Describe(Assert.Single(sent.Args)));
        Assert.Equal(saves + 1, host.Saves);
    }

    [Fact]
    public void Regeneration_replaces_every_deposit_and_event_skipping_unavailable_event_slots()
    {
        using var host = StartPlaced();
        var old = host.Get<AliveMineralsModel>().AllValues.Select(d => d.Guid).ToList();
        host.Write(d =>
        {
            // Every old deposit is destroyed, so records that were reused or merely kept would
            // show in the checks below.
            foreach (var guid in old)
            {
                d.AliveMinerals.Lookup.Get(guid).Destroyed.Value = true;
                d.AliveMinerals.Lookup.Get(guid).Health.Value = 0;
            }

            // Changes the location directly, without a move, so that regeneration alone is tested
            // on a location with an event slot that is not available.
            d.Current.Location.Value = "pine_grove_3";
        });
        // A destination in the old location makes no sense in the new one, so regeneration must
        // clear it.
        host.Get<Current.CurrentModel>().PlayerDestPosition = new System.Numerics.Vector3(1, 2, 3);

        // Sets the finished flag, so that the last check proves regeneration resets it.
        host.Execute(new MarkCurrentLocationFinishedCommand());
        host.Execute(new ReGenerateLocationCommand());

        var deposits = host.Get<AliveMineralsModel>().AllValues;
        // No Guid may be carried over, or something still holding an old one would find a new
        // deposit under it.
        Assert.Empty(deposits.Select(d => d.Guid).Intersect(old));
        Assert.All(deposits, d => Assert.Equal((false, d.Family.TotalHealth), (d.Destroyed, d.Health)));
        Assert.Equal(6, deposits.Count);

        // The blacksmith (slot 1) needs collected cards: its slot stays empty and the chest keeps index 2.
        Assert.Equal([(0, "card_battle"), (2, "chest")], host.Get<AliveLocationEventsModel>().AllValues.Select(e => (e.Index, e.Key)));
        Assert.Null(host.Get<Current.CurrentModel>().PlayerDestPosition);
        Assert.False(host.Data.Current.CurrentLocationFinished.Value);
    }

    [Fact]
    public void Each_deposit_draws_its_own_extra_and_with_none_available_carries_nothing()
    {
        using (var host = DomainHost.Configured(withTicker: true))
        {
            // Weights 80 and 15 of "nothing" and "gem_bonus" ("key_bonus" waits for its star lock).
            using (EngineRandom.Use(new FakeRandom(0.9f, 0.1f, 0.9f, 0.1f, 0.1f, 0.1f)))
            {
                host.Execute(new InitialConfigureGameplayCommand());
            }

            Assert.Equal(["gem_bonus", "nothing", "gem_bonus", "nothing", "nothing", "nothing"], host.Get<AliveMineralsModel>().AllValues.Select(d => d.Extra.Key));
        }

        // The one extra has a condition of constant 0, so no draw is possible and each deposit
        // must fall back to the key "nothing".
        var configs = DomainHost.DefaultConfigsWith(("mineral_extras", """[{key: "nothing", condition_expression: "0", probability: 1}]"""));
        using (var host = DomainHost.Configured(configs, withTicker: true))
        {
            host.Execute(new InitialConfigureGameplayCommand());

            Assert.All(host.Data.AliveMinerals.Lookup, d => Assert.Equal("nothing", d.MineralExtraKey.Value));
        }
    }

    [Fact]
    public void Records_without_a_model_survive_regeneration()
    {
        using var host = StartPlaced();
        host.Write(d =>
        {
            // This mineral key has no definition, so the record gets no model and regeneration,
            // which goes by the models, does not see it.
            var orphan = d.AliveMinerals.Lookup.Create("orphan");
            orphan.MineralKey.Value = "mineral_of_an_old_version";
        });

        host.Execute(new ReGenerateLocationCommand());

        Assert.True(host.Data.AliveMinerals.Lookup.ContainsKey("orphan"));
        // The six deposits were replaced by six new ones, and the orphan makes seven.
        Assert.Equal(7, host.Data.AliveMinerals.Lookup.Count);
    }
}
