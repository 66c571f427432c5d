/*
 * Checks how a start of the feature system turns provider strings into saved variant assignments
 * and analytics events. A test sets strings on the fixture, calls Start, which configures unless
 * told otherwise, and then reads the repository and the recorded events. Calling Start again on
 * the same fixture plays a later session, since the saved data carries over. A leading * forces a
 * change, a leading + adds players who have no entry, and an unmarked string assigns new players
 * only.
 */
using Korvane.FeatureToggles;
using Xunit;

namespace Korvane.Foundation.Tests.FeatureToggles;

public sealed class FeatureConfigureTests : IDisposable
{
    /// <summary>
    /// The variant a is contained in the name ab, which the substring matching tests rely on, and
    /// plain has no variants to assign.
    /// </summary>
    private const string Defs = """
        [
          {key: "color", variant: {red: {formula: "1"}, blue: {formula: "2"}, green: {formula: "3"}}},
          {key: "size", variant: {a: {formula: "1"}, ab: {formula: "2"}}},
          {key: "plain", default: {formula: "5"}}
        ]
        """;

    private readonly FeaturesFixture f = new(Defs);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The pick argument stands in for the random choice and indexes the candidates, so red,blue
    /// with 1 yields blue.
    /// </summary>
    [Theory]
    [InlineData(0, "red")]
    [InlineData(1, "blue")]
    public void A_new_player_gets_one_candidate_saved_and_reported(int pick, string expected)
    {
        f.Provider.Strings["color"] = "red,blue";

        f.Start(pick: pick);

        Assert.Equal(expected, f.SavedVariant("color"));
        Assert.Equal(0, f.TimesChanged("color"));
        Assert.True(f.Repo.IsOldUser.Value);
        // The event text joins the key, the raw provider string, the chosen variant and the change
        // count, so a first assignment ends in _0.
        Assert.Equal(new[] { "ab_variant:color=red,blue_" + expected + "_0" }, f.Analytics.Texts);
    }

    [Fact]
    public void The_next_start_keeps_the_assignment_and_sends_nothing()
    {
        f.Provider.Strings["color"] = "red,blue";
        f.Start(pick: 1);
        f.Analytics.Events.Clear();

        // A pick of 0 would choose red if the player were assigned again, so a surviving blue
        // shows that the saved entry was kept.
        f.Start(pick: 0);

        Assert.Equal("blue", f.SavedVariant("color"));
        Assert.Empty(f.Analytics.Events);
        Assert.Equal("""{"list":{"color":{"variant":"blue","times_changed":0}},"is_old_user":true}""", f.Repo.ToString());
    }

    [Fact]
    public void A_forced_string_replaces_a_different_assignment_once()
    {
        f.Provider.Strings["color"] = "red";
        f.Start();
        f.Provider.Strings["color"] = "*blue";
        // Events from the first start are dropped so that the later assertion sees the second
        // start alone.
        f.Analytics.Events.Clear();

        f.Start();
        Assert.Equal("blue", f.SavedVariant("color"));
        Assert.Equal(1, f.TimesChanged("color"));
        Assert.Equal(new[] { "ab_variant:color=*blue_blue_1" }, f.Analytics.Texts);

        // The forced variant is already saved by now, so another start neither raises the count
        // nor reports again.
        f.Analytics.Events.Clear();
        f.Start();
        Assert.Equal(1, f.TimesChanged("color"));
        Assert.Empty(f.Analytics.Events);
    }

    [Fact]
    public void An_adding_string_reaches_old_players_without_an_entry_only()
    {
        f.Provider.Strings["color"] = "red";
        f.Start();
        f.Provider.Strings["color"] = "+green";
        f.Provider.Strings["size"] = "+ab";
        f.Analytics.Events.Clear();

        // The string +ab contains both a and ab, so pick 1 is needed to reach ab. The entry for
        // color already exists, so +green leaves it at red.
        f.Start(pick: 1);

        Assert.Equal("red", f.SavedVariant("color"));
        Assert.Equal("ab", f.SavedVariant("size"));
        Assert.Equal(new[] { "ab_variant:size=+ab_ab_0" }, f.Analytics.Texts);
    }

    /// <summary>
    /// The columns are whether a first open time is stored, the minutes played, and whether an
    /// unmarked test should assign. Either sign alone marks the player as old, even when the save
    /// itself is empty.
    /// </summary>
    public static TheoryData<bool, int, bool> OldPlayerSigns => new()
    {
        { false, 0, true },
        { true, 0, false },
        { false, 1, false },
        { false, 5, false },
    };

    [Theory]
    [MemberData(nameof(OldPlayerSigns))]
    public void A_fresh_save_of_an_old_player_takes_part_only_in_marked_tests(bool firstOpenTimeKnown, int minutes, bool assigned)
    {
        if (firstOpenTimeKnown)
        {
            f.Preferences.SetString(Features.FirstOpenTimePreference, "2024-01-01");
        }

        f.PlaytimeMinutes = minutes;
        f.Provider.Strings["color"] = "red";
        f.Provider.Strings["size"] = "*a";

        f.Start();

        Assert.Equal(assigned ? "red" : null, f.SavedVariant("color"));
        // The * mark applies to new and old players alike, so this holds for every row, unlike the
        // unmarked color.
        Assert.Equal("a", f.SavedVariant("size"));
        Assert.True(f.Repo.IsOldUser.Value);
    }

    /// <summary>
    /// Candidates keep the order of the definitions, so ab offers a at index 0 and ab at index 1.
    /// Matching is case-sensitive and looks for whole variant names inside the string, so A,AB and
    /// b offer nothing, and then no entry is created and no event is sent.
    /// </summary>
    [Theory]
    [InlineData("ab", 0, "a")]
    [InlineData("ab", 1, "ab")]
    [InlineData("*ab", 1, "ab")]
    [InlineData("A,AB", 0, null)]
    [InlineData("b", 0, null)]
    [InlineData("", 0, null)]
    public void Candidates_are_variant_names_found_anywhere_in_the_string(string variants, int pick, string? expected)
    {
        f.Provider.Strings["size"] = variants;

        f.Start(pick: pick);

        Assert.Equal(expected, f.SavedVariant("size"));
        Assert.Equal(expected is null ? 0 : 1, f.Analytics.Events.Count);
        Assert.Equal(expected is not null, f.Repo.Lookup.ContainsKey("size"));
    }

    [Fact]
    public void Features_without_a_provider_string_are_left_alone()
    {
        f.Start();

        Assert.Empty(f.Repo.Lookup);
        Assert.Empty(f.Analytics.Events);
        // The player is marked old even when nothing was assigned, so an unmarked test introduced
        // later will pass them by.
        Assert.True(f.Repo.IsOldUser.Value);
    }

    [Fact]
    public void Configure_and_overrides_need_the_tree_free_of_other_transactions()
    {
        // Configuration is postponed because it needs a transaction of its own; the test opens a
        // foreign one first and expects both calls to name it in their errors.
        var features = f.Start(configure: false);
        f.UserData.Root.BeginTransaction("other");

        var configure = Assert.Throws<InvalidOperationException>(features.Configure);
        var over = Assert.Throws<InvalidOperationException>(() => features.OverrideFeatureVariant("color", "red"));

        Assert.Equal("Transaction already active: other", configure.Message);
        Assert.Equal("Transaction already active: other", over.Message);
    }
}
