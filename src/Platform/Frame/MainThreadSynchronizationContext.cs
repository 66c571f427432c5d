using Korvane.Platform.Logging;

namespace Korvane.Platform.Frame;

/// <summary>
/// The main thread's synchronization context. Posts from any thread queue up and run, in order,
/// when the frame loop drains them at its pump; nothing runs on its own between frames.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    /// <summary>A runaway chain of posts must not freeze the frame; what is left waits for the next pump.</summary>
    public const int MaxCallbacksPerDrain = 100_000;

    private readonly object gate = new();
    private readonly Queue<(SendOrPostCallback Callback, object? State)> queue = new(64);
    private readonly FrameLoop loop;

    internal MainThreadSynchronizationContext(FrameLoop loop)
    {
        this.loop = loop;
    }

    public FrameLoop Loop => loop;

    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return queue.Count;
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate)
        {
            queue.Enqueue((d, state));
        }
    }

    /// <summary>
    /// Runs the callback now when called on the loop's own thread; from another thread it would
    /// have to block until the next pump, which the frame loop does not allow.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        if (!loop.IsOnLoopThread)
        {
            throw new InvalidOperationException("Send from another thread would block the frame loop; use Post.");
        }

        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs posted callbacks until none is left, including those posted while draining.</summary>
    internal int Drain()
    {
        var ran = 0;
        while (true)
        {
            SendOrPostCallback callback;
            object? state;
            lock (gate)
            {
                if (queue.Count == 0)
                {
                    return ran;
                }

                if (ran >= MaxCallbacksPerDrain)
                {
                    Log.Error($"Frame loop: more than {MaxCallbacksPerDrain} posted callbacks in one frame; the rest runs next frame");
                    return ran;
                }

                (callback, state) = queue.Dequeue();
            }

            ran++;
            try
            {
                callback(state);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
