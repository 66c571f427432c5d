/*
 * Runs the ad achievement system in an advertising host and checks the analytics events and saved
 * records it produces. A test sets the player's statistics, adds the system with its definitions
 * as text, and ticks frames. A definition whose conditions all hold is reported once and its
 * record is marked as sent. Later tests publish impression and revenue events into the world and
 * check that totals are updated before anything is reported from them. The last one covers the
 * dummy ad provider.
 */
using Korvane.AdAchievements;
using Korvane.Advertising;
using Korvane.Modules.Advertising.Dummy;
using Xunit;

namespace Korvane.Foundation.Tests.Advertising;

public sealed class AdAchievementTests : IDisposable
{
    private readonly AdvertisingHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Evaluated on each access, and limited to achievement events, so the profile event sent at
    /// start-up does not disturb the comparisons.
    /// </summary>
    private List<string> Achievements => host.Analytics.Events.OfType<AdAchievementAnalyticsEventBase>().Select(AdvertisingHost.Text).ToList();

    [Fact]
    public void Start_up_gives_new_definitions_unsent_records_and_keeps_the_old_ones()
    {
        // Creates the records before the system exists, as saved data from an earlier session
        // would be.
        using (host.Root.BeginTransactionScope("earlier play"))
        {
            host.Data.AdAchievements.Lookup.Create("sent_before").WasSent.Value = true;
            host.Data.AdAchievements.Lookup.Create("retired").WasSent.Value = true;
        }

        var model = host.AddAchievementSystem("""
            [{key: "sent_before", achievement_type: "Revenue", revenue: 100},
             {key: "fresh", achievement_type: "Impressions", impressions: 100}]
            """);
        host.Tick();

        var records = host.Data.AdAchievements.Lookup;
        // The record without a definition stays in the data but gets no model, and the new
        // definition's record is appended after the old ones.
        Assert.Equal(["sent_before", "retired", "fresh"], records.Select(r => r.MyKey));
        Assert.Equal([true, true, false], records.Select(r => r.WasSent.Value));
        Assert.Equal(["sent_before", "fresh"], model.Values.Select(m => m.Key));
    }

    [Fact]
    public void A_definition_at_its_defaults_is_sent_once_on_the_first_frame_event_before_record()
    {
        host.AddAchievementSystem("""[{key: "welcome", achievement_type: "Revenue", parameter_value: "0", adjust_event_code: "tok1"}]""");
        // Several ticks, with one event expected, show that the sent mark prevents a repeat.
        host.Tick(5);

        Assert.Equal(["impressionAchivements(Ad Revenue=> 0$)"], Achievements);
        Assert.Equal("tok1", host.Analytics.Events.OfType<AdRevenueAchievedAnalyticsEvent>().Single().AdjustCode);
        Assert.True(host.Data.AdAchievements.Get("welcome").WasSent.Value);
    }

    /// <summary>
    /// Each row gives a definition's conditions, the statistics and whether it is sent. The eCPM is
    /// revenue / impressions * 1000: 0.04 over 10 impressions gives 4 and fails a threshold of 5,
    /// 0.05 gives exactly 5 and passes, and with no impressions the condition does not block. The
    /// other thresholds are inclusive minimums, except time_from_start, a maximum in seconds: a
    /// first open exactly 86400 seconds ago still counts, one a minute earlier does not.
    /// </summary>
    public static TheoryData<string, int, double, int, string, bool> Thresholds => new()
    {
        // definition fields, impressions, revenue, minutes, first open, sent
        { "ecpm: 5", 0, 0, 0, "2026-03-01 10:00", true },
        { "ecpm: 5", 10, 0.04, 0, "2026-03-01 10:00", false },
        { "ecpm: 5", 10, 0.05, 0, "2026-03-01 10:00", true },
        { "impressions: 3", 2, 1, 0, "2026-03-01 10:00", false },
        { "revenue: 0.5", 3, 0.49, 0, "2026-03-01 10:00", false },
        { "play_time: 30", 0, 0, 29, "2026-03-01 10:00", false },
        { "play_time: 30", 0, 0, 30, "2026-03-01 10:00", true },
        { "time_from_start: 86400", 0, 0, 0, "2026-02-28 10:00", true },
        { "time_from_start: 86400", 0, 0, 0, "2026-02-28 09:59", false },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void Every_threshold_must_hold_and_the_ecpm_test_waits_for_an_impression(string fields, int impressions, double revenue, int minutes, string firstOpen, bool sent)
    {
        // Set before the system is added, so the first evaluation already sees these numbers.
        host.SetStats(impressions, revenue, minutes, firstOpen);
        host.AddAchievementSystem("[{key: \"a\", achievement_type: \"ImpressionsFirstDay\", parameter_value: \"x\", " + fields + "}]");
        host.Tick(3);

        Assert.Equal(sent ? ["impressionAchivements(Ad Impressions 1st day=> x)"] : [], Achievements);
    }

    [Fact]
    public void A_first_day_milestone_missed_stays_unsent_for_good()
    {
        host.SetStats(firstOpen: "2026-03-01 10:00");
        host.AddAchievementSystem("""[{key: "day1", achievement_type: "RevenueFirstDay", revenue: 1, time_from_start: 86400}]""");
        // One minute past the window: 86460 seconds since the first open against a limit of 86400.
        host.Clock.Now = Modules.Services.ServicesHost.At("2026-03-02 10:01");
        host.Tick();

        // Revenue now exceeds the required 1, so the closed time window alone keeps the milestone
        // unsent.
        host.SetStats(impressions: 5, revenue: 2, firstOpen: "2026-03-01 10:00");
        host.Tick(3);

        Assert.Empty(Achievements);
    }

    /// <summary>
    /// The kinds that measure money, revenue and eCPM, append a dollar sign to the parameter; the
    /// others show it bare.
    /// </summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "Revenue", "Ad Revenue=> 7$" },
        { "Ecpm", "eCPM=> 7$" },
        { "Impressions", "Ad Impressions=> 7" },
        { "Playtime", "Play Time=> 7" },
        { "RevenueFirstDay", "Ad Revenue 1st day=> 7$" },
        { "ImpressionsFirstDay", "Ad Impressions 1st day=> 7" },
        { "PlaytimeFirstDay", "Play Time 1st day=> 7" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_reported_under_one_name_with_its_own_argument(string type, string argument)
    {
        // No threshold is given, so the definition is due on the first tick whatever its kind.
        host.AddAchievementSystem("[{key: \"a\", achievement_type: \"" + type + "\", parameter_value: \"7\"}]");
        host.Tick();

        // The event name is compared literally, spelling included, so changing it in the event
        // breaks this test.
        Assert.Equal(["impressionAchivements(" + argument + ")"], Achievements);
    }

    [Fact]
    public void An_unknown_kind_is_an_error_naming_the_field()
    {
        // The cast produces a value outside the enum, which reaches the branch for unknown kinds.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => AdAchievementAnalyticsEventBase.Create((AdAchievementType)99));
        Assert.Equal("AchievementType", e.ParamName);
    }

    [Fact]
    public void Impressions_count_each_in_its_own_transaction_and_make_milestones_due_a_frame_later()
    {
        host.AddAchievementSystem("""[{key: "two", achievement_type: "Impressions", impressions: 2, parameter_value: "2"}]""");
        host.Tick();
        var impressions = host.World.GetEvent<AdImpressionEvent>();
        // Both impressions are published for the same frame, so the count of two commands below
        // shows that they are not merged into one.
        impressions.NextFrame(new AdImpressionEvent(AdType.Rewarded, string.Empty, "n", "p", "u", 0.25, 0));
        impressions.NextFrame(new AdImpressionEvent(AdType.Interstitial, string.Empty, "n", "p", "u", 0.5, 0));

        host.Tick(2);
        Assert.Equal(2, host.Stats.AdImpressionCount.Value);
        // 0.25 and 0.5 are exact in binary, so the sum can be compared without a tolerance.
        Assert.Equal(0.75, host.Stats.AdRevenue.Value);
        Assert.Equal(2, host.Commands.Count(c => c.Contains(nameof(AddImpressionDataCommand), StringComparison.Ordinal)));
        // The totals have reached the threshold of 2, but the milestone is only noticed on the
        // following tick.
        Assert.Empty(Achievements);

        host.Tick();
        Assert.Equal(["impressionAchivements(Ad Impressions=> 2)"], Achievements);
    }

    [Fact]
    public void A_revenue_notification_reports_the_totals_after_counting_its_impression()
    {
        // Chosen so that one more impression of 0.02 gives round totals: 10 impressions, 0.5
        // revenue and an eCPM of 0.5 / 10 * 1000 = 50. Reporting before counting would show 9
        // impressions and about 53.3 instead.
        host.SetStats(impressions: 9, revenue: 0.48);
        host.Set(AppGameProperties.Booleans.HasSubscription, true);
        host.AddAchievementSystem("[]");
        host.Tick();
        host.World.GetEvent<AdImpressionEvent>().NextFrame(new AdImpressionEvent(AdType.Rewarded, string.Empty, "net_a", "REWARDED", "unit_r", 0.02, 0));
        // Published for the same frame as the impression, so the result depends on the impression
        // being processed first.
        host.World.GetEvent<RevenuePaidEvent>().NextFrame(new RevenuePaidEvent("unit_r", "REWARDED", "net_a", "np", "chest", "cr", 0.02));
        host.Tick(2);

        var revenue = host.Analytics.Events.OfType<AdRevenueAnalyticsEvent>().Single();
        Assert.Equal(("unit_r", "REWARDED", "net_a", "np", "chest", "cr", 0.02), (revenue.AdUnitIdentifier, revenue.AdFormat, revenue.NetworkName, revenue.NetworkPlacement, revenue.Placement, revenue.CreativeIdentifier, revenue.Revenue));
        var profile = host.Analytics.Events.OfType<AdProfileEvent>().Single();
        Assert.Equal((10, true), (profile.Impressions, profile.HasSubscription));
        Assert.Equal(50, profile.Ecpm, 9);
        var local = host.Analytics.Events.OfType<LocalImpressionAnalyticsEvent>().Single();
        // Adding 0.02 to 0.48 in floating point can end just below 0.5, so the two affected
        // numbers are rounded in the text before comparing.
        Assert.Equal(
            "User Local Impression Data(Is Active Subscription=True, IcrementRevenue=0.02, userRewardedImpressions=10, userRewardedAdRevenue=0.5, userRewardedECPM=50, totalECPM=50)",
            AdvertisingHost.Text(local).Replace("0.49999999999999994", "0.5", StringComparison.Ordinal).Replace("49.99999999999999", "50", StringComparison.Ordinal));
        // The first name comes from start-up; the other three follow from the revenue
        // notification, in this order.
        Assert.Equal(["adEcpmProfile", "adRevenue", "adProfile", "User Local Impression Data"], host.EventNames);
    }

    /// <summary>
    /// The second row has revenue but no impressions and must give zero rather than a division by
    /// zero. In the third, 0.1 / 4 * 1000 = 25.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(4, 0.1, 25)]
    public void The_start_up_ecpm_profile_is_zero_without_impressions(int impressions, double revenue, double ecpm)
    {
        host.SetStats(impressions, revenue);
        host.AddAchievementSystem("[]");
        host.Tick();

        var profile = host.Analytics.Events.OfType<EcpmProfileAnalyticsEvent>().Single();
        Assert.Equal(ecpm, profile.Ecpm, 9);
    }

    [Fact]
    public void The_dummy_provider_rewards_every_request_and_counts_an_impression_on_the_next_frame()
    {
        host.AddAchievementSystem("[]");
        var ads = new DummyAdvertising(host.World);

        Assert.True(host.Run(host.ShowRewarded(ads, "energy")));
        Assert.Equal("rewarded_complete(placement=energy, ad_network=dummy, ad_unit_id=dummy_ad_unit)", AdvertisingHost.Text(host.Analytics.Events.OfType<RewardedCompleteAnalyticsEvent>().Single()));
        Assert.Equal(1, host.Property(AdGameProperties.AdRewardedSucceed));
        // The impression is published for the next frame, so the statistics are read only after
        // further ticks.
        host.Tick(2);

        Assert.Equal((1, 0.1), (host.Stats.AdImpressionCount.Value, host.Stats.AdRevenue.Value));
        // The dummy's impression adds 0.1 to the revenue total but leads to no ad revenue event.
        Assert.Empty(host.Analytics.Events.OfType<AdRevenueAnalyticsEvent>());

        // With this property set the request still succeeds, but no impression is counted: the
        // total stays at 1 even after three more ticks.
        host.Set(AdGameProperties.AdNoRewarded, true);
        Assert.True(host.Run(host.ShowRewarded(ads)));
        host.Tick(3);
        Assert.Equal(1, host.Stats.AdImpressionCount.Value);
    }
}
