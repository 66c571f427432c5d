/*
 * Checks how waiting drops are stored, numbered, removed and reloaded, using a small App with just
 * two command handlers. The constructor builds the data root, wraps it in a save counter and
 * publishes the App; xUnit creates a new instance per test, so the queue starts empty and the
 * count at zero. Entries go in through commands run on App.Current, while removal calls the
 * repository directly inside a transaction scope. Dispose puts the earlier App back.
 */
using Game.Domain.DropSystem;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Screens;
using Korvane.UserData;
using Xunit;

namespace Game.Domain.Tests.DropSystem;

/// <summary>The saved queue under a hub of its own: commands run top-level, each in its transaction.</summary>
public sealed class DropQueueTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    /// <summary>
    /// Field initialisers run before the constructor body, so this still sees the App that was
    /// current before the test published its own.
    /// </summary>
    private readonly App? previous = App.Current;
    private readonly QueueData data;
    private readonly SavesCounter saves;

    public DropQueueTests()
    {
        var app = new App(GamePlatform.ANDROID_PROD, new GlobalKey<NavigatorState>("root"), new GlobalKey<NavigatorState>("system"));
        var root = new UdRoot<QueueData>(args => new QueueData(args));
        data = root.Value;
        saves = new SavesCounter(root);
        app.SetUserDataService(saves);
        // Bound to the same repository the tests read, so the root must exist first. The cheat
        // handler below is given no repository, yet its entry is expected in this queue.
        app.RegisterCommandHandler(typeof(QueueDropCommand), new QueueDropCommandHandler(data.Drops));
        app.RegisterCommandHandler(typeof(AddDropCheatCommand), new AddDropCheatCommandHandler());
        App.Current = app;
    }

    public void Dispose()
    {
        // Restored while the process scope is still open; the scope is closed last because it was
        // opened first.
        App.Current = previous;
        processScope.Dispose();
    }

    private static Drop Coins(int amount) => Drop.Int("currency", "coins", amount);

    private void Queue(int amount) => App.Current!.ExecuteWithTransaction(new QueueDropCommand(Coins(amount), DropSourceType.Ads, "ad_offer", "coins"));

    /// <summary>
    /// Removes an entry without a command, so it has to open the transaction for the write itself.
    /// The scope ends when the method returns.
    /// </summary>
    private void Open(string guid)
    {
        using var scope = saves.Root.BeginTransactionScope("open");
        data.Drops.Dequeue(guid);
    }

    [Fact]
    public void Queueing_writes_the_record_and_asks_for_one_save()
    {
        Queue(5);

        var queued = Assert.Single(data.Drops.Lookup);
        Assert.Equal((Coins(5), 0, DropSourceType.Ads, "ad_offer", "coins"), (queued.Drop, queued.Index, queued.SourceType, queued.SourceName, queued.SourceKey));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", queued.Guid);
        Assert.Equal(1, saves.Count);
        // Pins the saved field names and their order. The guid is not among the record's own
        // fields.
        Assert.Equal(["drop", "ind", "src_type", "src_name", "src_key"], ChildKeys(queued));
    }

    [Fact]
    public void Indexes_grow_while_entries_wait_and_restart_once_the_queue_is_empty()
    {
        Queue(1);
        Queue(2);
        Queue(3);
        Assert.Equal([0, 1, 2], data.Drops.Lookup.Select(d => d.Index));

        Open(data.Drops.First.Guid);
        Open(data.Drops.First.Guid);
        Queue(4);
        // With 0 and 1 gone, entry 2 still waits, so the new one gets 3 rather than a freed
        // number. Sorting keeps the check independent of the lookup's order after removals.
        Assert.Equal([2, 3], data.Drops.Lookup.Select(d => d.Index).Order());

        Open(data.Drops.First.Guid);
        Open(data.Drops.First.Guid);
        Assert.True(data.Drops.IsEmpty);
        Queue(5);
        // Numbering starts again at 0 only because the queue was emptied just before.
        Assert.Equal(0, data.Drops.First.Index);
    }

    [Fact]
    public void First_is_the_lowest_index_not_the_first_entered()
    {
        Queue(1);
        Queue(2);
        using (saves.Root.BeginTransactionScope("reorder"))
        {
            var entries = data.Drops.Lookup.ToList();
            // Moves the first entry from index 0 to 9, leaving the second, with index 1 and 2
            // coins, as the lowest.
            entries[0].Set(Coins(1), 9, DropSourceType.InGame, "a", "b");
        }

        Assert.Equal(2, data.Drops.First.Drop.IntAmount);
    }

    [Fact]
    public void A_dequeued_entry_still_reads_its_values()
    {
        Queue(7);
        var guid = data.Drops.First.Guid;
        UdDrop taken;
        using (saves.Root.BeginTransactionScope("open"))
        {
            taken = data.Drops.Dequeue(guid);
        }

        Assert.False(data.Drops.Contains(guid));
        // Read after the scope has closed, so the removed record must keep its values past the
        // commit. On the emptied queue First throws instead of returning null, and Get throws for
        // the removed guid.
        Assert.Equal(7, taken.Drop.IntAmount);
        Assert.Throws<InvalidOperationException>(() => data.Drops.First);
        Assert.Throws<KeyNotFoundException>(() => data.Drops.Get(guid));
    }

    [Fact]
    public void The_cheat_queues_in_game_from_the_console()
    {
        App.Current!.ExecuteWithTransaction(new AddDropCheatCommand(Coins(9)));

        var queued = data.Drops.First;
        Assert.Equal((DropSourceType.InGame, "cheat", "cheat_console"), (queued.SourceType, queued.SourceName, queued.SourceKey));
        Assert.Equal(1, saves.Count);
    }

    [Fact]
    public void The_queue_survives_a_save_and_load()
    {
        Queue(3);
        // A box holding a coin drop and an empty box makes the round trip cover nested drops too.
        App.Current!.ExecuteWithTransaction(new QueueDropCommand(Drop.LootBox("congratulations", "daily_reward", [Coins(1), Drop.None]), DropSourceType.Iap, "purchase", "gems_small"));
        var bytes = new System.Buffers.ArrayBufferWriter<byte>();
        UdRoot.Serialize(saves.Root, bytes);

        var loaded = UdRoot.FromMemory(args => new QueueData(args), bytes.WrittenMemory).Value;

        // The loaded drops are separate objects, so this relies on Drop equality comparing box
        // contents. Entry order is compared as well.
        Assert.Equal(data.Drops.Lookup.Select(d => (d.Guid, d.Drop, d.Index, d.SourceType)), loaded.Drops.Lookup.Select(d => (d.Guid, d.Drop, d.Index, d.SourceType)));
    }

    private static List<string> ChildKeys(UdObject record)
    {
        var json = UdRoot.SerializeToJson(record);
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        // The names are copied to a list before the JSON document is disposed, as a lazy query
        // would read it too late.
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
    }

    /// <summary>
    /// The smallest saved root that can hold a queue, kept under the "drops" child.
    /// </summary>
    private sealed class QueueData : UdObject
    {
        public QueueData(UdArgs args)
            : base(args)
        {
            Drops = new UdDropRepo(Child("drops"));
        }

        public UdDropRepo Drops { get; }
    }

    private sealed class SavesCounter(UdRoot root) : IUserDataService
    {
        public UdRoot Root => root;

        public int Count { get; private set; }

        /// <summary>
        /// Writes nothing; the count shows how many saves the commands asked for.
        /// </summary>
        public void SaveUserData() => Count++;
    }
}
