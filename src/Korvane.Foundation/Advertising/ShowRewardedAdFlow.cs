using Korvane.Analytics;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Platform.Logging;

namespace Korvane.Advertising;

/// <summary>Shows one rewarded advertisement offered at <paramref name="Placement"/>; yields whether the reward is earned.</summary>
public readonly record struct ShowRewardedAdFlow(string Placement) : IFlow<bool>;

/// <summary>
/// The one way the game shows a rewarded advertisement. Every run sends "rewarded_start", then
/// "rewarded_end", then one outcome event, and counts the outcome in a game property; the debug
/// switch skips all of it and counts a success. A provider that throws never fails the flow.
/// </summary>
[SkipInstallWithoutDependency(typeof(IAdvertising))]
public sealed class ShowRewardedAdFlowRunner : IFlowRunner<ShowRewardedAdFlow, bool>
{
    private readonly IAdvertising advertising;
    private readonly IAnalytics analytics;
    private readonly GamePropertiesModel gameProperties;

    public ShowRewardedAdFlowRunner(IAdvertising advertising, IAnalytics analytics, GamePropertiesModel gameProperties)
    {
        this.advertising = advertising ?? throw new ArgumentNullException(nameof(advertising));
        this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        this.gameProperties = gameProperties ?? throw new ArgumentNullException(nameof(gameProperties));
    }

    public async Task<bool> Execute(FlowContext context, ShowRewardedAdFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (gameProperties.Get(AdGameProperties.AdNoRewarded))
        {
            context.Execute(new IncrementGamePropertyIntCommand(AdGameProperties.AdRewardedSucceed, 1));
            return true;
        }

        analytics.Send(new RewardedStartAnalyticsEvent { Placement = flow.Placement });

        AdResult? result;
        try
        {
            result = await advertising.ShowRewarded(flow.Placement);
        }
        catch (Exception e)
        {
            // The exception's text stays in the log; analytics get the one fixed reason.
            Log.Exception(e);
            result = AdResult.NotAvailable(AdResult.FlowError);
        }

        analytics.Send(new RewardedEndAnalyticsEvent { Placement = flow.Placement });
        switch (result)
        {
            case AdResult.AdCompleted completed:
                analytics.Send(new RewardedCompleteAnalyticsEvent { Placement = flow.Placement, AdNetwork = completed.AdNetwork, AdUnitId = completed.ADUnitId });
                context.Execute(new IncrementGamePropertyIntCommand(AdGameProperties.AdRewardedSucceed, 1));
                return true;
            case AdResult.AdCanceled canceled:
                analytics.Send(new RewardedSkipAnalyticsEvent { Placement = flow.Placement, AdNetwork = canceled.AdNetwork });
                context.Execute(new IncrementGamePropertyIntCommand(AdGameProperties.AdRewardedCanceled, 1));
                return false;
            case AdResult.AdNotAvailable notAvailable:
                analytics.Send(new RewardedFailAnalyticsEvent { Placement = flow.Placement, ErrorMessage = notAvailable.Message });
                context.Execute(new IncrementGamePropertyIntCommand(AdGameProperties.AdRewardedFailed, 1));
                return false;
            default:
                // No result, or a kind this flow does not know: no reward, and no outcome to report.
                return false;
        }
    }
}
