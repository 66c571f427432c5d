using Korvane.Analytics;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Analytics;

/// <summary>
/// The one analytics dispatcher. Events come from any thread: they are checked on the sender's
/// thread, appended to a queue under a lock, and delivered on the main thread in batches, one
/// posted delivery at a time, to every adapter in registration order after the global arguments
/// have been appended. Adapters and builders run outside the lock, so they may send events
/// themselves; such events wait for the next delivery.
/// </summary>
/// <remarks>
/// Registration and <see cref="Flush"/> take no lock: they belong to the main thread, where no
/// delivery can overlap them.
/// </remarks>
internal class Analytics : IAnalytics, IAnalyticsRegistration
{
    private const string EventTypeName = nameof(BakedAnalyticsEvent);

    private readonly List<IAnalyticsAdapter> adapters;
    private readonly List<Func<AnalyticsArg>> globalArgBuilders;
    private readonly List<BakedAnalyticsEvent> pendingEvents;
    private readonly SynchronizationContext synchronizationContext;
    private readonly SendOrPostCallback sendPendingEventsAction;
    private bool scheduled;

    public Analytics()
    {
        adapters = new List<IAnalyticsAdapter>();
        globalArgBuilders = new List<Func<AnalyticsArg>>();
        pendingEvents = new List<BakedAnalyticsEvent>();
        synchronizationContext = SynchronizationContext.Current
            ?? throw new InvalidOperationException("The analytics dispatcher must be created on the main thread, inside the frame loop; no synchronization context is current");
        sendPendingEventsAction = _ => SendPendingEvents();
    }

    /// <summary>Events accepted and not yet delivered.</summary>
    internal int PendingCount
    {
        get
        {
            lock (pendingEvents)
            {
                return pendingEvents.Count;
            }
        }
    }

    public virtual void Send(IAnalyticsEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        var name = evt.Name;
        var args = evt.Args;
        Submit(new BakedAnalyticsEvent(name, args, evt));
    }

    public virtual void Send(string name, params AnalyticsArg[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        Send(new AnalyticsUntypedEvent(name, new AnalyticsArgCollection(args, globalArgBuilders.Count)));
    }

    /// <summary>Delivers everything pending now, on the calling thread, then flushes every adapter; adapter failures reach the caller.</summary>
    public virtual void Flush()
    {
        SendPendingEvents();
        foreach (var adapter in adapters)
        {
            adapter.Flush();
        }
    }

    public virtual void RegisterAdapter(IAnalyticsAdapter adapter)
    {
        ArgumentNullException.ThrowIfNull(adapter);
        adapters.Add(adapter);
    }

    public virtual void RegisterGlobalArgument(Func<AnalyticsArg> argBuilder)
    {
        ArgumentNullException.ThrowIfNull(argBuilder);
        globalArgBuilders.Add(argBuilder);
    }

    private void Submit(BakedAnalyticsEvent evt)
    {
        if (evt.Args is null)
        {
            throw new ArgumentException(EventTypeName + ".Args is null", nameof(evt));
        }

        if (string.IsNullOrEmpty(evt.Name))
        {
            Log.Error(EventTypeName + ".Name is null or empty");
            return;
        }

        foreach (var arg in evt.Args)
        {
            if (arg.Key is null)
            {
                Log.Error(EventTypeName + ".Args[N].key is null");
                return;
            }
        }

        lock (pendingEvents)
        {
            pendingEvents.Add(evt);
            if (scheduled)
            {
                return;
            }

            scheduled = true;
        }

        // Posting outside the lock keeps a context that runs callbacks inline from re-entering it.
        synchronizationContext.Post(sendPendingEventsAction, null);
    }

    private void SendPendingEvents()
    {
        var batch = BatchPool.Get();
        try
        {
            lock (pendingEvents)
            {
                scheduled = false;
                batch.AddRange(pendingEvents);
                pendingEvents.Clear();
            }

            foreach (var evt in batch)
            {
                Deliver(evt);
            }
        }
        finally
        {
            BatchPool.Return(batch);
        }
    }

    private void Deliver(BakedAnalyticsEvent evt)
    {
        foreach (var builder in globalArgBuilders)
        {
            AnalyticsArg arg;
            try
            {
                arg = builder();
            }
            // A broken global argument must not cost the event.
            catch (Exception e)
            {
                Log.Exception(e);
                continue;
            }

            evt.Args.Add(arg);
        }

        foreach (var adapter in adapters)
        {
            try
            {
                adapter.Send(evt);
            }
            // One failing back end must not keep the event from the others.
            catch (Exception e)
            {
                Log.Error(e.ToString());
            }
        }
    }

    /// <summary>Batch lists reused across deliveries; more than one is out only when a delivery nests.</summary>
    private static class BatchPool
    {
        private const int MaxKept = 8;
        private static readonly Stack<List<BakedAnalyticsEvent>> Lists = new();

        public static List<BakedAnalyticsEvent> Get()
        {
            lock (Lists)
            {
                return Lists.Count > 0 ? Lists.Pop() : new List<BakedAnalyticsEvent>();
            }
        }

        public static void Return(List<BakedAnalyticsEvent> list)
        {
            list.Clear();
            lock (Lists)
            {
                if (Lists.Count < MaxKept)
                {
                    Lists.Push(list);
                }
            }
        }
    }
}
