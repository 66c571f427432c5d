/*
 * Damages the text of the default content and compares the resulting error message with the
 * expected wording. Broken and Cut produce the damaged cache; FirstLine loads it and runs the
 * definition checks, while FirstLineOfLoad stops after the load and so proves that the parser
 * itself objects. The searched snippets are literal pieces of the shipped files, and expected
 * messages include record numbers, so editing or reordering that content can require changes here.
 * The last tests look past the first line, at how several faults are listed and capped.
 */
using Game.Domain.Defs;
using Xunit;

namespace Game.Domain.Tests.Defs;

/// <summary>
/// The default content broken in one place at a time: each fault stops the load, and the first line
/// of the error names the file, the record and the field.
/// </summary>
public sealed class DefinitionChecksTests
{
    /// <summary>
    /// Collection names are appended to this prefix to form the cache path, and the same path opens
    /// most of the expected messages.
    /// </summary>
    private const string Base = "Configs/base/";

    /// <summary>The default content with <paramref name="find"/> replaced by <paramref name="replace"/>, once, in one collection's file.</summary>
    private static TextCache Broken(string collection, string find, string replace)
    {
        var cache = TextCache.DefaultContent();
        var text = cache.Get(Base + collection).Text;
        // Only the first occurrence is taken, so a snippet shared by several records damages the
        // earliest one: 'unlock_cost: 1' hits record 1, 'wooden'.
        var at = text.IndexOf(find, StringComparison.Ordinal);
        // If the shipped text changes and the snippet disappears, this fails with a clear reason
        // instead of letting the slice below throw on index -1.
        Assert.True(at >= 0, "the default " + collection + " no longer holds: " + find);
        // Adds the edited text under the path it was read from, so the load sees it in place of
        // the shipped text.
        return cache.Add(Base + collection, text[..at] + replace + text[(at + find.Length)..]);
    }

    /// <summary>The default content with one collection's file cut right after <paramref name="find"/>.</summary>
    private static TextCache Cut(string collection, string find)
    {
        var cache = TextCache.DefaultContent();
        var text = cache.Get(Base + collection).Text;
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, "the default " + collection + " no longer holds: " + find);
        // The snippet itself is kept and everything behind it dropped, so its last character is
        // the last one in the file.
        return cache.Add(Base + collection, text[..(at + find.Length)]);
    }

    private static string FirstLine(TextCache cache)
    {
        // Load and checks share one lambda, so the exception may come from either; use
        // FirstLineOfLoad where it matters that the load alone fails.
        var error = Assert.Throws<DefinitionLoadException>(() => DefinitionChecks.Run(GameDef.FromCache(cache)));
        // The message puts the first fault on its own line and lists further ones below, so the
        // split isolates the fault under test.
        return error.Message.Split('\n')[0];
    }

    private static string FirstLineOfLoad(TextCache cache)
    {
        var error = Assert.Throws<DefinitionLoadException>(() => GameDef.FromCache(cache));
        return error.Message.Split('\n')[0];
    }

    [Fact]
    public void The_default_content_has_no_fault()
    {
        // The baseline for the other tests: if the unbroken content had a fault, it could take the
        // first line in place of the one planted.
        Assert.Empty(DefinitionChecks.Find(GameDef.FromCache(TextCache.DefaultContent())));
    }

    /// <summary>
    /// Each row holds the collection, the text to find, its replacement and the start of the
    /// expected first line. Records are counted from 1 but list positions from 0: changing points
    /// to [10, 5, 50] is reported in record 1 at points[1], because 5 is below the 10 before it. A
    /// nested position is spelled out in full, as in unlock_reward[0][0].currency.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // Ranges.
        { "currencies", "auto_refill_seconds: 60", "auto_refill_seconds: 0", "Configs/base/currencies: record 4 ('energy'): auto_refill_seconds: must be 1 or more, not 0" },
        { "currencies", "auto_refill_seconds: 60", "auto_refill_seconds: -60", "Configs/base/currencies: record 4 ('energy'): auto_refill_seconds: must be 1 or more, not -60" },
        { "currencies", "max_amount: 30", "max_amount: -1", "Configs/base/currencies: record 4 ('energy'): max_amount: the maximum -1 is below the minimum 0" },
        { "currencies", "initial_amount: 30", "initial_amount: 31", "Configs/base/currencies: record 4 ('energy'): initial_amount: the initial amount 31 is above the maximum 30" },
        { "location_chests", "unlock_cost: 1", "unlock_cost: -1", "Configs/base/location_chests: record 1 ('wooden'): unlock_cost: must be 0 or more, not -1" },
        { "location_chests", "probability: 3", "probability: -3", "Configs/base/location_chests: record 1 ('wooden'): probability: a weight must be 0 or more, not -3" },
        { "power_multipliers", "max_energy: 100000", "max_energy: 5", "Configs/base/power_multipliers: record 4 ('x5'): max_energy: the maximum 5 is below the minimum 40" },
        { "timed_events", "duration_seconds: 86400", "duration_seconds: 0", "Configs/base/timed_events: record 1 ('harvest_rush'): duration_seconds: must be 1 or more, not 0" },
        { "timed_events", "points: [10, 25, 50]", "points: [10, 5, 50]", "Configs/base/timed_events: record 1 ('harvest_rush'): points[1]: 5 is below the value before it, 10" },
        { "timed_events", "points: [10, 25, 50]", "points: [10, 25, 50, 60]", "Configs/base/timed_events: record 1 ('harvest_rush'): rewards: one reward per entry of points is needed: 4 points, 3 rewards" },
        { "timed_events", "amount: 500}", "amount: -500}", "Configs/base/timed_events: record 1 ('harvest_rush'): rewards[0].amount: must be 0 or more, not -500" },
        { "collectible_cards", "cost: \"4\"", "cost: \"-4\"", "Configs/base/collectible_cards: record 1 ('white_knight'): cost: must not be negative, not -4" },
        { "collectible_cards", "repair_ingredients: {wood: 3", "repair_ingredients: {wood: 0", "Configs/base/collectible_cards: record 1 ('white_knight'): repair_ingredients.wood: must be 1 or more, not 0" },

        // Formulas: compiled at load, not when a model first evaluates them.
        { "powers", "secondary_upgrade_cost: \"20*level^3\"", "secondary_upgrade_cost: \"20*level^\"", "Configs/base/powers: record 1 ('mining'): secondary_upgrade_cost: the formula '20*level^' does not compile: " },
        { "powers", "secondary_upgrade_cost: \"20*level^3\"", "secondary_upgrade_cost: \"\"", "Configs/base/powers: record 1 ('mining'): secondary_upgrade_cost: the formula '' does not compile: Has no formula or formula invalid" },
        { "star_locks", "percent: \"10*level\"", "percent: \"10*lev(el\"", "Configs/base/star_locks: record 4 ('coin_boost'): mineral.coins.percent: the formula '10*lev(el' does not compile: " },
        { "location_events", "availability_expression: \"1\"", "availability_expression: \"nosuch(1)\"", "Configs/base/location_events: record 1 ('chest'): availability_expression: the formula 'nosuch(1)' does not compile: Function 'nosuch' not defined: Unknown name" },

        // References: a key naming no record.
        { "locations", "biome: \"pine_grove\"", "biome: \"pine_grov\"", "Configs/base/locations: record 1 ('pine_grove_1'): biome: 'pine_grov' names no biome (no record of the biome definitions has this key)" },
        { "locations", "minerals: [\"stone\", \"wood\"", "minerals: [\"stone\", \"woood\"", "Configs/base/locations: record 1 ('pine_grove_1'): minerals[1]: 'woood' names no mineral (no record of the mineral definitions has this key)" },
        { "location_chests", "card: \"white_knight\"", "card: \"white_night\"", "Configs/base/location_chests: record 2 ('iron'): rewards[1].card: 'white_night' names no collectible card (no record of the collectible card definitions has this key)" },
        { "star_locks", "currency: \"energy\", amount: 10}]]", "currency: \"energie\", amount: 10}]]", "Configs/base/star_locks: record 1 ('power_multiplier'): unlock_reward[0][0].currency: 'energie' names no currency (no record of the currency definitions has this key)" },
        { "collectible_cards", "repair_ingredients: {wood: 3", "repair_ingredients: {woood: 3", "Configs/base/collectible_cards: record 1 ('white_knight'): repair_ingredients[0]: 'woood' names no mineral (no record of the mineral definitions has this key)" },

        // A required key that is absent.
        { "location_chests", "unlock_cost: 1\n", string.Empty, "Configs/base/location_chests: record 1 ('wooden'): Missing required property 'unlock_cost' in 'LocationChestDef'" },

        // The keys the code names as constants.
        { "heroes", "key: \"player\"", "key: \"players\"", "Configs/*/heroes: key: 'player' declared in 'Game.Domain.CoreConstants+Game+Heroes' class but missing in DDE" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_stops_the_load_naming_file_record_and_field(string collection, string find, string replace, string firstLine)
    {
        // Compared by prefix because some rows end at 'does not compile: ' and leave the formula
        // parser's own explanation open.
        Assert.StartsWith(firstLine, FirstLine(Broken(collection, find, replace)), StringComparison.Ordinal);
    }

    // Files cut short, as a failed copy leaves them: never a silent drop and never a read past the end.
    public static TheoryData<string, string, string> CutFiles => new()
    {
        // Cut inside a string: the old reader took the rest of the text as the string.
        { "powers", "primary_upgrade_currency: \"mini", "Configs/base/powers: record 1 ('mining'): Failed to parse 'primary_upgrade_currency(String)' property of 'PowerDef': Unterminated string starting at character 26" },
        // Cut inside a list, at the end of the text.
        { "powers", "levels_to_rank_up: [5, 10,", "Configs/base/powers: record 1 ('mining'): Failed to parse 'levels_to_rank_up(List<Int32>)' property of 'PowerDef': Unexpected end of text at character 26" },
        // Cut inside a word.
        { "currencies", "show_in_inventory: tr", "Configs/base/currencies: record 5 ('chest_key'): Failed to parse 'show_in_inventory(Boolean)' property of 'CurrencyDef': Expected 'true' but found end of string" },
    };

    [Theory]
    [MemberData(nameof(CutFiles))]
    public void A_file_cut_inside_a_value_fails_where_it_was_cut(string collection, string cutAfter, string firstLine)
    {
        // Uses the load alone and compares the whole line, so the reported position counts too.
        // Positions fit a count from zero at the start of the property's line: the quote that
        // opens the unfinished string is character 26, and the cut list line is 26 characters
        // long, so its end is also character 26.
        Assert.Equal(firstLine, FirstLineOfLoad(Cut(collection, cutAfter)));
    }

    [Fact]
    public void A_record_without_a_key_or_with_a_key_taken_fails_naming_both_places()
    {
        // Removing the key line leaves the record in place, so it keeps its number and is reported
        // as record 2 with '(no key)' where the key would stand.
        Assert.Equal(
            "Configs/base/currencies: record 2 (no key): key: the record has no key",
            FirstLineOfLoad(Broken("currencies", "key: \"gems\"\n", string.Empty)));
        // Renaming 'wood' to 'stone' makes record 2 repeat the key of record 1. The message has to
        // give both positions, since the key alone could not tell the two records apart.
        Assert.Equal(
            "Configs/base/minerals: record 2 ('stone'): key: 'stone' is the key of an earlier record of Configs/*/minerals too, Configs/base/minerals: record 1 ('stone')",
            FirstLineOfLoad(Broken("minerals", "key: \"wood\"", "key: \"stone\"")));
    }

    /// <summary>
    /// A cut at a record boundary leaves well-formed text, so the loss shows only through another
    /// collection: 'recycling_power' is the last currency kept, and a timed event still names
    /// 'event_points'. The second case cuts inside a record, but after a complete line, so it is
    /// the absent properties that are reported.
    /// </summary>
    [Fact]
    public void A_file_cut_between_records_fails_on_the_first_key_it_lost()
    {
        // The records after the cut are gone; the first record that named one of them is the fault,
        // at load, not a lookup failing in the middle of play.
        Assert.Equal(
            "Configs/base/timed_events: record 1 ('harvest_rush'): event_currency: 'event_points' names no currency (no record of the currency definitions has this key)",
            FirstLine(Cut("currencies", "key: \"recycling_power\"\nmin_amount: 0\nshow_in_inventory: true\n")));

        // A record cut after its key misses its required keys.
        Assert.StartsWith(
            "Configs/base/powers: record 5 ('recycling'): Missing required property",
            FirstLine(Cut("powers", "key: \"recycling\"\n")),
            StringComparison.Ordinal);
    }

    [Fact]
    public void Every_fault_is_listed_after_the_first()
    {
        var cache = Broken("timed_events", "duration_seconds: 86400", "duration_seconds: 0");
        // Adds a second fault, in another collection, to the cache that is already broken. Unlike
        // Broken, Replace changes each occurrence of the snippet.
        cache.Add(Base + "location_chests", cache.Get(Base + "location_chests").Text.Replace("unlock_cost: 1", "unlock_cost: -2", StringComparison.Ordinal));

        var lines = Assert.Throws<DefinitionLoadException>(() => DefinitionChecks.Run(GameDef.FromCache(cache))).Message.Split('\n');

        // The second line counts the faults other than the first, so two planted faults give 1.
        Assert.Equal("1 more definition fault(s):", lines[1]);
        // Searches the whole message because the test does not fix which of the two collections is
        // reported first.
        Assert.Contains(lines, l => l.Contains("('wooden'): unlock_cost: must be 0 or more, not -2", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("('harvest_rush'): duration_seconds", StringComparison.Ordinal));
    }

    [Fact]
    public void A_set_broken_throughout_lists_its_first_faults_and_counts_the_rest()
    {
        var cache = TextCache.DefaultContent();
        // Each appended piece opens with a '---' separator and forms a record with a unique key
        // and a single fault, the zero refill time. That gives 150 faults, numbered 0 to 149 in
        // their keys.
        var broken = string.Concat(Enumerable.Range(0, 150).Select(i => "\n---\nkey: \"refill_" + i + "\"\nauto_refill_seconds: 0\n"));
        cache.Add(Base + "currencies", cache.Get(Base + "currencies").Text + broken);

        var faults = DefinitionChecks.Find(GameDef.FromCache(cache));

        // The list holds MaxFaults entries plus one closing line that stands for the rest.
        Assert.Equal(DefinitionChecks.MaxFaults + 1, faults.Count);
        // The first appended record is number 12, which ties this line to the shipped file having
        // 11 currencies; adding a currency shifts the number.
        Assert.Equal("Configs/base/currencies: record 12 ('refill_0'): auto_refill_seconds: must be 1 or more, not 0", faults[0]);
        // With 150 faults and 50 left over, the expected text holds only while MaxFaults is 100,
        // so changing that limit means changing this number.
        Assert.Equal("... and 50 more of the same kinds", faults[^1]);
    }
}
