/*
 * Measures how much a transactional command costs while a keyed model collection is attached to
 * the data it changes. Setup fills a data root, builds the collection over its Minerals dictionary
 * and registers two command handlers on an App. The benchmarks then send index-only commands
 * through that App. Each handler turns the index into a key and edits the same BenchGameData
 * instance the collection was built on. State carries over from one invocation to the next, and
 * Cleanup ends the lifetime and clears the static App.Current.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Collections;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UserData;

namespace Korvane.Bench.Models;

/// <summary>
/// Commands committed through the hub against a saved tree of about 10,000 nodes, one dictionary of
/// which (200 entries) is mirrored by a keyed model collection. Each invocation commits 1,000 commands,
/// so the reported mean and allocation are per command.
/// </summary>
[MemoryDiagnoser]
public class KeyedCollectionCommitBenchmark
{
    /// <summary>
    /// Used both as the loop count and as OperationsPerInvoke. The two must stay equal, or the
    /// per-command figures are divided by the wrong number.
    /// </summary>
    private const int Commands = 1000;
    /// <summary>
    /// With 1,000 commands and i % 200 as the index, an invocation visits every mineral exactly
    /// five times.
    /// </summary>
    private const int Minerals = 200;
    /// <summary>
    /// Fills out the tree without touching the mirrored dictionary. Each entry is one object with
    /// four values, so 1,800 fillers and 200 minerals give (1,800 + 200) × 5 = 10,000 nodes, plus
    /// the root object and its two dictionaries.
    /// </summary>
    private const int FillerEntries = 1800;

    private App app = null!;
    private UdRoot<BenchGameData> root = null!;
    private LifetimeController lifetime = null!;
    private BenchMineralsModel collection = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = new UdRoot<BenchGameData>(a => new BenchGameData(a));
        // One array, m0 to m199, feeds the dictionary, the definitions and both handlers, so an
        // index means the same entry in all of them.
        var keys = Enumerable.Range(0, Minerals).Select(i => "m" + i).ToArray();
        // All seeding happens in one scope, which is closed before the collection model is built
        // over the data.
        using (root.BeginTransactionScope("seed"))
        {
            foreach (var key in keys)
            {
                root.Value.Minerals.Create(key);
            }

            for (var i = 0; i < FillerEntries; i++)
            {
                root.Value.Filler.Create("f" + i);
            }
        }

        lifetime = new LifetimeController();
        // There is one definition per dictionary key, looked up by the same string, so each saved
        // entry can be paired with its definition.
        var defs = new LookupCollection<BenchMineralDef>(keys.Select(k => new BenchMineralDef(k)).ToList(), d => d.Key);
        // The factory is set in the object initializer, ahead of Initialize, so it is in place by
        // the time the collection starts building entry models.
        collection = new BenchMineralsModel(lifetime.Lifetime, defs, root.Value.Minerals)
        {
            Factory = static (lt, def, data) => new BenchMineralModel(lt, def, data),
        };
        collection.Initialize();

        app = new App(GamePlatform.EDITOR, new GlobalKey<NavigatorState>(), new GlobalKey<NavigatorState>());
        // App.Current is static and outlives this object, so Cleanup has to set it back to null.
        App.Current = app;
        app.SetUserDataService(new BenchUserDataService(root));
        // Handlers are registered by command type and get the live data object, so their edits
        // land in the tree the collection watches.
        app.RegisterCommandHandler(typeof(RaiseLevelCommand), new RaiseLevelCommandHandler(root.Value, keys));
        app.RegisterCommandHandler(typeof(ReplaceMineralCommand), new ReplaceMineralCommandHandler(root.Value, keys));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Ends the lifetime that was handed to the collection in Setup.
        lifetime.Dispose();
        App.Current = null;
    }

    /// <summary>The common command: one saved value of one entry changes; the key set stays, no pass runs.</summary>
    [Benchmark(OperationsPerInvoke = Commands)]
    public void ChangeOneValue()
    {
        // Levels are not reset between invocations: each one adds 5 to every mineral, so later
        // iterations start from higher values but do the same amount of work.
        for (var i = 0; i < Commands; i++)
        {
            app.ExecuteWithTransaction(new RaiseLevelCommand(i % Minerals));
        }
    }

    /// <summary>The key set changes at every commit: one entry is replaced, so the pass drops one model and builds one.</summary>
    [Benchmark(OperationsPerInvoke = Commands)]
    public void ReplaceOneEntry()
    {
        // Each command puts back the key it removed, so the dictionary holds 200 entries again
        // after every command and the key array stays valid for the next round.
        for (var i = 0; i < Commands; i++)
        {
            app.ExecuteWithTransaction(new ReplaceMineralCommand(i % Minerals));
        }
    }
}

public sealed class BenchMineralDef
{
    public BenchMineralDef(string key) => Key = key;

    public string Key { get; }
}

/// <summary>
/// One saved mineral, made of four child values under this object. Only Level is changed by the
/// commands; the others add to the size of the tree.
/// </summary>
public sealed class BenchMineralData : UdObject
{
    public BenchMineralData(UdArgs args)
        : base(args)
    {
        Level = new UdValue<int>(Child("level"));
        Mastery = new UdValue<int>(Child("mastery"));
        Hits = new UdValue<long>(Child("hits"));
        Seen = new UdValue<bool>(Child("seen"));
    }

    public UdValue<int> Level { get; }

    public UdValue<int> Mastery { get; }

    public UdValue<long> Hits { get; }

    public UdValue<bool> Seen { get; }
}

public sealed class BenchFillerData : UdObject
{
    public BenchFillerData(UdArgs args)
        : base(args)
    {
        A = new UdValue<int>(Child("a"));
        B = new UdValue<int>(Child("b"));
        C = new UdValue<long>(Child("c"));
        D = new UdValue<string>(Child("d"));
    }

    public UdValue<int> A { get; }

    public UdValue<int> B { get; }

    public UdValue<long> C { get; }

    public UdValue<string> D { get; }
}

public sealed class BenchGameData : UdObject
{
    public BenchGameData(UdArgs args)
        : base(args)
    {
        // The second argument builds an entry object from the UdArgs the dictionary supplies, so
        // callers such as Setup create entries by key alone.
        Minerals = new UdDict<BenchMineralData>(Child("minerals"), a => new BenchMineralData(a));
        Filler = new UdDict<BenchFillerData>(Child("filler"), a => new BenchFillerData(a));
    }

    public UdDict<BenchMineralData> Minerals { get; }

    public UdDict<BenchFillerData> Filler { get; }
}

public sealed class BenchMineralModel : Model<BenchMineralDef, BenchMineralData>
{
    public BenchMineralModel(Lifetime lifetime, BenchMineralDef def, BenchMineralData data)
        : base(lifetime, def, data)
    {
    }
}

public sealed class BenchMineralsModel : KeyedSingleInstanceModel<BenchMineralDef, BenchMineralData, BenchMineralModel>
{
    public BenchMineralsModel(Lifetime lifetime, LookupCollection<BenchMineralDef> defs, UdDict<BenchMineralData> data)
        : base(lifetime, defs, data)
    {
    }
}

/// <summary>
/// Index is a position in the handler's key array, not a key. It must lie in 0 to 199 here,
/// otherwise the array access throws.
/// </summary>
public readonly record struct RaiseLevelCommand(int Index) : ICommand;

public readonly record struct ReplaceMineralCommand(int Index) : ICommand;

public sealed class RaiseLevelCommandHandler : ICommandHandler<RaiseLevelCommand>, INonLoggedCommandHandler
{
    private readonly BenchGameData data;
    private readonly string[] keys;

    public RaiseLevelCommandHandler(BenchGameData data, string[] keys)
    {
        this.data = data;
        this.keys = keys;
    }

    public void Execute(CommandContext context, RaiseLevelCommand command)
    {
        // Finds the entry anew for every command instead of keeping a reference, because the entry
        // object under a key can be replaced.
        var level = data.Minerals[keys[command.Index]].Level;
        level.Value += 1;
    }
}

public sealed class ReplaceMineralCommandHandler : ICommandHandler<ReplaceMineralCommand>, INonLoggedCommandHandler
{
    private readonly BenchGameData data;
    private readonly string[] keys;

    public ReplaceMineralCommandHandler(BenchGameData data, string[] keys)
    {
        this.data = data;
        this.keys = keys;
    }

    public void Execute(CommandContext context, ReplaceMineralCommand command)
    {
        // Remove comes first because Create reuses the same key. The result is a new data object
        // under an old key, which the collection cannot serve with the model of the removed one.
        var key = keys[command.Index];
        data.Minerals.Remove(key);
        data.Minerals.Create(key);
    }
}

/// <summary>
/// Hands the benchmark's own root to the App in place of a service with storage behind it.
/// </summary>
internal sealed class BenchUserDataService : IUserDataService
{
    public BenchUserDataService(UdRoot root) => Root = root;

    public UdRoot Root { get; }

    /// <summary>
    /// Left empty so that a save requested while commands run adds no serialization or file time to
    /// the figures.
    /// </summary>
    public void SaveUserData()
    {
    }
}
