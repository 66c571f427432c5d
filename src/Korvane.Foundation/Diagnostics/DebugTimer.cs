using System.Diagnostics;
using System.Globalization;
using System.Text;
using Korvane.Platform.Application;
using Korvane.Platform.Logging;

namespace Korvane.Diagnostics;

/// <summary>
/// Times a named piece of work and reports it as the info line "[DT] category/name done in N ms"
/// and the raw analytics event "debug_timer". A small value scope: create it when the work starts
/// and dispose it when the work ends, also on failure. Its stopwatch comes from a pool, so timing
/// a step allocates nothing once the pool is warm.
/// </summary>
public record struct DebugTimer : IDisposable
{
    public const string EventName = "debug_timer";
    public const string LogFormat = "[DT] {0}/{1} done in {2} ms";

    private static readonly CompositeFormat LogComposite = CompositeFormat.Parse(LogFormat);

    private readonly string category;
    private readonly string name;
    private Stopwatch? sw;

    private DebugTimer(string category, string name, Stopwatch sw)
    {
        this.category = category;
        this.name = name;
        this.sw = sw;
    }

    public readonly string Category => category;

    public readonly string Name => name;

    /// <summary>False once the timer has ended (and for a default value).</summary>
    public readonly bool IsRunning => sw is not null;

    public readonly TimeSpan Elapsed => sw?.Elapsed ?? TimeSpan.Zero;

    public static DebugTimer Create(string category, string name) =>
        new(category ?? string.Empty, name ?? string.Empty, Stopwatches.Get());

    /// <summary>Stops the clock while the work waits for something that is not its own cost.</summary>
    public readonly void Pause() => sw?.Stop();

    public readonly void Resume() => sw?.Start();

    public void Dispose() => Dispose(true);

    /// <summary>Ends the timer; <c>Dispose(false)</c> ends it without line or event. Ending twice is harmless.</summary>
    public void Dispose(bool logResults)
    {
        var watch = sw;
        if (watch is null)
        {
            return;
        }

        if (logResults)
        {
            // A start being measured keeps every timed step, whatever the log level.
            if (StartupTimeline.IsRecording)
            {
                StartupTimeline.Note(category, name, watch.Elapsed);
            }

            if (Log.IsInfoEnabled)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, LogComposite, category, name, watch.ElapsedMilliseconds));
            }

            SendResultToAnalytics();
        }

        sw = null;
        Stopwatches.Release(watch);
    }

    public readonly void SendResultToAnalytics()
    {
        try
        {
            if (!CoreAnalytics.IsActive)
            {
                return;
            }

            var elapsed = Elapsed;

            // A category named "seconds" or "millis" is overwritten by the measured value, in place.
            var data = new Dictionary<string, object?>(3)
            {
                [category] = name,
                ["seconds"] = (long)elapsed.TotalSeconds,
                ["millis"] = (long)elapsed.TotalMilliseconds,
            };
            CoreAnalytics.ReportEvent(EventName, data);
        }
        catch (Exception)
        {
            // Timing must never break the step it measures.
        }
    }

    /// <summary>
    /// The process-wide stopwatch pool. The hub runs on one thread, but test runners time steps
    /// from several threads at once, so the pool takes a lock.
    /// </summary>
    internal static class Stopwatches
    {
        internal const int InitialCapacity = 10;
        internal const int MaxSize = 10000;

        private static readonly object Gate = new();
        private static readonly Stack<Stopwatch> Pool = new(InitialCapacity);
        private static readonly HashSet<Stopwatch> Pooled = new(InitialCapacity, ReferenceEqualityComparer.Instance);

        internal static int CountInactive
        {
            get
            {
                lock (Gate)
                {
                    return Pool.Count;
                }
            }
        }

        internal static Stopwatch Get()
        {
            Stopwatch? watch = null;
            lock (Gate)
            {
                if (Pool.TryPop(out watch))
                {
                    Pooled.Remove(watch);
                }
            }

            watch ??= new Stopwatch();
            watch.Start();
            return watch;
        }

        internal static void Release(Stopwatch watch)
        {
            watch.Reset();
            lock (Gate)
            {
                if (!Pooled.Add(watch))
                {
                    throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
                }

                if (Pool.Count < MaxSize)
                {
                    Pool.Push(watch);
                }
                else
                {
                    Pooled.Remove(watch);
                }
            }
        }
    }
}
