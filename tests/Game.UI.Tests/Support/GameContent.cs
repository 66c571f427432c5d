using System.Text.Json;
using System.Text.RegularExpressions;
using Korvane.UI;

namespace Game.UI.Tests.Support;

/// <summary>
/// The repository's content as the game reads it for screens: the catalogue's entries, the view
/// assets of label "UI", the localization tables by language, the sprite files and the fonts.
/// </summary>
public static partial class GameContent
{
    private static readonly JsonDocumentOptions Json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly Lazy<IReadOnlyList<Entry>> CatalogueEntries = new(ReadCatalogue);

    public static string Folder => RepositoryContent.Folder;

    public sealed record Entry(string Address, string File, IReadOnlyList<string> Labels);

    public static IReadOnlyList<Entry> Catalogue => CatalogueEntries.Value;

    /// <summary>
    /// Every screen asset: the entries with the label "UI", in catalogue order, but for the kit's
    /// fragments, which are laid out inside the assets that include them, and node templates that
    /// no view binds (the reward particle).
    /// </summary>
    public static IEnumerable<string> ScreenAssets => Catalogue
        .Where(static e => e.Labels.Contains("UI") && !e.Address.StartsWith("ui/_kit/", StringComparison.Ordinal) && NamesAView(e.File))
        .Select(static e => e.Address);

    private static bool NamesAView(string file)
    {
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(Path.Combine(Folder, file)), Json);
        return doc.RootElement.TryGetProperty("view", out _);
    }

    /// <summary>The font files of the window, in its fallback order.</summary>
    public static IReadOnlyList<string> Fonts { get; } =
        ["fonts/Inter-Regular.ttf", "fonts/NotoSansJP-Regular.ttf", "fonts/NotoSansKR-Regular.ttf"];

    /// <summary>A reader of the view assets the catalogue lists, as the program reads them.</summary>
    public static ViewAssetLoader Loader()
    {
        var files = Catalogue.ToDictionary(static e => e.Address, static e => e.File, StringComparer.Ordinal);
        return new ViewAssetLoader(address => files.TryGetValue(address, out var file) ? System.IO.File.ReadAllText(Path.Combine(Folder, file)) : null);
    }

    /// <summary>Whether the sprite the screens name (as "icons/coins") has its file.</summary>
    public static bool SpriteExists(string sprite) => System.IO.File.Exists(Path.Combine(Folder, "sprites", sprite + ".png"));

    /// <summary>The languages the tables have texts in (the key tables left out).</summary>
    public static IReadOnlyList<string> Languages => Tables.Keys.Where(static l => l != "KEY").Order(StringComparer.Ordinal).ToList();

    /// <summary>The texts of every page by language and key; a language without a text falls back to English.</summary>
    public static Dictionary<string, string> Texts(string language)
    {
        var result = new Dictionary<string, string>(Tables["EN"], StringComparer.Ordinal);
        foreach (var (key, text) in Tables[language])
        {
            if (text.Length > 0)
            {
                result[key] = text;
            }
        }

        return result;
    }

    /// <summary>The keys of the currencies the default content defines.</summary>
    public static IReadOnlyList<string> CurrencyKeys { get; } = CurrencyKey()
        .Matches(System.IO.File.ReadAllText(Path.Combine(RepositoryContent.Folder, "Configs", "base", "currencies.txt")))
        .Select(static m => m.Groups[1].Value).ToList();

    [GeneratedRegex("^key:\\s*\"([^\"]+)\"", RegexOptions.Multiline)]
    private static partial Regex CurrencyKey();

    private static readonly Lazy<Dictionary<string, Dictionary<string, string>>> TablesByLanguage = new(ReadTables);

    private static Dictionary<string, Dictionary<string, string>> Tables => TablesByLanguage.Value;

    private static Dictionary<string, Dictionary<string, string>> ReadTables()
    {
        var tables = Catalogue.Where(static e => e.Labels.Contains("Localizations"))
            .Select(static e => Read(System.IO.File.ReadAllText(Path.Combine(Folder, e.File))))
            .ToList();
        var result = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var keys in tables.Where(static t => t.Lang == "KEY"))
        {
            foreach (var table in tables.Where(t => t.Page == keys.Page && t.Lang != "KEY"))
            {
                if (!result.TryGetValue(table.Lang, out var texts))
                {
                    result[table.Lang] = texts = new Dictionary<string, string>(StringComparer.Ordinal);
                }

                for (var i = 0; i < keys.Values.Length && i < table.Values.Length; i++)
                {
                    texts[keys.Values[i]] = table.Values[i];
                }
            }
        }

        return result;

        static (string Page, string Lang, string[] Values) Read(string text)
        {
            using var doc = JsonDocument.Parse(text, Json);
            var root = doc.RootElement;
            return (root.GetProperty("page").GetString()!, root.GetProperty("lang").GetString()!, root.GetProperty("values").EnumerateArray().Select(static v => v.GetString() ?? string.Empty).ToArray());
        }
    }

    private static IReadOnlyList<Entry> ReadCatalogue()
    {
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(Path.Combine(Folder, "catalogue.json")), Json);
        return doc.RootElement.GetProperty("assets").EnumerateArray().Select(static e =>
        {
            var address = e.GetProperty("address").GetString()!;
            var file = e.TryGetProperty("file", out var f) ? f.GetString()! : address;
            var labels = e.TryGetProperty("labels", out var l) ? l.EnumerateArray().Select(static x => x.GetString()!).ToArray() : [];
            return new Entry(address, file, labels);
        }).ToList();
    }
}
