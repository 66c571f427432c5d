/*
 * Covers the debug selector that lets someone override feature variants by hand. Items built from
 * the feature definitions and the saved assignments cycle on each tap, and the page turns those
 * with variants into rows that follow the item's state. Row changes arrive through the reactive
 * queue, so tests flush it after a tap before reading a row. The last class checks the route that
 * shows the page and the task that ends with it.
 */
using Korvane.FeatureToggles;
using Korvane.Foundation.Tests.Support;
using Korvane.Platform.Preferences;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Routes;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.FeatureToggles;

public sealed class FeatureSelectorTests : IDisposable
{
    /// <summary>
    /// The feature plain has no variants: it still gets an item but no row, so item and row indexes
    /// differ after it.
    /// </summary>
    private const string Defs = """
        [
          {key: "color", default: {formula: "0"}, variant: {a: {formula: "1"}, b: {formula: "2"}}},
          {key: "plain", default: {formula: "5"}},
          {key: "size", variant: {small: {}, big: {}}}
        ]
        """;

    private static readonly Color Grey = new(0.9f, 0.9f, 0.9f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    private readonly FeaturesFixture f = new(Defs);
    private readonly LifetimeController page = new();

    public void Dispose()
    {
        // The page's lifetime ends first, while the fixture that owns the underlying data is still
        // alive.
        page.Dispose();
        f.Dispose();
    }

    [Fact]
    public void Taps_cycle_through_the_variants_then_back_to_no_assignment()
    {
        // Skipping configuration leaves the repository empty, so the cycle begins from no
        // assignment.
        var features = f.Start(configure: false);
        var item = new FeaturesUI(features, f.Repo).BuildItems()[0];
        var seen = new List<(string Shown, string? Saved, int Value)>();

        // Two variants plus the unassigned state make a cycle of three, so the fourth tap must
        // land on a again. The third removes the saved entry's variant, and the value returns to
        // the default formula's 0.
        for (var i = 0; i < 4; i++)
        {
            item.NextVariant();
            seen.Add((item.Variant.Value, f.SavedVariant("color"), features.GetValue("color")));
        }

        Assert.Equal(new (string, string?, int)[] { ("a", "a", 1), ("b", "b", 2), ("", null, 0), ("a", "a", 1) }, seen);
    }

    [Fact]
    public void An_item_starts_at_the_saved_variant_and_an_unknown_one_moves_to_the_first()
    {
        // The seed is written inside a transaction scope, which closes before Start so that it
        // cannot block later overrides.
        using (f.UserData.Root.BeginTransactionScope("seed"))
        {
            f.Repo.Lookup.Create("color").Variant.Value = "b";
            f.Repo.Lookup.Create("size").Variant.Value = "retired";
        }

        var features = f.Start(configure: false);
        var items = new FeaturesUI(features, f.Repo).BuildItems();

        Assert.Equal(new[] { "b", string.Empty, "retired" }, items.Select(i => i.Variant.Value));
        Assert.Equal(new[] { "small", "big" }, items[2].Variants);
        // The name retired is not among small and big, so there is no position to advance from and
        // the tap selects the first variant.
        items[2].NextVariant();
        Assert.Equal("small", f.SavedVariant("size"));
    }

    [Fact]
    public void The_selector_flag_is_an_int_preference_that_reads_true_until_written()
    {
        var preferences = new InMemoryPreferences();
        Assert.True(FeaturesUI.ReadShowSelectorOnce(preferences));

        FeaturesUI.WriteShowSelectorOnce(preferences, false);
        // The fallback of -1 proves that a 0 was really stored, since a missing key would return
        // -1 here.
        Assert.Equal((0, false), (preferences.GetInt("Korvane_ShowFeaturesSelectorOnce", -1), FeaturesUI.ReadShowSelectorOnce(preferences)));

        // Any stored 7 reads as true, so the flag is not compared with 1.
        preferences.SetInt("Korvane_ShowFeaturesSelectorOnce", 7);
        Assert.True(FeaturesUI.ReadShowSelectorOnce(preferences));
    }

    [Fact]
    public void Rows_show_the_variant_names_and_follow_every_change()
    {
        var features = f.Start(configure: false);
        var items = new FeaturesUI(features, f.Repo).BuildItems();

        var list = FeaturesUI.BuildPage(items, page.Lifetime);

        Assert.Equal("Features", list.Title);
        // The label runs the variant names together without a separator, so small and big appear
        // as smallbig.
        Assert.Equal(new[] { "[ab] color", "[smallbig] size" }, list.Items.Select(r => r.PrimaryText));
        var row = list.Items[0];
        Assert.Equal(("Default", Grey, Color.Black), (row.SecondaryText, row.SecondaryTextColor, row.PrimaryTextColor));

        row.OnClick!();
        // Without the flush the row could still show its texts and colours from before the tap.
        Reactive.Flush();
        Assert.Equal(("a", Color.Black, Red), (row.SecondaryText, row.SecondaryTextColor, row.PrimaryTextColor));

        // The first tap chose a, so two more pass through b and return to no assignment, restoring
        // the default look.
        row.OnClick!();
        row.OnClick!();
        Reactive.Flush();
        Assert.Equal(("Default", Grey, Color.Black), (row.SecondaryText, row.SecondaryTextColor, row.PrimaryTextColor));
    }
}

public sealed class FeatureSelectorRouteTests
{
    [Fact]
    public async Task The_selector_is_a_slide_down_popup_on_the_system_navigator_until_popped()
    {
        using var hub = new HubFixture();
        using var f = new FeaturesFixture("""[{key: "color", variant: {a: {}}}]""");
        var ui = new FeaturesUI(f.Start(configure: false), f.Repo);

        // The task is held and not awaited yet, because it completes only when the popup is
        // closed.
        var shown = ui.ShowFeaturesOverrideUI();

        var route = Assert.IsType<SlideDownRoute>(hub.System.TopmostRoute);
        Assert.Equal(("features_selector", true), (route.Name, route.Settings.IsPopup));
        Assert.Equal("[a] color", Assert.IsType<DebugListWidget>(route.BuildPage()).Items.Single().PrimaryText);
        // The ordinary navigator stays empty: the popup lives on the system navigator alone.
        Assert.Equal(0, hub.Root.Count);
        Assert.False(shown.IsCompleted);

        hub.System.Pop();
        // Awaiting after the pop shows that closing the route completes the task; if it did not,
        // the test would hang here.
        await shown;
    }
}
