/*
 * Checks how the location-finished screen picks, moves and answers the next biome, and when a
 * biome card shows its lock. The screen tests call Offer first, which writes the offered keys into
 * the saved data, and then Show, which pushes the widget; the order matters because the
 * preselection is drawn while the screen opens. Show's task completes with the key that the widget
 * hands to its callback. Cards reads the row back as drawn, pairing each row view, which holds the
 * selected flag, with its inner card, which holds the biome key.
 */
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets.Locations;
using Korvane.Platform.Random;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Widgets.Locations;

public sealed class LocationFinishedTests : IDisposable
{
    private const string Screen = "Location Finished";
    private readonly GameScreenHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The two draws sit on either side of pine_grove's share, which ends at 1: 0.99 falls inside
    /// it and 1.01 falls in desert's. This holds only while pine_grove is offered first.
    /// </summary>
    [Theory]
    [InlineData(0.99f, "pine_grove")]
    [InlineData(1.01f, "desert")]
    public async Task A_biome_never_played_is_preselected_9999_times_as_often_and_continue_answers_the_selection(float draw, string preselected)
    {
        // pine_grove has a finished location (weight 1), desert none (weight 9999): the draw over [0, 10000] picks by those bounds.
        var total = 0f;
        // Has to be in place before Show, since the draw happens during the push.
        using var random = EngineRandom.Use(new FakeRandom
        {
            NextFloatInRange = (_, max) =>
            {
                total = max;
                return draw;
            },
        });
        Offer(["pine_grove", "desert"], played: "pine_grove");
        var popped = Show();
        // 1 for pine_grove plus 9999 for desert.
        Assert.Equal(10000f, total);
        Assert.Equal(preselected, host.Var<string>(Screen, "next_biome_key"));
        // Comes from the saved location pine_grove_1, so it stays the same whichever biome is
        // preselected.
        Assert.Equal("pine_grove", host.Var<string>(Screen, "current_biome_key"));

        host.Ui.Click(Screen + "/Continue");
        Assert.Equal(preselected, await popped);
    }

    [Fact]
    public async Task Tapping_an_offered_card_moves_the_selection_and_continue_answers_it()
    {
        Offer(["pine_grove", "desert", "snow_peak"]);
        var popped = Show();
        Assert.Equal(["pine_grove", "desert", "snow_peak"], Cards().Select(c => host.Var<string>(c.Card, "biome_key")));
        // No draw is fixed here, so only the number of selected rows is checked, not which row it
        // is.
        Assert.Equal(1, Cards().Count(c => host.Var<bool>(c.Row, "selected")));

        var snow = Cards().Single(c => host.Var<string>(c.Card, "biome_key") == "snow_peak");
        host.Raise(snow.Row, "select");
        Assert.Equal("snow_peak", host.Var<string>(Screen, "next_biome_key"));
        Assert.Equal(["snow_peak"], Cards().Where(c => host.Var<bool>(c.Row, "selected")).Select(c => host.Var<string>(c.Card, "biome_key")));

        host.Raise(Screen, "continue");
        Assert.Equal("snow_peak", await popped);
    }

    [Fact]
    public void Fewer_than_three_offers_add_the_first_ordered_biomes_as_locked_cards_that_explain_their_unlock()
    {
        Offer(["pine_grove"]);
        Show();
        var cards = Cards();
        Assert.Equal(["pine_grove", "desert", "snow_peak"], cards.Select(c => host.Var<string>(c.Card, "biome_key")));

        // Offered cards show the saved lock state, never forced: desert and snow_peak are locked in a new game.
        Assert.Equal([false, false], cards.Skip(1).Select(c => host.Var<bool>(c.Card, "is_unlocked")));

        // The third card is snow_peak, added as filler and locked: selecting it starts the alert
        // flow and leaves the selection on pine_grove.
        host.Raise(cards[2].Row, "select");
        Assert.Equal([new ShowBiomeUnlockAlertFlow("snow_peak")], host.Flows);
        Assert.Equal("pine_grove", host.Var<string>(Screen, "next_biome_key"));
        Assert.False(host.Var<bool>(cards[2].Row, "selected"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_biome_card_shows_the_saved_lock_unless_forced(bool force, bool shown)
    {
        // Desert is locked in a new game, so only the forced case shows it as unlocked.
        host.Push(() => new BiomeCardWidget("desert") { ForceShowAsUnlocked = force });
        Assert.Equal(shown, host.Var<bool>("Biome Card", "is_unlocked"));
        Assert.Equal(host.Domain.Get<Game.Domain.Locations.BiomesModel>().Get("desert").RequiredStars, host.Var<int>("Biome Card", "required_stars"));
        Assert.Equal(!shown, host.Ui.IsVisible("Biome Card/Locked"));
    }

    private void Offer(string[] keys, string? played = null)
    {
        host.Domain.Write(data =>
        {
            data.Current.Location.Value = "pine_grove_1";
            // Cleared first so that the offer holds exactly the given keys, in their order.
            data.Current.NextBiomeVariants.Clear();
            data.Current.NextBiomeVariants.AddRange(keys);
            if (played is not null)
            {
                // One finished location is enough to drop the biome's weight from 9999 to 1; with
                // no played key the counts stay as they are.
                data.Biomes.Get(played).CompletedLocationsCount.Value = 1;
            }
        });
        host.Frames();
    }

    private Task<object?> Show() => host.Push(() => new LocationFinishedWidget { OnNextBiomeSelected = key => host.Pop(key) });

    /// <summary>The row's cells in order: each row view and the biome card inside it.</summary>
    private List<(ViewNode Row, ViewNode Card)> Cards() =>
        host.Visible("Location Next Biome").Select(r => (r, r.DescendantsAndSelf().First(n => n.Name == "Biome Card"))).ToList();
}
