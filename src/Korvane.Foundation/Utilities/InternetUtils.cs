using System.Net;
using Korvane.Diagnostics;
using Korvane.Platform.Frame;
using Korvane.Platform.Net;

namespace Korvane.Utilities;

/// <summary>Tells whether the device can reach the internet, by pinging a well-known public DNS service.</summary>
public static class InternetUtils
{
    /// <summary>A public DNS resolver that answers echo requests.</summary>
    public const string PingAddress = "8.8.8.8";

    /// <summary>A reply must come within this time; the check reads a longer wait as no connection.</summary>
    public const int TimeoutMilliseconds = 5000;

    public const string DebugTimerCategory = "internet_utils";
    public const string DebugTimerName = "check_for_internet";

    private static readonly IPAddress Address = IPAddress.Parse(PingAddress);

    /// <summary>Pings through the process-wide ping service, timed by the machine's clock.</summary>
    public static Task<bool> CheckForInternetConnectionAsync() =>
        CheckForInternetConnectionAsync(PingService.Current, SystemMonotonicClock.Instance);

    /// <summary>The same check against a host of the caller's choosing (a setting, so that no address is built in).</summary>
    public static Task<bool> CheckForInternetConnectionAsync(IPAddress address) =>
        CheckForInternetConnectionAsync(address, PingService.Current, SystemMonotonicClock.Instance);

    /// <summary>
    /// True when the ping is answered before more than <see cref="TimeoutMilliseconds"/> have passed.
    /// The answer is tested at once and then after each frame, the time limit first: a reply that
    /// arrives in the frame in which the limit passes still counts as none. The ping is left running.
    /// </summary>
    public static Task<bool> CheckForInternetConnectionAsync(IPingService pings, IMonotonicClock clock) =>
        CheckForInternetConnectionAsync(Address, pings, clock);

    public static async Task<bool> CheckForInternetConnectionAsync(IPAddress address, IPingService pings, IMonotonicClock clock)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(pings);
        ArgumentNullException.ThrowIfNull(clock);
        var timer = DebugTimer.Create(DebugTimerCategory, DebugTimerName);
        try
        {
            var ping = pings.Start(address);
            var start = clock.Elapsed;
            while (!ping.IsDone)
            {
                await Frames.NextFrame();
                if ((long)(clock.Elapsed - start).TotalMilliseconds > TimeoutMilliseconds)
                {
                    return false;
                }
            }

            return true;
        }
        finally
        {
            timer.Dispose();
        }
    }
}
