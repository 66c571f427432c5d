/*
 * Tests the mastery menu as a whole: the grid of powers, the order and folding of the biome
 * sections, their headers, and the counts that leave out currency still in flight. Tests write to
 * the domain through Reveal, Unlock or host.Domain.Write, open the menu with Show, and run frames
 * after any later write so that the menu catches up. Sections gives the biome order, Section and
 * Fade reach one section's state and its crossfade, and BiomeList exposes the sticky key. Taps are
 * raised on view nodes, and the flows they start are only recorded by the host.
 */
using Game.Domain.Currencies;
using Game.Domain.Locations;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets.MasteryMenu;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Widgets.MasteryMenu;

public sealed class MasteryMenuTests : IDisposable
{
    private const string Menu = "Mastery Menu";
    private readonly GameScreenHost host = MasteryMenuFlows.Host();

    public void Dispose() => host.Dispose();

    private BiomesModel Biomes => host.Domain.Get<BiomesModel>();

    [Fact]
    public void The_powers_grid_follows_the_revealed_powers_in_collection_order()
    {
        Show();
        Assert.Empty(host.Visible("Mastery Menu Power"));

        // Wood is named first, yet mining, the power that stone reveals, is expected first: the
        // order comes from the collection and not from the reveal.
        Reveal("wood", "stone");
        host.Frames();
        Assert.Equal(["mining", "chopping"], host.Visible("Mastery Menu Power").Select(p => host.Var<string>(p, "power_key")));
    }

    [Fact]
    public void A_power_entry_weighs_its_costs_against_the_amounts_less_what_is_still_flying_in()
    {
        Reveal("stone");
        host.Domain.Write(d =>
        {
            d.Currencies.Get("coins").Amount.Value = 25;
            d.Currencies.Get("mining_power").Amount.Value = 3;
        });
        Show();
        var power = host.Visible("Mastery Menu Power").Single();
        // One mining power of 3 and 20 coins of 25 are needed, so both costs are met and the
        // upgrade is on.
        Assert.Equal(("mining_power", 1, 3, "coins", 20, 25, true),
            (host.Var<string>(power, "primary_currency_key"), host.Var<int>(power, "primary_currency_cost"), host.Var<int>(power, "primary_currency_amount"),
             host.Var<string>(power, "secondary_currency_key"), host.Var<int>(power, "secondary_currency_cost"), host.Var<int>(power, "secondary_currency_amount"),
             host.Var<bool>(power, "can_upgrade")));
        Assert.Equal((1, 5), (host.Var<int>(power, "level"), host.Var<int>(power, "levels_to_rank_up")));

        // Coins on their way to the counter are not spendable yet.
        using var flying = host.Domain.Get<CurrenciesModel>().Get("coins").AddDelayedCurrency(10);
        host.Frames();
        // 25 coins less the 10 in flight leave 15, below the cost of 20, so the upgrade turns off
        // although the stored amount would cover it.
        Assert.Equal((15, false), (host.Var<int>(power, "secondary_currency_amount"), host.Var<bool>(power, "can_upgrade")));

        host.Raise(power, "on_info_click");
        host.Raise(power, "on_upgrade_click");
        // Two clicks but one flow: the info click starts none, and the upgrade click starts its
        // flow even while can_upgrade is false.
        Assert.Equal(new object[] { new PowerUpgradeFlow("mining") }, host.Flows);
    }

    [Fact]
    public void Upgradable_unlocked_biomes_come_first_then_the_other_unlocked_then_the_locked_with_the_closest_one_sticky()
    {
        Unlock("desert", "snow_peak");
        Show();
        // No biome can upgrade yet, so the three keep their base order, and with none locked there
        // is no sticky section.
        Assert.Equal(["pine_grove", "desert", "snow_peak"], Sections());
        Assert.Null(BiomeList.StickyKey);

        // A later biome with a mineral ready to upgrade moves ahead; two upgradable biomes keep their order.
        host.Domain.Write(d => d.Minerals.Get("ice").TotalPerfectItems.Value = 10);
        host.Frames();
        Assert.Equal(["snow_peak", "pine_grove", "desert"], Sections());
        host.Domain.Write(d => d.Minerals.Get("sandstone").TotalPerfectItems.Value = 10);
        host.Frames();
        // Desert became upgradable after snow_peak but goes ahead of it, because the upgradable
        // group keeps the base order and not the order in which biomes became ready.
        Assert.Equal(["desert", "snow_peak", "pine_grove"], Sections());
    }

    [Fact]
    public void The_closest_locked_biome_sticks_and_moves_on_when_it_unlocks()
    {
        Show();
        Assert.Equal(["pine_grove", "desert", "snow_peak"], Sections());
        Assert.Equal(MasteryMenuState.SectionKey("desert"), BiomeList.StickyKey);

        Unlock("desert");
        host.Frames();
        // With desert open, snow_peak is the only locked biome left, so the sticky key passes to
        // it.
        Assert.Equal(MasteryMenuState.SectionKey("snow_peak"), BiomeList.StickyKey);
    }

    [Fact]
    public void Folding_an_unlocked_biome_crossfades_its_minerals_both_ways_and_a_locked_one_only_explains_its_stars()
    {
        Show();
        var pine = Section("pine_grove");
        var fade = Fade(pine);
        var unfolded = pine.Size.Y;
        // An unlocked biome starts unfolded without any tap. Progress 1 means the minerals are
        // fully shown and 0 means they are folded away.
        Assert.Equal((true, 1f), (Biomes.Get("pine_grove").ExpandedInMasteryMenu, fade.Progress));
        Assert.Equal(["stone", "wood", "plant_fiber", "clay"], host.Visible("Mastery Menu Mineral").Select(r => host.Var<string>(r, "mineral_key")));

        host.Raise(pine.Node.Children[0], "fold");
        host.Frames(3);
        // Three frames in, the fade must be partway, which shows that it animates and does not
        // jump; the 15 frames after that complete it.
        Assert.InRange(fade.Progress, 0.01f, 0.99f);
        host.Frames(15);
        Assert.Equal((0f, false), (fade.Progress, Biomes.Get("pine_grove").ExpandedInMasteryMenu));
        Assert.Empty(host.Visible("Mastery Menu Mineral"));
        var folded = pine.Size.Y;
        // The margin of 300 units makes sure the section really gives up the space of its rows
        // instead of only hiding them.
        Assert.True(unfolded > folded + 300f);

        host.Raise(pine.Node.Children[0], "fold");
        host.Frames(3);
        Assert.InRange(fade.Progress, 0.01f, 0.99f);
        host.Frames(15);
        Assert.Equal((1f, true), (fade.Progress, Biomes.Get("pine_grove").ExpandedInMasteryMenu));
        Assert.Equal(unfolded, pine.Size.Y);

        var desert = Section("desert");
        host.Raise(desert.Node.Children[0], "fold");
        Assert.Equal(new object[] { new ShowBiomeUnlockAlertFlow("desert") }, host.Flows);
        // Null means no fold choice was stored for the user, so tapping a locked biome leaves its
        // fold state alone and only starts the alert flow.
        Assert.Null(Biomes.Get("desert").ExpandedInMasteryMenuByUser);
        Assert.Equal((false, 5, 20), (host.Var<bool>(desert.Node.Children[0], "is_unlocked"), host.Var<int>(desert.Node.Children[0], "required_stars"), host.Var<int>(desert.Node.Children[0], "unlock_reward_energy")));
    }

    [Fact]
    public void Biome_sections_are_left_out_of_the_rebuild_rate_check()
    {
        Unlock("desert");
        Show();
        // Lowered only after the menu is open, so the first build is not held to it. At 0 the
        // reorder's rebuilds go over the limit, and the sections stay out of the errors only if
        // the check skips them.
        host.Ui.Tree.Diagnostic.Limit = 0;

        // A biome turning upgradable reorders the list: every section gets its new widget in one frame.
        var before = host.Ui.Tree.Diagnostic.TotalRebuilds;
        host.Domain.Write(d => d.Minerals.Get("sandstone").TotalPerfectItems.Value = 10);
        host.Frames(2);
        Assert.Equal(["desert", "pine_grove", "snow_peak"], Sections());
        // Shows that the reorder did cause rebuilds; without this, finding no error below would
        // prove nothing.
        Assert.True(host.Ui.Tree.Diagnostic.TotalRebuilds > before);
        Assert.DoesNotContain(host.Errors, e => e.Contains(nameof(MasteryMenuBiomeState), StringComparison.Ordinal));
    }

    [Fact]
    public void A_biome_header_counts_its_mastery_and_shows_an_upgrade_ready()
    {
        host.Domain.Write(d =>
        {
            d.Minerals.Get("stone").TotalPerfectItems.Value = 10;
            d.Minerals.Get("wood").Level.Value = 3;
        });
        Show();
        var header = Section("pine_grove").Node.Children[0];
        Assert.Equal((true, true), (host.Var<bool>(header, "is_unlocked"), host.Var<bool>(header, "is_upgradable")));
        // Levels are added up: wood at 3 and the other three minerals at 1 make 6. The total is 4
        // minerals times 50 levels, or 200.
        Assert.Equal((6, 200), (host.Var<int>(header, "current_upgrades_count"), host.Var<int>(header, "total_upgrades_count")));
        Assert.Equal(1f, Fade(Section("pine_grove")).Progress);
        Assert.Equal(4, host.Visible("Mastery Menu Mineral").Count);
    }

    [Fact]
    public void The_stars_shown_leave_out_those_still_flying_and_the_info_button_starts_the_info_flow()
    {
        host.Domain.Write(d => d.Currencies.Get("stars").Amount.Value = 8);
        Show();
        // The using declaration keeps the 3 stars in flight to the end of the test, so the header
        // shows 8 - 3 = 5.
        using var flying = host.Domain.Get<CurrenciesModel>().Stars.AddDelayedCurrency(3);
        host.Frames();
        Assert.Equal(5, host.Var<int>(Section("desert").Node.Children[0], "current_stars"));

        host.Raise(Menu, "show_info");
        Assert.Equal(new object[] { new ShowMasteryMenuInfoFlow() }, host.Flows);
    }

    /// <summary>
    /// Read from the state on each use, so StickyKey comes from the list widget held at that moment
    /// and not from one replaced by a rebuild.
    /// </summary>
    private GridFlow BiomeList => (GridFlow)host.StateOf<MasteryMenuState>().Biomes.Widget;

    private void Show()
    {
        _ = host.Push(() => new MasteryMenuWidget());
        host.Frames(3);
    }

    /// <summary>
    /// Writes only the domain data. If the menu is already open, the caller must run frames before
    /// the grid shows the new powers.
    /// </summary>
    private void Reveal(params string[] minerals) => host.Domain.Write(d =>
    {
        foreach (var mineral in minerals)
        {
            d.Minerals.Get(mineral).Revealed.Value = true;
        }
    });

    private void Unlock(params string[] biomes) => host.Domain.Write(d =>
    {
        foreach (var biome in biomes)
        {
            d.Biomes.Get(biome).IsUnlocked.Value = true;
        }
    });

    /// <summary>
    /// Returns the keys in the order the tree search meets the sections, which the tests compare
    /// with the expected list order.
    /// </summary>
    private List<string> Sections() => host.Ui.FindAll(n => n.State is MasteryMenuBiomeState).Select(n => ((MasteryMenuBiomeState)n.State!).BiomeKey).ToList();

    private MasteryMenuBiomeState Section(string biome) =>
        host.Ui.FindAll(n => n.State is MasteryMenuBiomeState s && s.BiomeKey == biome).Select(n => (MasteryMenuBiomeState)n.State!).Single();

    private static AnimatedCrossFadeState Fade(MasteryMenuBiomeState section) => (AnimatedCrossFadeState)section.Minerals;
}
