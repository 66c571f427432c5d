/*
 * Provides the tree, the event recorder and the simulated game start that the save tests share. A
 * SaveStart wires a UserDataService to the storage it is given, so several starts over one storage
 * act as successive launches, each with its own events and waits. Data, Commit and CommitAndSave
 * go through the loaded root, so the load must finish first; Load does both steps. SaveBytes and
 * LoadStress work without a SaveStart.
 */
using Korvane.Analytics;
using Korvane.Numerics;
using Korvane.Platform.Storage;
using Korvane.UserData;

namespace Korvane.Foundation.Tests.UserData;

public sealed class SaveGameData : UdObject
{
    public SaveGameData(UdArgs args)
        : base(args)
    {
        Counter = new UdValue<long>(Child("counter"));
        Name = new UdValue<string>(Child("name"), "hero");
        Gold = new UdValue<BigDouble>(Child("gold"), BigDouble.Create(1.5, 40));
        Stats = new SaveStats(Child("stats"));
    }

    public UdValue<long> Counter { get; }

    public UdValue<string> Name { get; }

    public UdValue<BigDouble> Gold { get; }

    public SaveStats Stats { get; }
}

public sealed class SaveStats : UdObject
{
    public SaveStats(UdArgs args)
        : base(args)
    {
        Level = new UdValue<int>(Child("level"), 1);
        Time = new UdValue<GameTime>(Child("time"));
    }

    public UdValue<int> Level { get; }

    public UdValue<GameTime> Time { get; }
}

public sealed class RecordingAnalytics : IAnalytics
{
    public List<IAnalyticsEvent> Events { get; } = new();

    /// <summary>
    /// Renders an event as name(key=value,key=value), which gives problem messages a readable line.
    /// </summary>
    public IEnumerable<string> Texts => Events.Select(e => e.Name + "(" + string.Join(",", e.Args.Select(a => a.Key + "=" + a.Value)) + ")");

    public void Send(IAnalyticsEvent evt) => Events.Add(evt);

    public void Send(string name, params AnalyticsArg[] args) => Events.Add(new AnalyticsUntypedEvent(name, new AnalyticsArgCollection(args)));

    public void Flush()
    {
    }
}

/// <summary>One simulated start of the game over a storage: a service, its analytics and its waits.</summary>
public sealed class SaveStart
{
    /// <summary>
    /// The salt source returns 1234 each time and the clock stands still, so neither makes two
    /// saves differ. A test that needs other bytes for the same tree passes its own environment to
    /// SaveBytes.
    /// </summary>
    public static readonly SaveEnvironment Environment = new() { HashSalt = "teststeststeststeststest", SaltSource = () => 1234, Clock = new FakeClock { UtcNow = new DateTimeOffset(2025, 1, 1, 0, 0, 0, TimeSpan.Zero) } };

    public SaveStart(IPersistentStorage storage)
    {
        Storage = storage;
        // The wait delegate notes the requested delay and returns a finished task, so retry tests
        // take no real time and can count the delays.
        Service = new UserDataService<SaveGameData>(Analytics, a => new SaveGameData(a), storage, s =>
        {
            Waits.Add(s);
            return Task.CompletedTask;
        }, Environment);
    }

    public IPersistentStorage Storage { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public List<float> Waits { get; } = new();

    public UserDataService<SaveGameData> Service { get; }

    public SaveGameData Data => Service.UserData.Value;

    public static SaveStart Load(IPersistentStorage storage)
    {
        var start = new SaveStart(storage);
        // Blocks so that tests can stay synchronous; GetResult rethrows the load's own exception,
        // not an AggregateException.
        start.Service.LoadOrCreateUserData().GetAwaiter().GetResult();
        return start;
    }

    public void Commit(long counter)
    {
        using (Service.UserData.BeginTransactionScope("Commit"))
        {
            Data.Counter.Value = counter;
        }
    }

    public void CommitAndSave(long counter)
    {
        // The scope inside Commit must have closed before the save, because SaveUserData refuses
        // to run while a transaction is open.
        Commit(counter);
        Service.SaveUserData();
    }

    /// <summary>A start over the kill test's tree; returns what it loaded.</summary>
    public static (RecordingAnalytics Analytics, string? LoadedFrom, long Counter) LoadStress(IPersistentStorage storage)
    {
        var analytics = new RecordingAnalytics();
        var service = new UserDataService<Korvane.SaveStress.StressData>(analytics, a => new Korvane.SaveStress.StressData(a), storage, _ => Task.CompletedTask);
        service.LoadOrCreateUserData().GetAwaiter().GetResult();
        return (analytics, service.LoadedFrom, service.UserData.Value.Counter.Value);
    }

    /// <summary>The bytes of a save of a tree whose counter is <paramref name="counter"/>.</summary>
    public static byte[] SaveBytes(long counter, SaveEnvironment? environment = null)
    {
        var root = UdRoot.Create(a => new SaveGameData(a));
        // Serialize receives only the root and a buffer, so the environment has to be on the root
        // beforehand.
        root.SaveEnvironment = environment ?? Environment;
        using (root.BeginTransactionScope("set"))
        {
            root.Value.Counter.Value = counter;
        }

        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        UdRoot.Serialize(root, buffer);
        return buffer.WrittenSpan.ToArray();
    }
}
