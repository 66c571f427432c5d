using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Korvane.Platform.Scoping;
using SystemPing = System.Net.NetworkInformation.Ping;
using IPStatus = System.Net.NetworkInformation.IPStatus;

namespace Korvane.Platform.Net;

/// <summary>One started echo request; it is never cancelled.</summary>
public interface IPing
{
    /// <summary>True once a reply has come back.</summary>
    bool IsDone { get; }
}

/// <summary>Starts ICMP echo requests ("pings") to IPv4 addresses.</summary>
public interface IPingService
{
    IPing Start(IPAddress address);
}

/// <summary>The process-wide ping service; the host may replace it, tests pass their own.</summary>
public static class PingService
{
    // One for the process; a test host's scope holds its own.
    private static readonly ProcessWide<IPingService> Slot = new(new SystemPingService());

    public static IPingService Current
    {
        get => Slot.Value;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Slot.Value = value;
        }
    }

    /// <summary>Refuses anything but a unicast IPv4 address: a ping goes to one host, never to a group.</summary>
    public static void CheckAddress(IPAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.AddressFamily != AddressFamily.InterNetwork)
        {
            throw new ArgumentException("A ping needs an IPv4 address, not " + address, nameof(address));
        }

        var first = address.GetAddressBytes()[0];
        if (address.Equals(IPAddress.Broadcast) || address.Equals(IPAddress.Any) || first is >= 224 and <= 239)
        {
            throw new ArgumentException("A ping goes to one host, not to " + address, nameof(address));
        }
    }
}

/// <summary>
/// The real echo request of the operating system. Only a successful reply makes the ping done:
/// a refused, unreachable or timed-out request stays not done, so a caller waiting with a time
/// limit reads it as no connection.
/// </summary>
public sealed class SystemPingService : IPingService
{
    /// <summary>How long the system request itself may run before it is given up and its resources freed.</summary>
    public const int RequestTimeoutMilliseconds = 10_000;

    public IPing Start(IPAddress address)
    {
        PingService.CheckAddress(address);
        return new SystemPingRequest(address);
    }

    private sealed class SystemPingRequest : IPing
    {
        private int done;

        public SystemPingRequest(IPAddress address) => _ = Run(address);

        public bool IsDone => Volatile.Read(ref done) == 1;

        private async Task Run(IPAddress address)
        {
            try
            {
                using var ping = new SystemPing();
                var reply = await ping.SendPingAsync(address, RequestTimeoutMilliseconds).ConfigureAwait(false);
                if (reply.Status == IPStatus.Success)
                {
                    Volatile.Write(ref done, 1);
                }
            }
            catch (Exception e) when (e is System.Net.NetworkInformation.PingException or InvalidOperationException or SocketException or PlatformNotSupportedException)
            {
                Debug.WriteLine("Ping to " + address + " failed: " + e.Message);
            }
        }
    }
}

/// <summary>
/// The headless ping: every started request is recorded, and the test says when (and whether) it
/// is answered. With <see cref="AnswerAtOnce"/> requests are done as soon as they start.
/// </summary>
public sealed class ScriptedPingService : IPingService
{
    private readonly List<ScriptedPing> started = new();

    public bool AnswerAtOnce { get; set; }

    public IReadOnlyList<ScriptedPing> Started => started;

    public IPing Start(IPAddress address)
    {
        PingService.CheckAddress(address);
        var ping = new ScriptedPing(address) { IsDone = AnswerAtOnce };
        started.Add(ping);
        return ping;
    }
}

public sealed class ScriptedPing : IPing
{
    public ScriptedPing(IPAddress address) => Address = address;

    public IPAddress Address { get; }

    public bool IsDone { get; set; }
}
