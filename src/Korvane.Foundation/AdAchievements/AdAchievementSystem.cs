using Korvane.Advertising;
using Korvane.Analytics;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Platform.Ecs;
using Korvane.UserStats;

namespace Korvane.AdAchievements;

/// <summary>
/// Keeps the player's advertising statistics and reports the milestones. Every frame, in this
/// order: it reports each unsent milestone whose thresholds all hold, counts the impressions the
/// provider published, then reports the revenue notifications against the updated totals. So an
/// impression that makes a milestone due is reported on the frame after it is counted.
/// </summary>
[SkipInstallWithoutDependency(typeof(AdAchievementsModel))]
public sealed class AdAchievementSystem : SystemBase
{
    private readonly UdUserStatsRepo userStatsData;
    private readonly IAnalytics analytics;
    private readonly AdAchievementsModel adAchievementsModel;
    private readonly ITimeService timeService;
    private readonly GamePropertiesModel properties;
    private readonly Event<AdImpressionEvent> adImpressionEvent;
    private readonly Event<RevenuePaidEvent> revenuePaidEvent;
    private bool startedOnce;

    public AdAchievementSystem(
        UdUserStatsRepo userStatsData,
        IAnalytics analytics,
        AdAchievementsModel adAchievementsModel,
        ITimeService timeService,
        GamePropertiesModel properties,
        Event<AdImpressionEvent> adImpressionEvent,
        Event<RevenuePaidEvent> revenuePaidEvent)
    {
        this.userStatsData = userStatsData ?? throw new ArgumentNullException(nameof(userStatsData));
        this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        this.adAchievementsModel = adAchievementsModel ?? throw new ArgumentNullException(nameof(adAchievementsModel));
        this.timeService = timeService ?? throw new ArgumentNullException(nameof(timeService));
        this.properties = properties ?? throw new ArgumentNullException(nameof(properties));
        this.adImpressionEvent = adImpressionEvent ?? throw new ArgumentNullException(nameof(adImpressionEvent));
        this.revenuePaidEvent = revenuePaidEvent ?? throw new ArgumentNullException(nameof(revenuePaidEvent));
    }

    /// <summary>
    /// Revenue per thousand impressions; 0 while there is none, where the plain quotient would be
    /// not-a-number (or infinite), which no analytics back end can store.
    /// </summary>
    public static double Ecpm(double revenue, int impressions) => impressions == 0 ? 0 : revenue / impressions * 1000;

    public override void OnAwake()
    {
        // The system joins each location's group anew; the start-up work is once per application start.
        if (startedOnce)
        {
            return;
        }

        startedOnce = true;

        // Nothing else gives new definitions their records, and without a record a milestone is never
        // evaluated; the command keeps existing records, so running it at every start is harmless.
        World!.Execute(default(InitialConfigureAdAchievementsCommand));
        analytics.Send(new EcpmProfileAnalyticsEvent { Ecpm = Ecpm(userStatsData.AdRevenue.Value, userStatsData.AdImpressionCount.Value) });
    }

    public override void OnUpdate(float deltaTime)
    {
        EvaluateAchievements();

        if (adImpressionEvent.IsPublished)
        {
            foreach (var impression in adImpressionEvent.BatchedChanges)
            {
                World!.Execute(new AddImpressionDataCommand(impression));
            }
        }

        if (revenuePaidEvent.IsPublished)
        {
            foreach (var revenuePaid in revenuePaidEvent.BatchedChanges)
            {
                SendRevenue(revenuePaid);
            }
        }
    }

    private void EvaluateAchievements()
    {
        var values = adAchievementsModel.Values;
        for (var i = 0; i < values.Count; i++)
        {
            var model = values[i];
            if (!IsDue(model))
            {
                continue;
            }

            var evt = AdAchievementAnalyticsEventBase.Create(model.AchievementType);
            evt.AdjustCode = model.AdjustEventCode;
            evt.Value = model.ParameterValue;
            analytics.Send(evt);
            World!.Execute(new AdAchievementSendCommand(model.Key));
        }
    }

    private bool IsDue(AdAchievementModel model)
    {
        if (model.WasSent)
        {
            return false;
        }

        var impressions = userStatsData.AdImpressionCount.Value;
        var revenue = userStatsData.AdRevenue.Value;
        if (impressions < model.Impressions || revenue < model.Revenue)
        {
            return false;
        }

        // Without impressions there is no average to test.
        if (model.Ecpm > 0 && impressions >= 1 && revenue / impressions * 1000 < model.Ecpm)
        {
            return false;
        }

        if (model.PlayTime > userStatsData.PlaytimeMinutes.Value)
        {
            return false;
        }

        var sinceFirstOpen = (timeService.Now - userStatsData.FirstOpenTime.Value).TotalSeconds;
        return sinceFirstOpen <= model.TimeFromStart;
    }

    private void SendRevenue(in RevenuePaidEvent revenuePaid)
    {
        analytics.Send(new AdRevenueAnalyticsEvent
        {
            AdUnitIdentifier = revenuePaid.AdUnitIdentifier,
            AdFormat = revenuePaid.AdFormat,
            NetworkName = revenuePaid.NetworkName,
            NetworkPlacement = revenuePaid.NetworkPlacement,
            Placement = revenuePaid.Placement,
            CreativeIdentifier = revenuePaid.CreativeIdentifier,
            Revenue = revenuePaid.Revenue,
        });

        // The totals already count this frame's impressions.
        var totalRevenue = userStatsData.AdRevenue.Value;
        var impressions = userStatsData.AdImpressionCount.Value;
        var ecpm = Ecpm(totalRevenue, impressions);
        var hasSubscription = properties.Get(AppGameProperties.Booleans.HasSubscription);
        analytics.Send(new AdProfileEvent { Ecpm = ecpm, Impressions = impressions, HasSubscription = hasSubscription });
        analytics.Send(new LocalImpressionAnalyticsEvent
        {
            Subscription = hasSubscription,
            Revenue = revenuePaid.Revenue,
            RewardedImpressions = impressions,
            RewardedRevenue = totalRevenue,
            TotalEcpm = ecpm,
            RewardedEcpm = ecpm,
        });
    }
}
