/*
 * Checks how the localization service chooses a language, looks up texts, replaces keys and reads
 * its tables. A test sets the Environment, which holds the stored language and the device
 * language, and then calls Configure with a table cache and the table paths; Configure picks the
 * start language from that environment. A key's position in the KEY table of a page is the
 * position of its text in the page's other tables. Both classes save the static environment and
 * text hook and put them back in Dispose. The second class follows a selection through a simulated
 * restart.
 */
using Korvane.Collections;
using Korvane.Localization;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Xunit;

namespace Korvane.Foundation.Tests.Localization;

/// <summary>
/// The service and the screens' text hook are process-wide: each test runs alone in the shared
/// collection and leaves both as it found them.
/// </summary>
public sealed class LocalizationServiceTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    /// <summary>
    /// Taken before a test replaces it, so Dispose can put back the environment that was active
    /// when the test began.
    /// </summary>
    private readonly LocalizationEnvironment previousEnvironment = LocalizationService.Environment;
    private readonly Func<string, string?>? previousLookup = TextLookup.Localize;
    /// <summary>
    /// Attached for the length of the test; LocalizationErrors reads from it.
    /// </summary>
    private readonly CaptureLogSink log = CaptureLogSink.Attach();

    public void Dispose()
    {
        log.Dispose();
        // Configure works against the current environment, so an in-memory one is set before the
        // reset below. The saved environment returns after that, which keeps the reset from
        // writing a language into it.
        LocalizationService.Environment = LocalizationEnvironment.InMemory();
        // Replaces the test's tables with none. With an empty path list there is nothing to load,
        // so the throwing factory is not reached.
        LocalizationService.Configure(new FuncCache<LocalizationTable>(_ => throw new InvalidOperationException()), Array.Empty<string>());
        LocalizationService.Environment = previousEnvironment;
        TextLookup.Localize = previousLookup;
        processScope.Dispose();
    }

    /// <summary>
    /// Value i of a language table is the text for key i in the KEY table of the same page, so the
    /// order of values matters and a null or a short list is a gap.
    /// </summary>
    private static LocalizationTable T(string name, string page, string lang, params string?[] values) => new(name, page, lang, values);

    // Two pages; "menu" has an empty Russian text and a German table.
    private static readonly LocalizationTable[] Standard =
    {
        T("menu_RU", "menu", "RU", "Играть", ""),
        T("menu_KEY", "menu", "KEY", "PLAY", "QUIT"),
        T("menu_EN", "menu", "EN", "Play", "Quit"),
        T("menu_DE", "menu", "DE", "Spielen", "Beenden"),
        T("shop_KEY", "shop", "KEY", "BUY"),
        T("shop_EN", "shop", "EN", "Buy"),
    };

    /// <summary>
    /// The environment has to be set before Configure, which picks the start language from it.
    /// Table names must be unique, because they become dictionary keys; that is why a second
    /// English table for a page is called b_EN_2. Returns a snapshot of the selectable languages.
    /// </summary>
    private static string[] Configure(LocalizationEnvironment environment, params LocalizationTable[] tables)
    {
        LocalizationService.Environment = environment;
        var byPath = tables.ToDictionary(t => "Localizations/" + t.Name);
        LocalizationService.Configure(new FuncCache<LocalizationTable>(p => byPath[p]), byPath.Keys);
        return LocalizationService.Languages.ToArray();
    }

    /// <summary>
    /// Keeps errors logged by other parts of the platform out of the exact counts below.
    /// </summary>
    private IEnumerable<string> LocalizationErrors => log.Errors.Where(e => e.StartsWith("Localization", StringComparison.Ordinal));

    [Theory]
    [InlineData(SystemLanguage.German, "", "DE")]
    [InlineData(SystemLanguage.Italian, "", "EN")]
    [InlineData(SystemLanguage.Japanese, "", "EN")] // a known code without tables
    [InlineData(SystemLanguage.English, "DE", "DE")] // a later start reads the preference and ignores the device
    [InlineData(SystemLanguage.German, "RU", "RU")]
    public void The_first_start_selects_the_device_language_when_it_has_tables_and_later_starts_keep_the_preference(SystemLanguage device, string stored, string expected)
    {
        // Plays the stored preference, and the environment's two delegates read and write this
        // variable. In the German row without a preference, DE has a table, so it is selected and
        // written back; Italian has none here, so EN is selected and written.
        var store = stored;
        Configure(new LocalizationEnvironment(() => store, v => store = v, device, false), Standard);
        Assert.Equal(expected, LocalizationService.SelectedLang);
        Assert.Equal(expected, LocalizationService.CurrentLanguage);
        Assert.Equal(expected, store);
    }

    [Fact]
    public void Lookups_fall_back_to_English_for_an_empty_text_and_show_the_key_when_nothing_has_it()
    {
        Assert.Equal(new[] { "DE", "EN", "RU" }, Configure(LocalizationEnvironment.InMemory(stored: "RU"), Standard)); // KEY dropped in a release build
        Assert.Equal("Играть", LocalizationService.Localize("PLAY"));
        // The Russian table has an empty text at the position of QUIT, so the English one is used,
        // and no error is logged for it.
        Assert.Equal("Quit", LocalizationService.Localize("QUIT"));
        // The shop page has no Russian table at all, and the same fallback covers that. This call
        // goes through the span overload.
        Assert.Equal("Buy", LocalizationService.Localize("BUY".AsSpan()));
        Assert.Empty(LocalizationErrors);

        // A key that no table holds is returned unchanged and logged once.
        Assert.Equal("NOPE", LocalizationService.Localize("NOPE"));
        Assert.Equal(new[] { "Localization key 'NOPE' not exists" }, LocalizationErrors);

        LocalizationService.SelectedLang = "DE";
        Assert.Equal("Spielen", LocalizationService.Localize("PLAY"));
        Assert.Equal("Beenden", TextLookup.Lookup("QUIT")); // installed as the screens' lookup

        // A caller with a fallback (the fatal dialog) gets it for a key without text, not the key.
        Assert.Equal("Quit the game", TextLookup.Lookup("NOPE", "Quit the game"));
        Assert.Equal("NOPE", TextLookup.Lookup("NOPE"));
        Assert.Equal("Beenden", TextLookup.Lookup("QUIT", "Quit the game"));
    }

    [Fact]
    public void An_empty_or_missing_English_text_counts_as_missing_and_a_short_table_does_not_crash()
    {
        // With RU selected, A is null in Russian and empty in English, while B is past the end of
        // the Russian table and null in English. Both therefore return their key and log one error
        // each, which makes two. C has an English text and logs nothing.
        Configure(LocalizationEnvironment.InMemory(stored: "RU"),
            T("p_KEY", "p", "KEY", "A", "B", "C"),
            T("p_EN", "p", "EN", "", null, "c"),
            T("p_RU", "p", "RU", new string?[] { null }));
        Assert.Equal("A", LocalizationService.Localize("A"));
        Assert.Equal("B", LocalizationService.Localize("B"));
        Assert.Equal("c", LocalizationService.Localize("C")); // past the end of the Russian table
        Assert.Equal(2, LocalizationErrors.Count());
    }

    [Fact]
    public void A_key_on_two_pages_belongs_to_the_page_whose_key_table_sorts_later_and_a_later_table_replaces_an_earlier()
    {
        // Page b is passed first and still wins X, so sorting decides and not the order of the
        // arguments: a_KEY comes before b_KEY, and the later one takes the key. In the same way
        // b_EN_2 sorts after b_EN, and its texts replace both earlier ones.
        Configure(LocalizationEnvironment.InMemory(),
            T("b_KEY", "b", "KEY", "X", "ONLY_B"),
            T("b_EN", "b", "EN", "x from b", "b"),
            T("a_KEY", "a", "KEY", "X"),
            T("a_EN", "a", "EN", "x from a"),
            T("b_EN_2", "b", "EN", "x from b, second table", "b2"));
        Assert.Equal("x from b, second table", LocalizationService.Localize("X"));
        Assert.Equal("b2", LocalizationService.Localize("ONLY_B"));
    }

    [Fact]
    public void A_replacement_applies_in_every_language_a_second_one_is_logged_and_wins_and_Configure_drops_them()
    {
        Configure(LocalizationEnvironment.InMemory(stored: "DE"), Standard);
        // Replacements map key to key, not key to text, so one call holds for all languages: PLAY
        // reads the entry of QUIT, which is Beenden in German and Quit in English.
        LocalizationService.AddKeyReplacement("PLAY", "QUIT");
        Assert.Equal("Beenden", LocalizationService.Localize("PLAY"));
        LocalizationService.SelectedLang = "EN";
        Assert.Equal("Quit", LocalizationService.Localize("PLAY"));
        Assert.Empty(LocalizationErrors);

        // The error is a notice and not a refusal: the new target takes effect at once.
        LocalizationService.AddKeyReplacement("PLAY", "BUY");
        Assert.Equal(new[] { "Localization key replacement for PLAY already exist" }, LocalizationErrors);
        Assert.Equal("Buy", LocalizationService.Localize("PLAY"));

        // More replacements than the first map's size of 10 are fine.
        for (var i = 0; i < 20; i++)
        {
            LocalizationService.AddKeyReplacement("OLD_" + i, "BUY");
        }

        Assert.Equal("Buy", LocalizationService.Localize("OLD_19"));

        // Configure starts without replacements, so PLAY finds its own text again.
        Configure(LocalizationEnvironment.InMemory(), Standard);
        Assert.Equal("Play", LocalizationService.Localize("PLAY"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_key_language_is_selectable_only_in_editor_and_debug_builds_and_shows_the_keys(bool debug)
    {
        var languages = Configure(LocalizationEnvironment.InMemory(keyLanguageSelectable: debug), Standard);
        // Languages lists KEY just when the environment allows it.
        Assert.Equal(debug, languages.Contains("KEY"));
        // The setter takes KEY in both cases, even when Languages does not list it. The texts of a
        // KEY table are the keys themselves, so a lookup gives back what was asked for.
        LocalizationService.SelectedLang = "KEY";
        Assert.Equal("PLAY", LocalizationService.Localize("PLAY"));
        Assert.Equal("KEY", LocalizationService.GetCodeBySystemLanguage(LocalizationService.KeySystemLanguage));
        // A system language without a code of its own maps to EN instead of throwing.
        Assert.Equal("EN", LocalizationService.GetCodeBySystemLanguage(SystemLanguage.Unknown));
    }

    [Fact]
    public void Without_any_key_table_every_lookup_reports_the_key_instead_of_crashing()
    {
        // The table has neither values nor a KEY table for its page, so no key is known to the
        // service. The lookup still has to return its key, and the gap is logged with the table's
        // name.
        Configure(LocalizationEnvironment.InMemory(), T("x_EN", "x", "EN"));
        Assert.Equal("CORE_UNHANDLED_ERROR", LocalizationService.Localize("CORE_UNHANDLED_ERROR"));
        Assert.Contains("Localization table 'x_EN' has no key table for page 'x'", LocalizationErrors);
        Assert.Equal("EN", LocalizationService.SelectedLang);
    }

    [Fact]
    public void A_found_key_is_looked_up_without_allocating()
    {
        Configure(LocalizationEnvironment.InMemory(stored: "RU"), Standard);
        LocalizationService.AddKeyReplacement("OLD", "QUIT");
        // A char array converts to a span, so the lookup has to match characters without a string
        // object for the key.
        var key = "PLAY".ToCharArray();
        // Both paths run once before measuring, which keeps one-time costs of a first call out of
        // the count.
        LocalizationService.Localize(key);
        LocalizationService.Localize("OLD");
        var allocated = SteadyState.AllocatedBytes(
            () =>
            {
                LocalizationService.Localize(key);
                LocalizationService.Localize("OLD"); // through the replacement and the English fallback
            },
            stepsPerRound: 100);

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Views_reading_the_selected_language_recompute_when_it_is_written()
    {
        Configure(LocalizationEnvironment.InMemory(), Standard);
        using var scope = new LifetimeController();
        var runs = 0;
        // The computed reads the language atom itself, so writing SelectedLang invalidates it. The
        // two runs are one for EN and one for DE; an extra recomputation would show in the
        // counter.
        var label = new Computed<string>(scope.Lifetime, () =>
        {
            runs++;
            return LocalizationService.SelectedLangAtom.Value + ":" + LocalizationService.Localize("PLAY");
        });
        Assert.Equal("EN:Play", label.Value);
        LocalizationService.SelectedLang = "DE";
        Assert.Equal("DE:Spielen", label.Value);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void The_shipped_core_tables_hold_both_framework_keys_in_all_seven_languages()
    {
        // Reads the tables kept in the repository instead of the small Standard set, so a gap in
        // the real content fails the test.
        var assets = RepositoryContent.Open();
        var locations = assets.LoadResourceLocations(LocalizationTable.Label, typeof(TextAsset)).Value!;
        var texts = LocalizationTable.FromTextAssets(new FuncCache<TextAsset>(p => (TextAsset)assets.Load(locations.Single(l => l.PrimaryKey == p), typeof(TextAsset)).Value!));
        LocalizationService.Environment = LocalizationEnvironment.InMemory();
        LocalizationService.Configure(texts, locations.Select(l => l.PrimaryKey));

        Assert.Equal(new[] { "DE", "EN", "ES", "FR", "JA", "KO", "RU" }, LocalizationService.Languages.Order(StringComparer.Ordinal));
        // Shared by all languages and both keys: seven times two makes 14 texts that must all
        // differ. A translation left as a copy of another language fails on Add.
        var seen = new HashSet<string>();
        foreach (var lang in LocalizationService.Languages)
        {
            LocalizationService.SelectedLang = lang;
            foreach (var key in new[] { "CORE_UNHANDLED_ERROR", "CORE_UNHANDLED_ERROR_QUIT" })
            {
                // Asks the current language alone. Localize would hide a missing translation
                // behind the English fallback.
                Assert.True(LocalizationService.TryGetTextInCurrentLanguage(key, out var text), lang + " " + key);
                Assert.True(seen.Add(text), "the same text twice: " + text);
            }
        }

        Assert.Empty(LocalizationErrors);
    }

    [Theory]
    [InlineData("""{ "page": "p", "lang": "EN" }""", "t: \"values\" must be an array")]
    [InlineData("""{ "page": "", "lang": "EN", "values": [] }""", "t: \"page\" must be a non-empty text")]
    [InlineData("""{ "page": "p", "lang": "EN", "values": [1] }""", "t: values[0] must be a text or null")]
    [InlineData("""{ "page": "p", "lang": "EN", "values": [], "extra": 1 }""", "t: unknown key 'extra'")]
    [InlineData("""[ ]""", "t: the top level must be an object")]
    [InlineData("""{ "page": "p", "lang": "EN", "values": ["ok", "\ud800"] }""", "t: 'values[1]' is not valid UTF-8 text (invalid bytes or a lone surrogate escape)")]
    [InlineData("""{ "page": "p", "lang": "EN", "values": [], "\udc00": 1 }""", "t: '(a key)' is not valid UTF-8 text (invalid bytes or a lone surrogate escape)")]
    public void Malformed_table_files_are_refused_naming_the_file(string json, string message) =>
        Assert.Equal(message, Assert.Throws<FormatException>(() => LocalizationTable.Parse("t", json)).Message);
}

/// <summary>
/// Uses an environment built from an application platform and one preferences object, where the
/// tests above mostly use the in-memory one. Handing the same preferences to a second platform
/// plays the restart.
/// </summary>
public sealed class LocalizationPreferenceTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly LocalizationEnvironment previousEnvironment = LocalizationService.Environment;
    private readonly Func<string, string?>? previousLookup = TextLookup.Localize;

    public void Dispose()
    {
        // The neutral environment comes first here too, so the reset does not write to the saved
        // environment.
        LocalizationService.Environment = LocalizationEnvironment.InMemory();
        LocalizationService.Configure(new FuncCache<LocalizationTable>(_ => throw new InvalidOperationException()), Array.Empty<string>());
        LocalizationService.Environment = previousEnvironment;
        TextLookup.Localize = previousLookup;
        processScope.Dispose();
    }

    [Fact]
    public void The_selection_lives_in_the_preference_and_a_restart_reads_it_back()
    {
        var preferences = new Korvane.Platform.Preferences.InMemoryPreferences();
        // A debug build on a German device: KEY is offered as a language, and DE is chosen because
        // a DE table exists.
        var app = new AppPlatform(new AppInfo { DeviceLanguage = SystemLanguage.German, IsDebugBuild = true }, new Korvane.Platform.Input.InputState());
        var tables = new[] { new LocalizationTable("p_KEY", "p", "KEY", new[] { "A" }), new LocalizationTable("p_DE", "p", "DE", new[] { "a" }) };
        var cache = new FuncCache<LocalizationTable>(p => tables.Single(t => t.Name == p));

        LocalizationService.Environment = LocalizationEnvironment.FromPlatform(app, preferences);
        LocalizationService.Configure(cache, tables.Select(t => t.Name));
        Assert.Equal("DE", preferences.GetString("Korvane.Lang"));
        Assert.Contains("KEY", LocalizationService.Languages); // a debug build

        LocalizationService.SelectedLang = "KEY";
        // The debug flag is left unset and the device language is now English, so neither of them
        // could lead to KEY; it has to come from the preferences.
        var restarted = new AppPlatform(new AppInfo { DeviceLanguage = SystemLanguage.English }, new Korvane.Platform.Input.InputState());
        LocalizationService.Environment = LocalizationEnvironment.FromPlatform(restarted, preferences);
        LocalizationService.Configure(cache, tables.Select(t => t.Name));
        Assert.Equal("KEY", LocalizationService.SelectedLang); // kept, although a release build cannot select it
        Assert.DoesNotContain("KEY", LocalizationService.Languages);
    }
}
