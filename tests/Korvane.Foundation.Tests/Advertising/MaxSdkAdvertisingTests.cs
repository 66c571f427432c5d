/*
 * Drives the mediation adapter through a fake SDK and a frame loop of 0.1 s frames, covering
 * initialisation, showings, load retries, reports and ad unit rotation. The tests play the SDK's
 * part: they set readiness, raise callbacks between frames and then tick the host so that the
 * adapter can react. Most begin with Ready, which gives an initialised adapter with a rewarded ad
 * loaded; Build alone leaves initialisation to the test. The order of ticks and callbacks is part
 * of what is tested, so moving a Tick can change a result.
 */
using Korvane.Advertising;
using Korvane.Foundation.Tests.FeatureToggles;
using Korvane.Modules.Advertising.MaxSdk;
using Korvane.Platform.Random;
using Xunit;

namespace Korvane.Foundation.Tests.Advertising;

public sealed class MaxSdkAdvertisingTests : IDisposable
{
    private readonly AdvertisingHost host = new();
    private readonly FakeMaxSdk sdk;

    public MaxSdkAdvertisingTests()
    {
        // Made in the constructor because a field initialiser cannot refer to the instance field
        // host. The lambda reads the frame count at each call, so noted calls carry the frame they
        // came in.
        sdk = new FakeMaxSdk(() => host.Loop.FrameCount);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Initialisation_waits_for_the_sdk_then_loads_and_keeps_availability_fresh()
    {
        var ads = Build();
        var init = ads.Initialize();
        host.Tick(3);

        Assert.False(init.IsCompleted);
        Assert.False(ads.IsRewardedAvailable);
        Assert.Equal(["key sdk_key", "consent True", "do not sell False", "initialize"], sdk.Calls);

        sdk.IsInitialized = true;
        host.Run(init);
        // Skips the four set-up calls already checked above.
        Assert.Equal(["load rewarded unit_r", "load inter unit_i"], sdk.Calls.Skip(4).Take(2));
        Assert.False(ads.IsRewardedAvailable);

        // A load the SDK finished is seen at the updater's next refresh, within a second.
        sdk.ReadyRewarded.Add("unit_r");
        Assert.False(ads.IsRewardedAvailable);
        // Eleven frames of 0.1 s make 1.1 s, just past the one-second refresh. Until then
        // availability is a remembered value, which is why the check before this line still reads
        // false.
        host.Tick(11);
        Assert.True(ads.IsRewardedAvailable);
        Assert.False(ads.IsInterstitialAvailable);
    }

    [Fact]
    public void A_rewarded_showing_waits_a_frame_then_ends_with_the_network_of_the_hidden_callback()
    {
        var ads = Ready();
        var show = ads.ShowRewarded("chest");

        // Availability drops as soon as the showing is requested, a frame before the SDK is asked
        // to show anything.
        Assert.False(ads.IsRewardedAvailable);
        Assert.DoesNotContain(sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
        host.Tick();
        Assert.Equal("show rewarded unit_r at chest", sdk.Calls[^1]);

        sdk.Reward();
        // The network differs from the fake's default net_a, so finding net_b in the result proves
        // that it came from this callback.
        sdk.RewardedHidden(network: "net_b");
        var result = Assert.IsType<AdResult.AdCompleted>(host.Run(show));

        Assert.Equal(("net_b", "unit_r"), (result.AdNetwork, result.ADUnitId));
        Assert.False(ads.IsShowingAd);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void A_reward_after_the_hidden_callback_counts_within_five_frames(int framesLate, bool completed)
    {
        var ads = Ready();
        var show = ads.ShowRewarded("chest");
        host.Tick();
        sdk.RewardedHidden();
        host.Tick();
        // Together with the tick above, the reward comes framesLate + 1 frames after the hidden
        // callback. With 4 that is the fifth frame and the ad still counts as completed; with 5 it
        // is the sixth and the showing ends as cancelled.
        host.Tick(framesLate);
        sdk.Reward();

        var result = host.Run(show);

        Assert.Equal(completed ? typeof(AdResult.AdCompleted) : typeof(AdResult.AdCanceled), result.GetType());
    }

    [Fact]
    public void One_showing_at_a_time_and_the_rewarded_check_comes_first()
    {
        var ads = Ready();
        // An interstitial is loaded, so its refusal below can only come from the rewarded showing
        // in progress and not from a lack of fill.
        sdk.ReadyInterstitial.Add("unit_i");
        var show = ads.ShowRewarded("chest");

        Assert.Equal(AdResult.RewardedInProgress, NotAvailable(ads.ShowRewarded("shop")));
        Assert.Equal(AdResult.RewardedInProgress, NotAvailable(ads.ShowInterstitial("shop")));

        host.Tick();
        sdk.RewardedHidden();
        // The ad was hidden and no reward was raised, so the showing ends as cancelled. An
        // interstitial has no reward to wait for, and being hidden is enough to complete it.
        Assert.IsType<AdResult.AdCanceled>(host.Run(show));
        var inter = ads.ShowInterstitial("level_end");
        Assert.Equal(AdResult.InterstitialInProgress, NotAvailable(ads.ShowRewarded("shop")));
        host.Tick();
        sdk.InterHidden();
        Assert.IsType<AdResult.AdCompleted>(host.Run(inter));
    }

    [Fact]
    public void The_always_available_switch_reads_available_but_a_showing_without_fill_is_refused()
    {
        var ads = Ready();
        sdk.ReadyRewarded.Clear();
        host.Set(MaxSdkGameProperties.RewardedAlwaysAvailable, true);

        // The switch takes effect without a tick, unlike a finished load, which waits for the next
        // refresh.
        Assert.True(ads.IsRewardedAvailable);
        Assert.Equal(AdResult.NoFill, NotAvailable(ads.ShowRewarded("chest")));
        Assert.DoesNotContain(sdk.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
    }

    [Fact]
    public void A_display_failure_ends_the_showing_with_the_sdk_message_and_clears_it()
    {
        var ads = Ready();
        var show = ads.ShowRewarded("chest");
        host.Tick();
        sdk.RewardedDisplayFailed("adapter crashed");

        Assert.Equal("adapter crashed", NotAvailable(show));
        Assert.False(ads.IsShowingAd);
    }

    [Fact]
    public void Failed_loads_are_retried_after_one_second_then_two()
    {
        var ads = Ready();
        sdk.ReadyRewarded.Clear();
        sdk.RewardedHidden();
        host.Tick(2);

        // Each load fails on the next frame; the wait counts the failures so far.
        var loads = new List<long>();
        for (var frame = 0; frame < 80; frame++)
        {
            // Comparing the count before and after one tick finds the frame in which a load was
            // requested. The failure is always raised one frame later, so that frame is part of
            // every gap and cancels out when gaps are subtracted.
            var before = sdk.Calls.Count(c => c == "load rewarded unit_r");
            host.Tick();
            if (sdk.Calls.Count(c => c == "load rewarded unit_r") > before)
            {
                loads.Add(host.Loop.FrameCount);
                host.Tick();
                sdk.RewardedLoadFailed("unit_r");
            }
        }

        var gaps = loads.Zip(loads.Skip(1), (a, b) => b - a).ToList();
        Assert.True(gaps.Count >= 3, string.Join(",", loads));
        // From the second gap on all are equal, so the wait stops growing at two seconds.
        Assert.All(gaps.Skip(1), g => Assert.Equal(gaps[1], g));
        // Ten frames of 0.1 s are the one second by which the second wait exceeds the first.
        Assert.Equal(10, gaps[1] - gaps[0]);
    }

    [Fact]
    public void Revenue_and_hidden_reports_reach_the_world_and_analytics_on_the_main_thread()
    {
        Ready();
        var info = FakeMaxSdk.Info(revenue: 0.02);
        // Collecting sees only items from now on, so both subscriptions must be made before the
        // callbacks are raised.
        var impressions = host.Collect<AdImpressionEvent>();
        var revenues = host.Collect<RevenuePaidEvent>();

        var sdkThread = new Thread(() =>
        {
            sdk.RevenuePaid(info);
            sdk.AppOpenWasHidden();
        });
        sdkThread.Start();
        // Joining ensures that both callbacks have returned, so the empty list below shows that
        // the reports wait for a frame of the main loop and are not sent from the SDK's thread.
        sdkThread.Join();
        Assert.Empty(host.EventNames);

        host.Tick(3);
        Assert.Equal([new AdImpressionEvent(AdType.Rewarded, string.Empty, "net_a", "REWARDED", "unit_r", 0.02, 0)], impressions);
        Assert.Equal([new RevenuePaidEvent("unit_r", "REWARDED", "net_a", "net_placement", "chest", "creative_7", 0.02)], revenues);
        Assert.Equal(["appHidden"], host.EventNames);

        sdk.RewardedHidden();
        host.Tick();
        Assert.Equal(["appHidden", "rewardedHidden"], host.EventNames);
    }

    [Fact]
    public void The_end_of_the_lifetime_unhooks_the_sdk_and_stops_the_updater()
    {
        var ads = Ready();
        // Counts the handlers on the rewarded hidden event alone, with no showing in progress.
        Assert.Equal(2, sdk.Subscribers);

        // The fixture's Dispose ends the same lifetime again after the test, so ending it twice
        // has to be harmless.
        host.Owner.Dispose();
        host.Tick(30);

        Assert.Equal(0, sdk.Subscribers);
        Assert.True(ads.Updater!.IsDestroyed);
    }

    /// <summary>
    /// Dropping comes before trimming, which the second row shows: " |x" splits into a blank and
    /// "x", the blank is not empty and survives, and trimming turns it into an empty unit. With
    /// "|||" no piece is left, so no override is set and the result is null.
    /// </summary>
    [Theory]
    [InlineData(" a | b||c ", new[] { "a", "b", "c" })]
    [InlineData(" |x", new[] { "", "x" })]
    [InlineData("|||", null)]
    public void A_rotation_feature_lists_units_split_on_bars_empty_pieces_dropped_then_trimmed(string text, string[]? units)
    {
        using var features = new FeaturesFixture("[{key: \"MaxSdkRotatedRewardedAdUnits_Android\", default: {text: \"" + text + "\"}}]");

        // Only the Android toggle is defined here, so the second call also checks that a missing
        // toggle leaves the earlier override in place.
        var config = Config().WithRotation(features.Start(), MaxSdkFeatureToggles.RotatedRewardedAdUnitsAndroid)
            .WithRotation(features.Start(), MaxSdkFeatureToggles.RotatedRewardedAdUnitsIOS);

        Assert.Equal(units, (config.RewardedAdUnitOverride as MaxSdkRotatedAdUnitOverride)?.AdUnits);
    }

    [Fact]
    public void The_rotation_starts_at_random_and_moves_on_after_every_showing()
    {
        MaxSdkRotatedAdUnitOverride rotation;
        // The start index is drawn in the constructor. The fake answers 2, so the rotation begins
        // at u3 and then wraps round to u1.
        using (EngineRandom.Use(new FakeRandom { NextIntInRange = (_, _) => 2 }))
        {
            rotation = new MaxSdkRotatedAdUnitOverride(["u1", "u2", "u3"]);
        }

        var ads = Ready(Config().WithRewardedAdUnitOverride(rotation));
        sdk.ReadyRewarded.UnionWith(["u1", "u2", "u3"]);
        var shownUnits = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            shownUnits.Add(ads.CurrentRewardedAdUnit);
            var show = ads.ShowRewarded("chest");
            host.Tick();
            // The current unit is read again during the showing and must still be the one being
            // shown. Ending by a display failure moves the rotation on too.
            sdk.RewardedDisplayFailed("failed", ads.CurrentRewardedAdUnit);
            host.Run(show);
        }

        Assert.Equal(["u3", "u1", "u2", "u3"], shownUnits);
        Assert.Equal(["show rewarded u3 at chest", "show rewarded u1 at chest", "show rewarded u2 at chest", "show rewarded u3 at chest"], sdk.Calls.Where(c => c.StartsWith("show", StringComparison.Ordinal)));
    }

    private static MaxSdkAdConfiguration Config() => new() { sdkKey = "sdk_key", rewardedAdUnitId = "unit_r", interAdUnitId = "unit_i" };

    private AdvertisingApplovinMaxSdk Build(MaxSdkAdConfiguration? config = null) =>
        new(host.Owner.Lifetime, host.Analytics, host.Properties, config ?? Config(), host.World, sdk);

    /// <summary>An adapter whose SDK is initialised, with a rewarded advertisement loaded.</summary>
    private AdvertisingApplovinMaxSdk Ready(MaxSdkAdConfiguration? config = null)
    {
        sdk.IsInitialized = true;
        var ads = Build(config);
        Assert.True(ads.Initialize().IsCompletedSuccessfully);
        sdk.RewardedLoaded("unit_r");
        return ads;
    }

    /// <summary>
    /// Requires a refusal and returns its message. A task that has already ended costs no frame, so
    /// this can be called in the middle of another showing without advancing it.
    /// </summary>
    private string NotAvailable(Task<AdResult> show) => Assert.IsType<AdResult.AdNotAvailable>(host.Run(show)).Message;
}
