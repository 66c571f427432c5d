/*
 * Supplies the feature tests with a model wired to in-memory services: a saved-data tree, an
 * analytics recorder, a dictionary-backed variant provider, preferences and a settable play time.
 * FeaturesFixture owns them and passes them to a new Features model on each Start. From the second
 * Start on, the saved tree is first written out and read back, so only its serialized state
 * crosses the restart. UserData, Repo and Shared are then new objects, and a reference taken
 * earlier still points at the old ones.
 */
using Korvane.Analytics;
using Korvane.Collections;
using Korvane.DirtyDataEditor;
using Korvane.FeatureToggles;
using Korvane.Platform.Preferences;
using Korvane.Platform.Random;
using Korvane.Platform.Reactive;
using Korvane.UserData;
using MessagePack;
using System.Buffers;

namespace Korvane.Foundation.Tests.FeatureToggles;

public sealed class FeatureGameData : UdObject
{
    public FeatureGameData(UdArgs args)
        : base(args)
    {
        Features = new UdFeaturesRepo(Child("features"));
    }

    public UdFeaturesRepo Features { get; }
}

public sealed class FeatureUserData : IUserDataService
{
    public UdRoot<FeatureGameData> Tree { get; } = new(a => new FeatureGameData(a));

    public UdRoot Root => Tree;

    /// <summary>
    /// Saving does nothing here; FeaturesFixture.Reload carries the saved state over instead.
    /// </summary>
    public void SaveUserData()
    {
    }
}

public sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Name, AnalyticsArg[] Args)> Events { get; } = new();

    /// <summary>Each event as name, key and value of its one argument.</summary>
    public IEnumerable<string> Texts => Events.Select(e => e.Name + ":" + string.Join(",", e.Args.Select(a => a.Key + "=" + a.Value)));

    /// <summary>
    /// ToArray keeps the arguments as they were at the moment of sending.
    /// </summary>
    public void Send(IAnalyticsEvent evt) => Events.Add((evt.Name, evt.Args.ToArray()));

    public void Send(string name, params AnalyticsArg[] args) => Events.Add((name, args));

    public void Flush()
    {
    }
}

public sealed class MapProvider : IFeatureVariantProvider
{
    public Dictionary<string, string> Strings { get; } = new();

    public bool TryGetVariantsString(string feature, out string variants) => Strings.TryGetValue(feature, out variants!);
}

/// <summary>
/// One player's device across starts: the saved tree, the preferences and the play time stay, while
/// each <see cref="Start"/> builds a fresh model as a new process would.
/// </summary>
public sealed class FeaturesFixture : IDisposable
{
    private readonly List<LifetimeController> starts = new();

    public FeaturesFixture(string definitions)
    {
        Defs = new LookupCollection<FeatureDef>(DirtyDataParser.ParseList<FeatureDef>(definitions), d => d.key);
    }

    public LookupCollection<FeatureDef> Defs { get; }

    public FeatureUserData UserData { get; private set; } = new();

    /// <summary>
    /// Resolved through UserData on each access, so after Reload it yields the repository of the
    /// new tree.
    /// </summary>
    public UdFeaturesRepo Repo => UserData.Tree.Value.Features;

    public MapProvider Provider { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public AppSharedFormulaContext Shared { get; private set; } = new();

    public InMemoryPreferences Preferences { get; } = new();

    public int PlaytimeMinutes { get; set; }

    public string? Platform { get; set; } = GamePlatform.ANDROID_PROD;

    /// <summary>Builds the model as the module does; <paramref name="configure"/> runs the start-up assignment.</summary>
    public Features Start(bool configure = true, int pick = 0)
    {
        // The first Start uses the tree as it stands, so data seeded beforehand reaches the model
        // without a serialization round trip.
        if (starts.Count > 0)
        {
            Reload();
        }

        var lifetime = new LifetimeController();
        starts.Add(lifetime);
        Shared = new AppSharedFormulaContext();
        var features = new Features(lifetime.Lifetime, Shared)
        {
            PlatformSource = () => Platform,
            PreferencesSource = () => Preferences,
            PlaytimeStats = new Playtime(this),
        };
        features.Inject(Analytics, Defs, Provider, UserData, Repo);
        if (configure)
        {
            // Makes the random choice predictable: pick is an offset from min, held below the
            // exclusive max. For a range of 0 to 3, pick 1 gives 1 and pick 5 gives 2. It is in
            // force only while Configure runs.
            using (EngineRandom.Use(new FakeRandom { NextIntInRange = (min, max) => Math.Min(min + pick, max - 1) }))
            {
                features.Configure();
            }
        }

        return features;
    }

    /// <summary>Writes the saved tree and reads it into a fresh one, as a restart of the game does.</summary>
    public void Reload()
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        UserData.Tree.Value.Serialize(ref writer, MessagePackSerializerOptions.Standard);
        // The writer buffers its output, so without the flush WrittenMemory could lack the end of
        // the data.
        writer.Flush();
        UserData = new FeatureUserData();
        var reader = new MessagePackReader(buffer.WrittenMemory);
        UserData.Tree.Value.Deserialize(ref reader, MessagePackSerializerOptions.Standard);
    }

    /// <summary>
    /// Null when the key has no saved entry, which is how a test sees that an assignment was
    /// removed.
    /// </summary>
    public string? SavedVariant(string key) => Repo.Lookup.TryGetValue(key, out var data) ? data.Variant.Value : null;

    public int TimesChanged(string key) => Repo.Lookup.Get(key).TimesChanged.Value;

    public void Dispose()
    {
        // Models from earlier starts keep their lifetimes through later ones; they end only here.
        foreach (var start in starts)
        {
            start.Dispose();
        }
    }

    private sealed class Playtime(FeaturesFixture fixture) : IPlaytimeStats
    {
        /// <summary>
        /// Reads the fixture each time, so play time can advance after Start.
        /// </summary>
        public int PlaytimeMinutes => fixture.PlaytimeMinutes;
    }
}
