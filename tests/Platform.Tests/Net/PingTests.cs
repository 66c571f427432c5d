/*
 * Checks the ping services and monotonic clocks, both the scripted versions that tests steer and
 * the system ones. Both ping services must refuse the same addresses, so code tested against the
 * scripted one meets the same rule in the real one.
 */
using System.Net;
using Korvane.Platform.Net;
using Xunit;

namespace Platform.Tests.Net;

public class PingTests
{
    [Theory]
    [InlineData("::1")]
    [InlineData("255.255.255.255")]
    [InlineData("224.0.0.1")]
    [InlineData("0.0.0.0")]
    public void Pings_go_to_single_IPv4_hosts_only(string address)
    {
        var scripted = new ScriptedPingService();
        Assert.Throws<ArgumentException>(() => scripted.Start(IPAddress.Parse(address)));
        Assert.Throws<ArgumentException>(() => new SystemPingService().Start(IPAddress.Parse(address)));
        // The address is checked before the ping is recorded, so a refused start leaves no trace.
        Assert.Empty(scripted.Started);
    }

    [Fact]
    public void Scripted_pings_are_done_when_the_test_says_so()
    {
        var pings = new ScriptedPingService();
        var first = pings.Start(IPAddress.Loopback);
        // The switch acts on later starts; the ping already begun stays open.
        pings.AnswerAtOnce = true;
        var second = pings.Start(IPAddress.Loopback);
        Assert.False(first.IsDone);
        Assert.True(second.IsDone);
        pings.Started[0].IsDone = true;
        Assert.True(first.IsDone);
    }

    [Fact]
    public void The_manual_clock_moves_only_forward()
    {
        var clock = new ManualMonotonicClock();
        clock.Advance(TimeSpan.FromMilliseconds(5));
        Assert.Equal(TimeSpan.FromMilliseconds(5), clock.Elapsed);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(TimeSpan.FromTicks(-1)));
        var system = SystemMonotonicClock.Instance.Elapsed;
        // Two readings may be equal, hence no strict comparison.
        Assert.True(SystemMonotonicClock.Instance.Elapsed >= system);
    }
}
