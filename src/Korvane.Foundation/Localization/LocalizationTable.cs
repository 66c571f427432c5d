using System.Text.Json;
using Korvane.Platform.Assets;

namespace Korvane.Localization;

/// <summary>
/// One page of texts in one language. Position i of a language table is the text of the key at
/// position i of the same page's key table (language "KEY"). A missing text is null.
/// </summary>
public sealed class LocalizationTable
{
    /// <summary>The asset label of every localization table.</summary>
    public const string Label = "Localizations";

    /// <summary>The catalogue kind of a localization table file.</summary>
    public const string Kind = "localization";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private string page;
    private string lang;
    private string?[] values;

    public LocalizationTable(string name, string page, string lang, string?[] values)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        this.page = page ?? throw new ArgumentNullException(nameof(page));
        this.lang = lang ?? throw new ArgumentNullException(nameof(lang));
        this.values = values ?? throw new ArgumentNullException(nameof(values));
    }

    /// <summary>The asset name (the last segment of its address); tables are ordered by it.</summary>
    public string Name { get; }

    public string Page => page;

    public string Lang => lang;

    public IReadOnlyList<string?> Values => values;

    public void SetPage(string newPage) => page = newPage ?? throw new ArgumentNullException(nameof(newPage));

    public void SetLang(string newLang) => lang = newLang ?? throw new ArgumentNullException(nameof(newLang));

    public void SetValues(string?[] newValues) => values = newValues ?? throw new ArgumentNullException(nameof(newValues));

    /// <summary>Every array of texts is acceptable.</summary>
    public static bool ValidateValues(string?[] candidate) => true;

    /// <summary>
    /// The tables of a cache of text assets (the catalogue's plain "text" entries of the label),
    /// each read once on its first request; a malformed file fails its request.
    /// </summary>
    public static ICache<LocalizationTable> FromTextAssets(ICache<TextAsset> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        return new TextTableCache(texts);
    }

    /// <summary>Teaches a content catalogue the "localization" kind, whose assets load as tables directly.</summary>
    public static void RegisterKind(AssetKindRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Kind, typeof(LocalizationTable), file =>
        {
            try
            {
                return Parse(file.Address, new TextAsset(file.Address, file.ReadAllBytes()).Text);
            }
            catch (FormatException e)
            {
                throw new InvalidDataException(e.Message, e);
            }
        });
    }

    /// <summary>
    /// Reads a table file: a JSON object with "page", "lang" and "values" (texts or null). The
    /// table's name is the last segment of <paramref name="address"/>. A fault is a
    /// <see cref="FormatException"/> naming the address.
    /// </summary>
    public static LocalizationTable Parse(string address, string json)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException(address + ": not valid JSON: " + e.Message, e);
        }

        using (document)
        {
            try
            {
                return Read(address, document.RootElement);
            }
            catch (InvalidOperationException) when (JsonTextCheck.Locate(document.RootElement) is { } where)
            {
                throw new FormatException(address + ": '" + where + "' " + JsonTextCheck.Problem);
            }
        }
    }

    private static LocalizationTable Read(string address, JsonElement top)
    {
        if (top.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException(address + ": the top level must be an object");
        }

        foreach (var property in top.EnumerateObject())
        {
            if (property.Name is not ("page" or "lang" or "values"))
            {
                throw new FormatException(address + ": unknown key '" + property.Name + "'");
            }
        }

        var page = ReadText(top, "page", address);
        var lang = ReadText(top, "lang", address);
        if (!top.TryGetProperty("values", out var valuesElement) || valuesElement.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException(address + ": \"values\" must be an array");
        }

        var values = new string?[valuesElement.GetArrayLength()];
        var i = 0;
        foreach (var item in valuesElement.EnumerateArray())
        {
            values[i] = item.ValueKind switch
            {
                JsonValueKind.String => item.GetString(),
                JsonValueKind.Null => null,
                _ => throw new FormatException(address + ": values[" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "] must be a text or null"),
            };
            i++;
        }

        return new LocalizationTable(address[(address.LastIndexOf('/') + 1)..], page, lang, values);
    }

    public override string ToString() => Name;

    private sealed class TextTableCache : ICache<LocalizationTable>
    {
        private readonly ICache<TextAsset> texts;
        private readonly Dictionary<string, LocalizationTable> read = new(StringComparer.Ordinal);

        public TextTableCache(ICache<TextAsset> texts) => this.texts = texts;

        public LocalizationTable Get(string path)
        {
            ArgumentNullException.ThrowIfNull(path);
            if (!read.TryGetValue(path, out var table))
            {
                table = Parse(path, texts.Get(path).Text);
                read[path] = table;
            }

            return table;
        }
    }

    private static string ReadText(JsonElement top, string key, string address) =>
        top.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(value.GetString())
            ? value.GetString()!
            : throw new FormatException(address + ": \"" + key + "\" must be a non-empty text");
}
