using System.Diagnostics;

namespace Korvane.Platform.Application;

/// <summary>
/// Time since the operating system started this process, so a start-up figure includes the
/// runtime's own start and not only what follows <c>Main</c>.
/// </summary>
public static class ProcessClock
{
    private static readonly DateTime StartUtc = ReadStart();
    private static readonly long StartTimestamp = Stopwatch.GetTimestamp();
    private static readonly double MillisecondsBeforeClock = (DateTime.UtcNow - StartUtc).TotalMilliseconds;

    /// <summary>Whole milliseconds from the process start to now.</summary>
    public static long MillisecondsSinceStart() => (long)ElapsedMilliseconds();

    /// <summary>Milliseconds from the process start to now.</summary>
    public static double ElapsedMilliseconds() => MillisecondsBeforeClock + Stopwatch.GetElapsedTime(StartTimestamp).TotalMilliseconds;

    private static DateTime ReadStart()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return process.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Without the system's start time the clock starts when it is first read.
            return DateTime.UtcNow;
        }
    }
}
