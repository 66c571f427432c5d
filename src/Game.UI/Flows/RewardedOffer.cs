/*
 * Takes a rewarded offer from the availability check to the analytics event. Without an available
 * advertisement it shows an alert and stops; otherwise it pauses, shows the advertisement,
 * resumes, and goes on only if the showing flow returned true. The reward is then queued as a
 * drop, opened, and reported last.
 */
using Game.Domain;
using Game.Domain.Configuration;
using Korvane;
using Korvane.Advertising;
using Korvane.Analytics;
using Korvane.DropSystem;

namespace Game.UI.Flows;

/// <summary>
/// What both rewarded offers do: the game is paused while the advertisement plays and always
/// resumed after it, also when showing it fails, so a broken advertisement cannot freeze the game.
/// </summary>
internal static class RewardedOffer
{
    public const string NoAdvertisingSuffix = "NO_ADVERTISING_AVAILABLE";
    public const string RewardEvent = "ad_reward";
    public const string LootBoxKey = "ad_reward";
    public const string SourceName = "ad_offer";

    public static async Task Run(FlowContext context, IAdvertising advertising, IAnalytics analytics, string placement, string itemType, string itemKey, int amount, bool quiet)
    {
        if (!advertising.IsRewardedAvailable)
        {
            await NavigatorRoutes.Alert(context.Root(), Widgets.Common.AlertDialogWidget.Ok(NoAdvertisingSuffix));
            return;
        }

        context.Execute(new PauseCommand());
        bool earned;
        try
        {
            earned = await context.InitiateFlow<ShowRewardedAdFlow, bool>(new ShowRewardedAdFlow(placement));
        }
        finally
        {
            // An exception from the showing flow still leaves this method after the resume, so
            // nothing is granted or reported then.
            context.Execute(new ResumeCommand());
        }

        if (!earned)
        {
            return;
        }

        var drop = Drop.Int(itemType, itemKey, amount);
        if (!quiet)
        {
            // The box wraps the same drop, so an amount of 5 is granted as 5 either way.
            drop = Drop.LootBox(CoreConstants.LootBoxTypes.CONGRATULATIONS, LootBoxKey, [drop]);
        }

        // The opening flow is handed no drop, so the reward has to be queued before it starts.
        context.Execute(new QueueDropCommand(drop, DropSourceType.Ads, SourceName, itemKey));
        await context.InitiateFlow(new DropOpeningFlow());

        var reward = new AnalyticsArg("reward", itemKey) { new AnalyticsArg("amount", amount) };
        analytics.Send(RewardEvent, new AnalyticsArg("placement", placement) { reward });
    }
}
