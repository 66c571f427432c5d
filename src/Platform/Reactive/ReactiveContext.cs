using Korvane.Platform.Logging;

namespace Korvane.Platform.Reactive;

/// <summary>
/// Per-thread state of the reactive layer: the computation that is running (the one reads are
/// tracked for) and the reactions waiting for the next flush. Everything reactive runs on the
/// main thread; keeping the state per thread lets parallel tests each own a private graph.
/// </summary>
internal static class ReactiveContext
{
    [ThreadStatic]
    private static ReactiveNode? currentDerivation;

    [ThreadStatic]
    private static long runCounter;

    [ThreadStatic]
    private static ReactionScheduler? scheduler;

    public static ReactiveNode? CurrentDerivation
    {
        get => currentDerivation;
        set => currentDerivation = value;
    }

    public static ReactionScheduler Scheduler => scheduler ??= new ReactionScheduler();

    public static long NextRunId() => ++runCounter;
}

/// <summary>
/// The reactions of one thread that turned stale since the last flush. A reaction keeps the
/// scheduler of the thread that created it, so a change made elsewhere still waits for the
/// owning thread's flush.
/// </summary>
internal sealed class ReactionScheduler
{
    public const int MaxPasses = 100;

    private readonly object gate = new();
    private List<Reaction> pending = new();
    private List<Reaction> running = new();
    private bool flushing;

    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    public void Enqueue(Reaction reaction)
    {
        lock (gate)
        {
            pending.Add(reaction);
        }
    }

    public void Flush()
    {
        if (flushing)
        {
            // A reaction that flushes from inside its effect: the running flush picks the rest up.
            return;
        }

        flushing = true;
        try
        {
            for (var pass = 0; ; pass++)
            {
                lock (gate)
                {
                    if (pending.Count == 0)
                    {
                        return;
                    }

                    if (pass == MaxPasses)
                    {
                        Log.Error($"Reactive flush did not settle after {MaxPasses} passes; {pending.Count} reactions wait for the next flush");
                        return;
                    }

                    (pending, running) = (running, pending);
                }

                running.Sort(static (a, b) => a.Id.CompareTo(b.Id));
                for (var i = 0; i < running.Count; i++)
                {
                    running[i].RunScheduled();
                }

                running.Clear();
            }
        }
        finally
        {
            flushing = false;
        }
    }
}
