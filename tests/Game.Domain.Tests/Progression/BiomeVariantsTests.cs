/*
 * Checks how the choice of next biomes is generated and how a biome's reward is granted. Start
 * gives a host whose player is already placed in a location; tests then adjust finished counts,
 * stars or offered variants and run one command. The variants are stored in the current data, at
 * most three of them, and moving to the next location empties them. Where a draw matters,
 * EngineRandom is replaced by a FakeRandom with fixed values for the length of a using block.
 */
using Game.Domain.BiomeVariants;
using Game.Domain.Current;
using Game.Domain.Progression;
using Korvane.Platform.Random;
using Xunit;

namespace Game.Domain.Tests.Progression;

public sealed class BiomeVariantsTests
{
    // Five biomes, all open, one location each.
    private static IReadOnlyList<(string Address, string Text)> FiveBiomes() => DomainHost.DefaultConfigsWith(
        ("biomes", """
            [
              {key: "b1", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0},
              {key: "b2", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0},
              {key: "b3", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0},
              {key: "b4", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0},
              {key: "b5", initial_unlocked: true, required_stars: 0, unlock_reward_energy: 0},
            ]
            """),
        ("locations", "[" + string.Join(", ", Enumerable.Range(1, 5).Select(i =>
            "{key: \"l" + i + "\", biome: \"b" + i + "\", probability: 1, probability_decrease: 0.5, scene: \"scenes/l" + i + "\", minerals: [\"stone\"], location_events: []}")) + "]"));

    /// <summary>
    /// A null argument means the default content, in which pine_grove is the one open biome.
    /// </summary>
    private static DomainHost Start(IReadOnlyList<(string Address, string Text)>? configs = null)
    {
        var host = DomainHost.Configured(configs, withTicker: true);
        host.Execute(new InitialConfigureGameplayCommand());
        return host;
    }

    [Fact]
    public void With_one_open_biome_the_variants_are_that_biome_alone()
    {
        using var host = Start();
        // Start-up may have saved already, so saves are compared with this count and not with
        // zero.
        var saves = host.Saves;

        host.Execute(new GenerateNextBiomeVariantsCommand());

        Assert.Equal(["pine_grove"], host.Get<CurrentModel>().NextBiomeVariants);
        Assert.Equal(saves + 1, host.Saves);
    }

    [Fact]
    public void A_never_finished_biome_is_offered_first_and_the_rest_are_drawn_then_shown_in_biome_order()
    {
        using var host = Start(FiveBiomes());
        // b1 and b2 get finished locations, which leaves b3 as the first biome with none.
        host.Write(d =>
        {
            d.Biomes.Get("b1").CompletedLocationsCount.Value = 2;
            d.Biomes.Get("b2").CompletedLocationsCount.Value = 1;
        });

        // b3 is the first never finished; then of [b1, b2, b4, b5] the last, then of [b1, b2, b4] the first.
        using (EngineRandom.Use(new FakeRandom(0.99f, 0.01f)))
        {
            // The fractions scale to the size of the remaining list: 0.99 of four entries gives
            // index 3, b5, and 0.01 of the three left gives index 0, b1.
            host.Execute(new GenerateNextBiomeVariantsCommand());
        }

        Assert.Equal(["b1", "b3", "b5"], host.Get<CurrentModel>().NextBiomeVariants);
    }

    [Fact]
    public void Variants_already_offered_stay_and_a_longer_list_is_cut_to_its_first_three_without_a_draw()
    {
        using var host = Start(FiveBiomes());
        // Four keys, one over the limit. The cut comes before the sort: b5, b3 and b2 are kept in
        // stored order and b1 is dropped, although it would come first in biome order.
        host.Write(d => d.Current.NextBiomeVariants.AddRange(["b5", "b3", "b2", "b1"]));
        // Given no values, since this run must not draw; Picks confirms it.
        var random = new FakeRandom();

        using (EngineRandom.Use(random))
        {
            host.Execute(new GenerateNextBiomeVariantsCommand());
        }

        Assert.Equal(["b2", "b3", "b5"], host.Get<CurrentModel>().NextBiomeVariants);
        Assert.Equal(0, random.Picks);

        // Topped up only: the kept variant and a key no biome has any more (sorted first) stay.
        host.Write(d =>
        {
            d.Current.NextBiomeVariants.Clear();
            d.Current.NextBiomeVariants.AddRange(["b4", "gone"]);
        });
        // Two keys are kept, so one slot is open. No location has been finished in this test, so
        // b1 is the first never finished biome and takes the slot; the result does not depend on
        // chance, and no fake random is needed.
        host.Execute(new GenerateNextBiomeVariantsCommand());
        Assert.Equal(["gone", "b1", "b4"], host.Get<CurrentModel>().NextBiomeVariants);
    }

    [Fact]
    public void Moving_on_empties_the_variants()
    {
        using var host = Start();
        host.Execute(new MarkCurrentLocationFinishedCommand());
        // Fills the list first, so that finding it empty after the move means something.
        host.Execute(new GenerateNextBiomeVariantsCommand());

        host.Execute(new MoveToNextLocationAndReGenerateCommand("pine_grove"));

        Assert.Empty(host.Get<CurrentModel>().NextBiomeVariants);
    }

    [Fact]
    public void The_reward_of_a_reached_biome_queues_its_unlock_box_without_spending_stars()
    {
        using var host = Start();
        // Two more than the five stars desert requires, so an unchanged 7 shows that stars are a
        // condition and not a price.
        host.SetAmount("stars", 7);
        var saves = host.Saves;

        host.Execute(new BiomeGrantRewardCommand("desert"));

        Assert.True(host.Data.Biomes.Get("desert").IsRewardGranted.Value);
        // Granting does not open the biome by itself. The unlock travels in the queued box as
        // biome/desert:1, together with 20 energy.
        Assert.False(host.Data.Biomes.Get("desert").IsUnlocked.Value);
        Assert.Equal(7, host.Amount("stars"));
        Assert.Equal(["congratulations/biome_unlock[biome/desert:1, currency/energy:20] from InGame/biome_unlock/desert"], host.Queue());
        var sent = Assert.Single(host.Analytics.EventsNamed("reveal_biome"));
        Assert.Equal(
            "biome_key=desert {minutes=0, sessions=0, mining=1, digging=1, chopping=1, gathering=1, recycling=1}",
            LocationProgressionTests.Describe(Assert.Single(sent.Args)));
        Assert.True(host.Saves > saves);
    }

    /// <summary>
    /// The first row is one star short of desert's five. The second has both flags set and reports
    /// the unlocked one, so that check comes before the granted check. The third has enough stars
    /// and a closed biome, which leaves the granted flag as the reason.
    /// </summary>
    [Theory]
    [InlineData("desert", 4, false, false, "Not enough start to unlock biome")]
    [InlineData("pine_grove", 0, true, true, "Biome reward already unlocked")]
    [InlineData("desert", 5, false, true, "Biome reward already granted")]
    public void A_biome_reward_is_refused_in_order_stars_then_unlocked_then_granted(string biome, int stars, bool unlocked, bool granted, string message)
    {
        using var host = Start();
        host.SetAmount("stars", stars);
        host.Write(d =>
        {
            d.Biomes.Get(biome).IsUnlocked.Value = unlocked;
            d.Biomes.Get(biome).IsRewardGranted.Value = granted;
        });

        // The flags were set by hand above, so the exception can come from the command's own
        // checks alone.
        var error = Assert.Throws<InvalidOperationException>(() => host.Execute(new BiomeGrantRewardCommand(biome)));

        Assert.Equal(message, error.Message);
    }
}
