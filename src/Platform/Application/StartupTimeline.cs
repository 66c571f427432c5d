using System.Globalization;

namespace Korvane.Platform.Application;

/// <summary>
/// Where a start's time goes, measured from the process start: the host's own steps (window, fonts,
/// set-up), every timed step of the boot and what they wait on, until the host stops the record
/// once the first screen is up. Steps may be noted from any thread (work done in the background
/// during the start); once stopped, noting costs a flag test and nothing else.
/// </summary>
public static class StartupTimeline
{
    // A process that never stops the record (a test run timing thousands of steps) stops keeping them here.
    private const int MaxSteps = 4096;

    private static readonly object Gate = new();
    private static readonly List<StartupStep> Recorded = new(128);
    private static volatile bool recording = true;

    /// <summary>False once the record was stopped.</summary>
    public static bool IsRecording => recording;

    /// <summary>Starts a step of the host; disposing the scope ends it.</summary>
    public static Scope Step(string name) => new(name, recording ? ProcessClock.ElapsedMilliseconds() : 0);

    /// <summary>Notes a step that took <paramref name="elapsed"/> and ends now (the boot's timers end this way).</summary>
    public static void Note(string category, string name, TimeSpan elapsed)
    {
        if (!recording)
        {
            return;
        }

        var end = ProcessClock.ElapsedMilliseconds();
        Add(new StartupStep(category.Length == 0 ? name : category + "/" + name, end - elapsed.TotalMilliseconds, end));
    }

    /// <summary>Notes a moment (the first frame, the first frame of the main menu).</summary>
    public static void Mark(string name)
    {
        if (!recording)
        {
            return;
        }

        var now = ProcessClock.ElapsedMilliseconds();
        Add(new StartupStep(name, now, now));
    }

    /// <summary>Ends the record; later steps are not kept.</summary>
    public static void Stop() => recording = false;

    /// <summary>The steps noted so far, in the order they ended.</summary>
    public static IReadOnlyList<StartupStep> Steps()
    {
        lock (Gate)
        {
            return [.. Recorded];
        }
    }

    /// <summary>Empties the record and records again (for a test, or a second start in one process).</summary>
    public static void Restart()
    {
        lock (Gate)
        {
            Recorded.Clear();
        }

        recording = true;
    }

    private static void Add(StartupStep step)
    {
        lock (Gate)
        {
            Recorded.Add(step);
            if (Recorded.Count >= MaxSteps)
            {
                recording = false;
            }
        }
    }

    /// <summary>A host step being timed.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly string name;
        private readonly double start;

        internal Scope(string name, double start)
        {
            this.name = name;
            this.start = start;
        }

        public void Dispose()
        {
            if (recording && name is not null)
            {
                Add(new StartupStep(name, start, ProcessClock.ElapsedMilliseconds()));
            }
        }
    }
}

/// <summary>One step of a start: its name and when it began and ended, in milliseconds after the process start.</summary>
public readonly record struct StartupStep(string Name, double StartMilliseconds, double EndMilliseconds)
{
    public double Milliseconds => EndMilliseconds - StartMilliseconds;

    /// <summary>The step as the program prints it: <c>startup-step: name start-ms=S end-ms=E ms=D</c>.</summary>
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"startup-step: {Name} start-ms={StartMilliseconds:0.0} end-ms={EndMilliseconds:0.0} ms={Milliseconds:0.0}");
}
