/*
 * Measures turning the base config texts into a GameDef and validating it. Setup reads the files
 * once into an in-memory cache, and each measured call parses from that cache.
 */
using BenchmarkDotNet.Attributes;
using Game.Domain;
using Game.Domain.Defs;
using Korvane.DirtyDataEditor;
using Korvane.Platform.Assets;
using Korvane.Platform.Logging;

namespace Korvane.Bench.Domain;

/// <summary>The whole default content read into the game's definitions and checked, as at start-up.</summary>
[MemoryDiagnoser]
public class DefaultContentLoadBenchmark
{
    private readonly TextCache cache = new();
    private readonly GameDefValidationAsset validation = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.MinimumLevel = LogLevel.Warning;
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "Configs", "base");
        foreach (var file in Directory.GetFiles(folder, "*.txt"))
        {
            // The address is the file name without its extension under a fixed prefix, so x.txt is
            // stored as Configs/base/x.
            var address = "Configs/base/" + Path.GetFileNameWithoutExtension(file);
            cache.Add(address, File.ReadAllText(file));
        }

        // One load before measuring ends the run if the content produced load warnings, and the
        // exception lists them one per line.
        var def = LoadAndValidate();
        if (def.LoadWarnings.Count != 0)
        {
            throw new InvalidOperationException(string.Join("\n", def.LoadWarnings));
        }
    }

    [Benchmark]
    public GameDef LoadAndValidate()
    {
        var def = (GameDef)validation.Parse(cache);
        var report = new DirtyDataValidationReport();
        validation.Validate(def, report);
        return def;
    }

    private sealed class TextCache : IEnumerableCache<TextAsset>
    {
        private readonly Dictionary<string, TextAsset> texts = new(StringComparer.Ordinal);

        public void Add(string path, string text) => texts[path] = new TextAsset(path, text);

        /// <summary>
        /// An address that was not added throws KeyNotFoundException, and keys compare ordinally,
        /// so case matters.
        /// </summary>
        public TextAsset Get(string path) => texts[path];

        public IEnumerable<string> EnumeratePaths() => texts.Keys;
    }
}
