/*
 * Serves definition texts from memory, keyed by case-sensitive path, and is filled by hand or from
 * the catalogue in the test output. For the latter, the catalogue entries labelled "Configs" are
 * picked first, then each file is stored under its address, not its disk path.
 */
using Korvane;
using Korvane.Platform.Assets;

namespace Korvane.TestSupport;

/// <summary>Definition texts by path, as the label cache offers them after preloading.</summary>
public sealed class TextCache : IEnumerableCache<TextAsset>
{
    private readonly Dictionary<string, TextAsset> texts = new(StringComparer.Ordinal);

    public TextCache Add(string path, string text)
    {
        // The indexer replaces an earlier text at the same path, so a test can override one entry
        // of the default content.
        texts[path] = new TextAsset(path, text);
        return this;
    }

    /// <summary>
    /// An unknown path throws KeyNotFoundException.
    /// </summary>
    public TextAsset Get(string path) => texts[path];

    public IEnumerable<string> EnumeratePaths() => texts.Keys;

    /// <summary>The default content's definition files, read from the content folder copied beside the tests.</summary>
    public static TextCache DefaultContent()
    {
        var cache = new TextCache();
        foreach (var (address, file) in DefaultContentFiles())
        {
            // Decoding the bytes directly keeps a leading byte order mark, which File.ReadAllText
            // would drop.
            cache.Add(address, System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(file)));
        }

        return cache;
    }

    /// <summary>
    /// Runs lazily: a missing or malformed catalogue throws on enumeration, not at the call.
    /// </summary>
    public static IEnumerable<(string Address, string File)> DefaultContentFiles()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(folder, "catalogue.json")), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var entry in doc.RootElement.GetProperty("assets").EnumerateArray())
        {
            var labels = entry.TryGetProperty("labels", out var l) ? l.EnumerateArray().Select(x => x.GetString()).ToList() : [];
            if (!labels.Contains("Configs"))
            {
                continue;
            }

            var address = entry.GetProperty("address").GetString()!;
            // Without "file" the address doubles as the relative path: "a/b.json" is read from
            // content/a/b.json.
            var file = entry.TryGetProperty("file", out var f) ? f.GetString()! : address;
            yield return (address, Path.Combine(folder, file));
        }
    }
}
