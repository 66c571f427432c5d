/*
 * Runs the rewarded-ad flow against a scripted provider and checks its Boolean result, its
 * analytics events in order and its outcome counters. Each test builds an AdvertisingHost, starts
 * the flow with ShowRewarded and drives it to the end with Run, or part of the way with Tick. The
 * Answer helper turns a short word into the provider's reply, which keeps the theory rows plain
 * data.
 */
using Korvane.Advertising;
using Xunit;

namespace Korvane.Foundation.Tests.Advertising;

public sealed class ShowRewardedAdFlowTests
{
    /// <summary>
    /// Columns are the word for Answer, the expected result, the third event as text and the one
    /// counter that must become 1. A provider's own message such as NO_FILL reaches the event,
    /// while an exception is reported only as "error".
    /// </summary>
    public static TheoryData<string, bool, string, string> Outcomes => new()
    {
        { "completed", true, "rewarded_complete(placement=chest, ad_network=net_a, ad_unit_id=unit_r)", "ad_rewarded_succeed" },
        { "canceled", false, "rewarded_skip(placement=chest, ad_network=net_a)", "ad_rewarded_canceled" },
        { "no fill", false, "rewarded_fail(placement=chest, error=NO_FILL)", "ad_rewarded_failed" },
        { "throws", false, "rewarded_fail(placement=chest, error=error)", "ad_rewarded_failed" },
        { "faults", false, "rewarded_fail(placement=chest, error=error)", "ad_rewarded_failed" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_outcome_sends_start_end_and_its_event_and_counts_it(string answer, bool rewarded, string outcomeEvent, string counter)
    {
        using var host = new AdvertisingHost();
        var ads = new ScriptedAdvertising { Answer = Answer(answer) };

        var result = host.Run(host.ShowRewarded(ads));

        Assert.Equal(rewarded, result);
        // The list is compared whole, so an extra or misplaced event fails; "command" events are
        // left out first because they are not the flow's sequence under test.
        Assert.Equal(["rewarded_start(placement=chest)", "rewarded_end(placement=chest)", outcomeEvent], host.Analytics.Events.Where(e => e.Name != "command").Select(AdvertisingHost.Text));
        // Checks all three counters, not just the expected one: "no fill" must give 0, 0 and 1.
        foreach (var name in new[] { "ad_rewarded_succeed", "ad_rewarded_canceled", "ad_rewarded_failed" })
        {
            Assert.Equal(name == counter ? 1 : 0, host.Property(name));
        }
    }

    [Fact]
    public void A_provider_exception_is_logged_but_its_text_never_reaches_analytics()
    {
        using var host = new AdvertisingHost();
        using var logs = new Purchasing.LogCapture();

        host.Run(host.ShowRewarded(new ScriptedAdvertising { Answer = Answer("faults") }));

        Assert.Contains(logs.Errors, e => e.Contains("network down", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Analytics.Events.SelectMany(e => e.Args), a => a.Value?.ToString()?.Contains("network down", StringComparison.Ordinal) == true);
    }

    [Fact]
    public void A_result_of_no_known_kind_is_no_reward_and_no_outcome()
    {
        using var host = new AdvertisingHost();

        // A null result matches no AdResult type, so the flow must finish without choosing an
        // outcome.
        var result = host.Run(host.ShowRewarded(new ScriptedAdvertising { Answer = _ => Task.FromResult<AdResult>(null!) }));

        Assert.False(result);
        Assert.Equal(["rewarded_start", "rewarded_end"], host.EventNames);
        Assert.Equal(0, host.Property(AdGameProperties.AdRewardedFailed));
    }

    [Fact]
    public void The_debug_switch_grants_the_reward_without_a_showing_or_an_event()
    {
        using var host = new AdvertisingHost();
        host.Set(AdGameProperties.AdNoRewarded, true);
        // The provider would also have rewarded, so a true result proves nothing by itself; the
        // empty Shown list proves it was bypassed.
        var ads = new ScriptedAdvertising { Answer = Answer("completed") };

        Assert.True(host.Run(host.ShowRewarded(ads)));

        Assert.Empty(ads.Shown);
        Assert.Empty(host.EventNames);
        Assert.Equal(1, host.Property(AdGameProperties.AdRewardedSucceed));
    }

    [Fact]
    public void The_outcome_waits_for_a_showing_that_ends_frames_later()
    {
        using var host = new AdvertisingHost();
        // Left unfinished on purpose: the flow has to hang on this task through three ticks,
        // having sent only the start event.
        var pending = new TaskCompletionSource<AdResult>();
        var flow = host.ShowRewarded(new ScriptedAdvertising { Answer = _ => pending.Task });
        host.Tick(3);

        Assert.False(flow.IsCompleted);
        Assert.Equal(["rewarded_start"], host.EventNames);

        pending.SetResult(AdResult.Canceled("net_a"));
        Assert.False(host.Run(flow));
        Assert.Equal(["rewarded_start", "rewarded_end", "rewarded_skip"], host.EventNames);
    }

    /// <summary>
    /// "throws" fails before any task exists and "faults" returns a task that has already failed,
    /// two paths the flow must treat alike. An unknown word throws here, while the test is still
    /// being set up.
    /// </summary>
    private static Func<string, Task<AdResult>> Answer(string answer) => answer switch
    {
        "completed" => _ => Task.FromResult(AdResult.Completed("net_a", "unit_r")),
        "canceled" => _ => Task.FromResult(AdResult.Canceled("net_a")),
        "no fill" => _ => Task.FromResult(AdResult.NotAvailable(AdResult.NoFill)),
        "throws" => _ => throw new InvalidOperationException("network down"),
        "faults" => _ => Task.FromException<AdResult>(new InvalidOperationException("network down")),
        _ => throw new ArgumentOutOfRangeException(nameof(answer)),
    };
}
