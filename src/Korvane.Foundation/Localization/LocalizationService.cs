using Korvane.Platform.Application;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scoping;
using Korvane.Platform.Screens;

namespace Korvane.Localization;

/// <summary>
/// Every text the screens show, by key, in the selected language with English as fallback. The
/// tables come from the assets of the label "Localizations" (<see cref="Configure"/>); the
/// selected language lives in a key-value preference, and <see cref="Localize(string)"/> is the
/// screens' text lookup. Process-wide and main-thread only.
/// </summary>
public static class LocalizationService
{
    /// <summary>The language of the key tables; selectable in editor and debug builds, where it shows the keys.</summary>
    public const string KeyLanguage = "KEY";

    /// <summary>The language every lookup falls back to.</summary>
    public const string FallbackLanguage = "EN";

    /// <summary>The key-value preference that keeps the selected language.</summary>
    public const string PreferenceKey = "Korvane.Lang";

    /// <summary>The device value no device reports, which stands for the key language.</summary>
    public const SystemLanguage KeySystemLanguage = (SystemLanguage)(-1);

    private static readonly Dictionary<SystemLanguage, string> Codes = new()
    {
        [SystemLanguage.English] = "EN",
        [SystemLanguage.Russian] = "RU",
        [SystemLanguage.German] = "DE",
        [SystemLanguage.French] = "FR",
        [SystemLanguage.Japanese] = "JA",
        [SystemLanguage.Korean] = "KO",
        [SystemLanguage.Spanish] = "ES",
        [KeySystemLanguage] = KeyLanguage,
    };

    // The process's tables and selection; a test host's scope gets its own, so hosts of parallel tests keep theirs.
    private static readonly ProcessWide<State> Current = new(static () => new State());

    /// <summary>Device language to language code.</summary>
    public static IReadOnlyDictionary<SystemLanguage, string> LanguageCodes => Codes;

    /// <summary>The selected language as a reactive value: views that read it recompute when it is written.</summary>
    public static LanguageSelection SelectedLangAtom => Current.Value.Selection;

    /// <summary>Where the selection is kept and what the device reports; set before <see cref="Configure"/>.</summary>
    public static LocalizationEnvironment Environment
    {
        get => Current.Value.Environment;
        set
        {
            Current.Value.Environment = value ?? throw new ArgumentNullException(nameof(value));
            SelectedLangAtom.Invalidate();
        }
    }

    /// <summary>The stored language code; empty when none is stored. Writing stores it at once.</summary>
    public static string SelectedLang
    {
        get => SelectedLangAtom.Value;
        set => SelectedLangAtom.Value = value;
    }

    public static string CurrentLanguage => SelectedLang;

    /// <summary>The language codes found in the tables, in order of first appearance.</summary>
    public static IReadOnlyList<string> Languages => Current.Value.Languages;

    /// <summary>
    /// Builds every table from the assets at <paramref name="paths"/> of the label's cache, selects
    /// a language when none is stored yet, and installs the lookup for the screens. Replacements
    /// added before are discarded.
    /// </summary>
    public static void Configure(ICache<LocalizationTable> cache, IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(paths);

        var loaded = new List<LocalizationTable>();
        foreach (var path in paths)
        {
            loaded.Add(cache.Get(path));
        }

        loaded.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));

        var languageSet = new List<string>();
        var keyTables = new List<LocalizationTable>();
        var keyCount = 0;
        foreach (var table in loaded)
        {
            if (!languageSet.Contains(table.Lang, StringComparer.Ordinal))
            {
                languageSet.Add(table.Lang);
            }

            if (string.Equals(table.Lang, KeyLanguage, StringComparison.Ordinal))
            {
                keyTables.Add(table);
                keyCount += table.Values.Count;
            }
        }

        var newTables = new Dictionary<string, LocalizationTable?[]>(StringComparer.Ordinal);
        var newSearch = new SpanHashMap<LocalizationTextLink>((int)(keyCount * 1.2f));
        for (var slot = 0; slot < keyTables.Count; slot++)
        {
            var keys = keyTables[slot].Values;
            for (var position = 0; position < keys.Count; position++)
            {
                var key = keys[position];
                if (key != null)
                {
                    newSearch.Add(key, new LocalizationTextLink(slot, position));
                }
            }
        }

        foreach (var lang in languageSet)
        {
            newTables[lang] = new LocalizationTable?[keyTables.Count];
        }

        foreach (var table in loaded)
        {
            var slot = keyTables.FindIndex(k => string.Equals(k.Page, table.Page, StringComparison.Ordinal));
            if (slot < 0)
            {
                Log.Error("Localization table '" + table.Name + "' has no key table for page '" + table.Page + "'");
                continue;
            }

            newTables[table.Lang][slot] = table;
        }

        var state = Current.Value;
        if (!state.Environment.KeyLanguageSelectable)
        {
            languageSet.Remove(KeyLanguage);
        }

        state.Tables = newTables;
        state.Search = newSearch;
        state.Replacements = null;
        state.Languages = languageSet;

        if (string.IsNullOrEmpty(SelectedLang))
        {
            var device = GetDefaultSystemCode();
            SelectedLang = languageSet.Contains(device, StringComparer.Ordinal) ? device : FallbackLanguage;
        }

        TextLookup.Localize = Localize;
    }

    /// <summary>The text of <paramref name="key"/>; a key without text is logged and returned as it is.</summary>
    public static string Localize(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return TryLocalize(key, out var text) ? text : Missing(key);
    }

    /// <summary>The stored text of <paramref name="key"/>; only a missing key makes a new string.</summary>
    public static string Localize(ReadOnlySpan<char> key) => TryLocalize(key, out var text) ? text : Missing(key.ToString());

    /// <summary>Looks the key up in the current language, then in English, without logging.</summary>
    public static bool TryLocalize(ReadOnlySpan<char> key, out string text) =>
        TryGetText(key, CurrentLanguage, out text) || TryGetText(key, FallbackLanguage, out text);

    /// <summary>Looks the key up in the current language only, without fallback or logging.</summary>
    public static bool TryGetTextInCurrentLanguage(ReadOnlySpan<char> key, out string text) => TryGetText(key, CurrentLanguage, out text);

    /// <summary>From now on (until the next <see cref="Configure"/>) lookups of <paramref name="oldKey"/> look <paramref name="newKey"/> up instead.</summary>
    public static void AddKeyReplacement(string oldKey, string newKey)
    {
        ArgumentNullException.ThrowIfNull(oldKey);
        ArgumentNullException.ThrowIfNull(newKey);
        var replacements = Current.Value.Replacements ??= new SpanHashMap<LocalizationKeyReplacement>(10);
        if (replacements.ContainsKey(oldKey))
        {
            Log.Error("Localization key replacement for " + oldKey + " already exist");
        }

        replacements.Add(oldKey, new LocalizationKeyReplacement(newKey));
    }

    /// <summary>The code of the device's language.</summary>
    public static string GetDefaultSystemCode() => GetCodeBySystemLanguage(Current.Value.Environment.DeviceLanguage);

    /// <summary>The code of <paramref name="language"/>; "EN" for a language without tables of its own.</summary>
    public static string GetCodeBySystemLanguage(SystemLanguage language) =>
        Codes.TryGetValue(language, out var code) ? code : FallbackLanguage;

    private static bool TryGetText(ReadOnlySpan<char> key, string lang, out string text)
    {
        text = string.Empty;
        var state = Current.Value;
        if (state.Replacements is { } replacements && replacements.TryGetValue(key, out var replacement))
        {
            key = replacement.NewKey;
        }

        if (!state.Tables.TryGetValue(lang, out var languageTables) || !state.Search.TryGetValue(key, out var link))
        {
            return false;
        }

        if ((uint)link.TableIndex >= (uint)languageTables.Length || languageTables[link.TableIndex] is not { } table)
        {
            return false;
        }

        // A table shorter than its page's key table simply has no text for the keys past its end.
        var values = table.Values;
        if ((uint)link.ValueIndex >= (uint)values.Count || string.IsNullOrEmpty(values[link.ValueIndex]))
        {
            return false;
        }

        text = values[link.ValueIndex]!;
        return true;
    }

    private static string Missing(string key)
    {
        Log.Error("Localization key '" + key + "' not exists");
        return key;
    }

    /// <summary>
    /// The selected language: reading gives the stored preference (read again after every write
    /// or <see cref="Invalidate"/>, kept in between so that lookups do not touch the store), and
    /// writing stores it and notifies readers.
    /// </summary>
    public sealed class LanguageSelection : IReadable<string>
    {
        private readonly Atom<int> version = new();
        private string? cached;

        internal LanguageSelection()
        {
        }

        public string Value
        {
            get
            {
                _ = version.Value;
                return cached ??= Environment.ReadSelectedLanguage() ?? string.Empty;
            }

            set
            {
                ArgumentNullException.ThrowIfNull(value);
                Environment.WriteSelectedLanguage(value);
                Invalidate();
            }
        }

        /// <summary>Makes the next read go to the store, and tells readers the value may have changed.</summary>
        public void Invalidate()
        {
            cached = null;
            version.Invalidate();
        }
    }

    private sealed class State
    {
        // Until the boot hands over the application platform: the process's preferences, an English device, a release build.
        public LocalizationEnvironment Environment { get; set; } = LocalizationEnvironment.FromPreferences(null, SystemLanguage.English, keyLanguageSelectable: false);

        public Dictionary<string, LocalizationTable?[]> Tables { get; set; } = new(StringComparer.Ordinal);

        public SpanHashMap<LocalizationTextLink> Search { get; set; } = new(0);

        public SpanHashMap<LocalizationKeyReplacement>? Replacements { get; set; }

        public List<string> Languages { get; set; } = new();

        public LanguageSelection Selection { get; } = new();
    }
}

/// <summary>Where a key's text sits: the page's slot and the position in the page.</summary>
public readonly record struct LocalizationTextLink(int TableIndex, int ValueIndex);

/// <summary>The key looked up in place of a replaced one.</summary>
public readonly record struct LocalizationKeyReplacement(string NewKey);
