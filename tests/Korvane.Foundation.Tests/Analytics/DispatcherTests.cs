/*
 * Tests the dispatcher that takes analytics events from different threads and delivers them to its
 * adapters on the main thread. Send queues an event and posts a delivery to the frame loop's
 * synchronization context; the next Tick runs it, appends the global arguments and hands each
 * event to the adapters in the order they were registered. Flush delivers at once and then flushes
 * the adapters. The two fixture adapters write to one journal, which lets a test compare order
 * across both.
 */
using Korvane.Analytics;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Xunit;
using AnalyticsDispatcher = Korvane.Modules.Analytics.Analytics;

namespace Korvane.Foundation.Tests.Analytics;

/// <summary>
/// Test adapter that records what it receives and can be told to misbehave through OnSend or
/// FlushFailure.
/// </summary>
public sealed class RecordingAdapter : IAnalyticsAdapter
{
    private readonly List<string> journal;

    public RecordingAdapter(string name, List<string>? journal = null)
    {
        Name = name;
        // Pass one list to several adapters to see their calls interleaved; without it the adapter
        // records to a list of its own.
        this.journal = journal ?? new List<string>();
    }

    public string Name { get; }

    public List<BakedAnalyticsEvent> Events { get; } = new();

    public List<int> ThreadIds { get; } = new();

    public Action<BakedAnalyticsEvent>? OnSend { get; set; }

    public Exception? FlushFailure { get; set; }

    public int Flushes { get; private set; }

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void Send(BakedAnalyticsEvent evt)
    {
        // Everything is recorded before OnSend runs, so an event counts as received even when the
        // callback throws or sends another event.
        journal.Add(Name + ":" + evt.Name);
        Events.Add(evt);
        ThreadIds.Add(Environment.CurrentManagedThreadId);
        OnSend?.Invoke(evt);
    }

    public void Flush()
    {
        // Journaled and counted before the failure is thrown, so a failed flush still leaves its
        // mark in the journal.
        journal.Add(Name + ":flush");
        Flushes++;
        if (FlushFailure is not null)
        {
            throw FlushFailure;
        }
    }
}

/// <summary>A typed event whose collection is missing, as a faulty event class would have it.</summary>
public sealed class NoArgsEvent : IAnalyticsEvent
{
    public string Name => "broken";

    public AnalyticsArgCollection Args => null!;
}

public sealed class DispatcherTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly FrameLoop loop = new();
    private readonly IDisposable loopScope;
    private readonly CaptureLogSink log;
    private readonly AnalyticsDispatcher analytics;
    private readonly List<string> journal = new();
    private readonly RecordingAdapter first;
    private readonly RecordingAdapter second;

    public DispatcherTests()
    {
        // The loop's context is current before the dispatcher is built, and first is registered
        // before second; the journal expectations rely on that order.
        loopScope = loop.MakeCurrent();
        log = CaptureLogSink.Attach();
        analytics = NewDispatcher();
        first = new RecordingAdapter("first", journal);
        second = new RecordingAdapter("second", journal);
        analytics.RegisterAdapter(first);
        analytics.RegisterAdapter(second);
    }

    public void Dispose()
    {
        log.Dispose();
        loopScope.Dispose();
        processScope.Dispose();
    }

    /// <summary>
    /// Builds a dispatcher on the loop's context. xunit runs each test method under a context of
    /// its own, which a dispatcher built there would capture and deliver on.
    /// </summary>
    private AnalyticsDispatcher NewDispatcher()
    {
        using (loop.MakeCurrent())
        {
            return new AnalyticsDispatcher();
        }
    }

    /// <summary>
    /// Counts callbacks waiting in the loop's context, which shows whether a delivery has been
    /// posted without running it.
    /// </summary>
    private int Posted => loop.SynchronizationContext.PendingCount;

    private void Tick() => loop.Tick(1f / 60);

    /// <summary>
    /// Runs the action on a new thread and waits for it to end, so two calls in a row never overlap
    /// and their order is fixed.
    /// </summary>
    private static void OnThread(Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // An exception that escaped a plain thread would end the test process, so it is kept
            // and reported by the assertion after Join.
            try
            {
                action();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
    }

    [Fact]
    public void Events_from_two_threads_make_one_posted_delivery_on_the_main_thread_in_the_order_sent()
    {
        OnThread(() => analytics.Send("from_a", new AnalyticsArg("n", 1)));
        OnThread(() => analytics.Send("from_b"));

        Assert.Empty(first.Events);
        // The second Send finds a delivery already waiting and posts no other.
        Assert.Equal(1, Posted);

        Tick();

        // Delivery goes event by event: both adapters get from_a before either gets from_b.
        Assert.Equal(new[] { "first:from_a", "second:from_a", "first:from_b", "second:from_b" }, journal);
        Assert.All(first.ThreadIds.Concat(second.ThreadIds), id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        Assert.Equal(0, Posted);
    }

    [Fact]
    public void Many_producers_keep_their_own_order_and_lose_nothing()
    {
        const int Producers = 4;
        const int PerProducer = 2000;
        var threads = Enumerable.Range(0, Producers).Select(p => new Thread(() =>
        {
            for (var i = 0; i < PerProducer; i++)
            {
                analytics.Send("p" + p, new AnalyticsArg("i", i));
            }
        })).ToList();
        threads.ForEach(t => t.Start());

        // Deliveries run while the producers still send.
        while (threads.Any(t => t.IsAlive))
        {
            // Ticking on this thread while the others send makes queueing and delivery overlap,
            // which a single tick at the end would not test.
            Tick();
        }

        threads.ForEach(t => t.Join());
        // Picks up events queued after the last tick in the loop; by now no producer is running.
        Tick();

        // 4 producers times 2000 events, so 8000 must arrive.
        Assert.Equal(Producers * PerProducer, first.Events.Count);
        // Cuts off the prefixes, 6 characters for "first:" and 7 for "second:", and compares the
        // rest: both adapters must see the same overall order.
        Assert.Equal(journal.Where(j => j.StartsWith("first:", StringComparison.Ordinal)).Select(j => j[6..]), journal.Where(j => j.StartsWith("second:", StringComparison.Ordinal)).Select(j => j[7..]));
        foreach (var group in first.Events.GroupBy(e => e.Name))
        {
            // Each producer's numbers must run from 0 to 1999 without a gap or swap; how the
            // producers mix with one another is left open.
            Assert.Equal(Enumerable.Range(0, PerProducer), group.Select(e => e.Args.Single().IntValue));
        }
    }

    [Fact]
    public void Global_arguments_follow_the_event_own_arguments_and_carry_the_value_current_at_delivery()
    {
        var playtime = 1;
        // The lambda captures the variable, not its value, so it reads 42 at delivery although the
        // event was sent when it was 1.
        analytics.RegisterGlobalArgument(() => new AnalyticsArg("playtime", playtime));
        analytics.RegisterGlobalArgument(() => new AnalyticsArg("build", "b7"));

        analytics.Send("upgrade_power", new AnalyticsArg("a", 1), new AnalyticsArg("b", 2), new AnalyticsArg("c", 3));
        playtime = 42;
        Tick();

        var evt = Assert.Single(first.Events);
        Assert.Equal(new[] { "a=1", "b=2", "c=3", "playtime=42", "build=b7" }, evt.Args.Select(a => a.ToString()));
        // The adapters receive the same collection object, so one that added to it would change
        // what the adapters after it see.
        Assert.Same(evt.Args, Assert.Single(second.Events).Args);
    }

    [Fact]
    public void A_throwing_global_argument_is_missing_from_that_event_only()
    {
        var calls = 0;
        // Called once per event: the first call throws, and the second returns g1=2, because the
        // counter had already gone up.
        analytics.RegisterGlobalArgument(() => ++calls == 1 ? throw new InvalidOperationException("no playtime yet") : new AnalyticsArg("g1", calls));
        analytics.RegisterGlobalArgument(() => new AnalyticsArg("g2", true));

        analytics.Send("one");
        analytics.Send("two");
        Tick();

        Assert.Equal(new[] { "g2=true" }, first.Events[0].Args.Select(a => a.ToString()));
        Assert.Equal(new[] { "g1=2", "g2=true" }, first.Events[1].Args.Select(a => a.ToString()));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Condition.Contains("no playtime yet", StringComparison.Ordinal));
    }

    [Fact]
    public void An_adapter_that_always_throws_keeps_no_event_from_the_adapters_after_it()
    {
        // Throws on each event and is registered first, so late gets its events only if the
        // dispatcher carries on after a failure.
        var broken = new RecordingAdapter("broken") { OnSend = _ => throw new InvalidOperationException("sdk down") };
        var late = new RecordingAdapter("late");
        var dispatcher = NewDispatcher();
        dispatcher.RegisterAdapter(broken);
        dispatcher.RegisterAdapter(late);

        dispatcher.Send("e1");
        dispatcher.Send("e2");
        Tick();

        Assert.Equal(new[] { "e1", "e2" }, late.Names);
        // One logged error for each of the two events: the failing adapter is tried again rather
        // than dropped.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("sdk down", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_event_with_no_arguments_is_accepted_and_one_without_a_collection_throws_at_the_sender()
    {
        analytics.Send(new AnalyticsUntypedEvent("empty", new AnalyticsArgCollection()));
        // Throws during Send, in the caller, and not later in the tick; the event queued before it
        // must still be delivered.
        var error = Assert.Throws<ArgumentException>(() => analytics.Send(new NoArgsEvent()));
        Tick();

        Assert.StartsWith("BakedAnalyticsEvent.Args is null", error.Message, StringComparison.Ordinal);
        Assert.Equal(new[] { "empty" }, first.Names);
    }

    /// <summary>
    /// A default argument has a null key. The last row has two of them but expects a single
    /// message, whose "[N]" is literal text and not an index.
    /// </summary>
    public static TheoryData<string?, AnalyticsArg[], string> DroppedEvents => new()
    {
        { null, [], "BakedAnalyticsEvent.Name is null or empty" },
        { string.Empty, [new AnalyticsArg("k", 1)], "BakedAnalyticsEvent.Name is null or empty" },
        { "second_key_null", [new AnalyticsArg("ok", 1), default, default], "BakedAnalyticsEvent.Args[N].key is null" },
    };

    [Theory]
    [MemberData(nameof(DroppedEvents))]
    public void Events_without_a_name_or_with_a_null_top_level_key_are_dropped_with_one_error(string? name, AnalyticsArg[] args, string message)
    {
        analytics.Send(name!, args);
        Tick();

        Assert.Equal(new[] { message }, log.Errors);
        Assert.Empty(first.Events);
        // After the tick nothing may be left waiting, so a dropped event does not keep deliveries
        // going.
        Assert.Equal(0, Posted);
    }

    [Fact]
    public void Empty_keys_pass_and_child_keys_are_not_examined_here()
    {
        var parent = new AnalyticsArg("parent", 1);
        parent.Add(new AnalyticsArg("child", 2));
        // An empty key is accepted, unlike a null one, which would drop the whole event.
        analytics.Send("keys", new AnalyticsArg(string.Empty, 0), parent);
        Tick();

        Assert.Single(first.Events);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_event_sent_during_a_delivery_waits_for_the_next_one()
    {
        first.OnSend = evt =>
        {
            // Without this condition from_adapter would send itself again on each delivery and
            // never stop.
            if (evt.Name == "e1")
            {
                analytics.Send("from_adapter");
            }
        };
        analytics.Send("e1");
        analytics.Send("e2");

        Tick();

        // from_adapter was sent while e1 was being delivered, yet it comes after e2. One Tick is
        // enough for all three, so the newly posted delivery runs within the same tick.
        Assert.Equal(new[] { "e1", "e2", "from_adapter" }, second.Names);
    }

    [Fact]
    public void Flush_delivers_now_then_flushes_every_adapter_and_the_posted_delivery_later_finds_nothing()
    {
        // With nothing queued, Flush still has to reach both adapters.
        analytics.Flush();
        Assert.Equal(new[] { "first:flush", "second:flush" }, journal);

        journal.Clear();
        analytics.Send("pending");
        Assert.Equal(1, Posted);
        // Delivers the event itself but leaves the posted callback in the loop; the later Tick
        // runs that callback on an empty queue and must not deliver twice.
        analytics.Flush();
        Assert.Equal(new[] { "first:pending", "second:pending", "first:flush", "second:flush" }, journal);

        Tick();
        Assert.Single(first.Events);
    }

    [Fact]
    public void A_failing_adapter_flush_reaches_the_caller_and_stops_the_flushes_after_it()
    {
        // A failure in an adapter's Flush is passed to the caller, whereas one in its Send is
        // logged and skipped. The event has reached both adapters by then, but second is never
        // flushed.
        first.FlushFailure = new IOException("disk full");
        analytics.Send("pending");

        var error = Assert.Throws<IOException>(() => analytics.Flush());

        Assert.Equal("disk full", error.Message);
        Assert.Equal(new[] { "first:pending", "second:pending", "first:flush" }, journal);
        Assert.Equal(0, second.Flushes);
    }

    [Fact]
    public void Events_delivered_before_any_adapter_is_registered_are_built_and_discarded()
    {
        var dispatcher = NewDispatcher();
        var built = 0;
        dispatcher.RegisterGlobalArgument(() => new AnalyticsArg("n", ++built));
        dispatcher.Send("early");
        var waiting = new RecordingAdapter("waiting");
        dispatcher.Send("queued");
        // Registered after both sends but before the tick, and it still gets both events, because
        // adapters are looked up at delivery.
        dispatcher.RegisterAdapter(waiting);
        Tick();
        Assert.Equal(new[] { "early", "queued" }, waiting.Names);

        var empty = NewDispatcher();
        empty.RegisterGlobalArgument(() => new AnalyticsArg("n", ++built));
        empty.Send("lost");
        Tick();
        // Two events from the first dispatcher and one from the second make 3: global arguments
        // are built even when no adapter is there to receive the event.
        Assert.Equal(3, built);
    }

    [Fact]
    public void Null_arguments_name_the_parameter()
    {
        // The cast picks the overload that takes an event object.
        Assert.Equal("evt", Assert.Throws<ArgumentNullException>(() => analytics.Send((IAnalyticsEvent)null!)).ParamName);
        Assert.Equal("adapter", Assert.Throws<ArgumentNullException>(() => analytics.RegisterAdapter(null!)).ParamName);
        Assert.Equal("argBuilder", Assert.Throws<ArgumentNullException>(() => analytics.RegisterGlobalArgument(null!)).ParamName);
    }

    [Fact]
    public void The_dispatcher_needs_the_main_thread_context_to_be_built()
    {
        InvalidOperationException? error = null;
        // A new plain thread has no synchronization context, so the constructor has nothing to
        // post deliveries to and must refuse.
        OnThread(() => error = Assert.Throws<InvalidOperationException>(() => new AnalyticsDispatcher()));
        Assert.Contains("synchronization context", error!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Steady_sending_and_delivery_allocate_nothing_in_the_dispatcher()
    {
        var dispatcher = NewDispatcher();
        // Used instead of RecordingAdapter, whose lists and joined strings would allocate and hide
        // what the dispatcher does.
        var counter = new CountingAdapter();
        dispatcher.RegisterAdapter(counter);
        var evt = new ReusedEvent();
        // Warm-up rounds, so that memory needed only on first use is taken before measuring
        // starts.
        for (var i = 0; i < 3; i++)
        {
            dispatcher.Send(evt);
            Tick();
        }

        // Counts this thread's allocations only, so the sends and ticks being measured must all
        // run here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            dispatcher.Send(evt);
            dispatcher.Send(evt);
            Tick();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 3 warm-up events plus 100 rounds of 2 make 203, which proves that the measured events
        // were really delivered.
        Assert.Equal(203, counter.Count);
    }

    private sealed class CountingAdapter : IAnalyticsAdapter
    {
        public int Count { get; private set; }

        public string Name => "count";

        public void Send(BakedAnalyticsEvent evt) => Count++;

        public void Flush()
        {
        }
    }

    /// <summary>Hands out one collection every time; fine while no global argument is registered.</summary>
    private sealed class ReusedEvent : IAnalyticsEvent
    {
        public string Name => "tick";

        /// <summary>
        /// Created once with the event, so reading it allocates nothing; a property that built a
        /// new collection on each read would spoil the measurement.
        /// </summary>
        public AnalyticsArgCollection Args { get; } = new AnalyticsArgCollection().Add("k", 1);
    }
}
