using System.Text.Json;
using Korvane.Collections;
using Korvane.Localization;
using Korvane.Platform.Screens;

namespace Game.UI.Tests.Support;

/// <summary>
/// The localization service configured, as the boot does it, with every table the catalogue lists
/// under the label "Localizations", starting in English. Disposing empties the service and puts the
/// screens' text lookup and the language store back as they were.
/// </summary>
public sealed class RepositoryLocalization : IDisposable
{
    // Opened before anything else is made and closed last: the tables it configures stay with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    public static readonly string[] Languages = ["EN", "RU", "DE", "FR", "JA", "KO", "ES"];

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly Lazy<IReadOnlyDictionary<string, LocalizationTable>> AllTables = new(ReadTables);

    private readonly LocalizationEnvironment previousEnvironment = LocalizationService.Environment;
    private readonly Func<string, string?>? previousLookup = TextLookup.Localize;

    public RepositoryLocalization(string language = "EN")
    {
        LocalizationService.Environment = LocalizationEnvironment.InMemory(stored: language);
        var tables = Tables;
        LocalizationService.Configure(new FuncCache<LocalizationTable>(p => tables[p]), tables.Keys);
    }

    /// <summary>The catalogue's tables by address.</summary>
    public static IReadOnlyDictionary<string, LocalizationTable> Tables => AllTables.Value;

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/> as the tables hold it, without fallback; null when it has none.</summary>
    public static string? TextIn(string language, string key)
    {
        foreach (var keys in Tables.Values.Where(t => t.Lang == LocalizationService.KeyLanguage))
        {
            var position = keys.Values.ToList().IndexOf(key);
            if (position < 0)
            {
                continue;
            }

            var table = Tables.Values.FirstOrDefault(t => t.Page == keys.Page && t.Lang == language);
            return table is not null && position < table.Values.Count && !string.IsNullOrEmpty(table.Values[position]) ? table.Values[position] : null;
        }

        return null;
    }

    public void Dispose()
    {
        LocalizationService.Environment = LocalizationEnvironment.InMemory();
        LocalizationService.Configure(new FuncCache<LocalizationTable>(_ => throw new InvalidOperationException()), Array.Empty<string>());
        LocalizationService.Environment = previousEnvironment;
        TextLookup.Localize = previousLookup;
        processScope.Dispose();
    }

    private static Dictionary<string, LocalizationTable> ReadTables()
    {
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "catalogue.json")), JsonOptions);
        var tables = new Dictionary<string, LocalizationTable>(StringComparer.Ordinal);
        foreach (var entry in catalogue.RootElement.GetProperty("assets").EnumerateArray())
        {
            if (entry.TryGetProperty("labels", out var labels) && labels.EnumerateArray().Any(l => l.GetString() == LocalizationTable.Label))
            {
                var address = entry.GetProperty("address").GetString()!;
                var file = Path.Combine(RepositoryContent.Folder, entry.GetProperty("file").GetString()!);
                tables.Add(address, LocalizationTable.Parse(address, File.ReadAllText(file)));
            }
        }

        return tables;
    }
}
