using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Game.Domain;
using Game.Domain.Defs;
using Korvane.Platform.Assets;
using Korvane.Platform.Logging;

namespace Korvane.Bench.Domain;

/// <summary>
/// The definitions read and checked as at start-up, from the default content and from sets ten and
/// a hundred times larger: every record of every file repeated under new keys, each copy naming
/// the same records as its original. Loading is linear when the time per megabyte stays flat
/// across the three; the set-up prints each set's size so that the figure can be worked out.
/// </summary>
[MemoryDiagnoser]
public class DefinitionScaleBenchmark
{
    private static readonly Regex RecordStart = new("(?m)^(?=---)", RegexOptions.Compiled);
    private static readonly Regex KeyLine = new("(?m)^key: \"([^\"]*)\"", RegexOptions.Compiled);

    private Cache cache = null!;

    [Params(1, 10, 100)]
    public int Scale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Error;
        cache = new Cache();
        long chars = 0;
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "Configs", "base");
        foreach (var file in Directory.GetFiles(folder, "*.txt"))
        {
            var text = Scaled(File.ReadAllText(file), Scale);
            chars += Encoding.UTF8.GetByteCount(text);
            cache.Add("Configs/base/" + Path.GetFileNameWithoutExtension(file), text);
        }

        var def = Load();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "// scale {0}: {1:F3} MB of definitions, {2} minerals, {3} collectible cards", Scale, chars / 1e6, def.Minerals.Count, def.CollectibleCards.Count));
    }

    [Benchmark]
    public GameDef Load()
    {
        var def = GameDef.FromCache(cache);
        DefinitionChecks.Run(def);
        return def;
    }

    /// <summary>The text with each record repeated <paramref name="scale"/> times in all, the copies keyed "key__n".</summary>
    internal static string Scaled(string text, int scale)
    {
        if (scale <= 1)
        {
            return text;
        }

        var records = RecordStart.Split(text).Where(r => r.Trim().Length > 0).ToList();
        var builder = new StringBuilder(text.Length * scale);
        builder.Append(text);
        for (var copy = 1; copy < scale; copy++)
        {
            foreach (var record in records)
            {
                builder.Append('\n').Append(KeyLine.Replace(record, m => "key: \"" + m.Groups[1].Value + "__" + copy.ToString(CultureInfo.InvariantCulture) + "\""));
            }
        }

        return builder.ToString();
    }

    private sealed class Cache : IEnumerableCache<TextAsset>
    {
        private readonly Dictionary<string, TextAsset> texts = new(StringComparer.Ordinal);

        public void Add(string path, string text) => texts[path] = new TextAsset(path, text);

        public TextAsset Get(string path) => texts[path];

        public IEnumerable<string> EnumeratePaths() => texts.Keys;
    }
}
