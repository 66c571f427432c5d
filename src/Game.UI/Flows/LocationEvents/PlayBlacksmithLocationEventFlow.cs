/*
 * Stages a blacksmith visit in a fixed order: pop to the first screen, send the start event, close
 * the curtain, show the trade screen, then send the end event and open the curtain. Other flows
 * may interrupt only while the screen is up. A failure once the curtain is closed withdraws it and
 * is rethrown, so the end event marks only visits whose screen was closed normally.
 */
using Game.Domain.Models.LocationBlacksmiths;
using Game.UI.Routes;
using Game.UI.Widgets.LocationBlacksmith;
using Korvane;
using Korvane.Analytics;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Flows.LocationEvents;

/// <summary>The blacksmith visit: under the fade curtain, its screen stays until the player closes it.</summary>
public readonly record struct PlayBlacksmithLocationEventFlow(string locationBlacksmithKey) : IFlow;

public sealed class PlayBlacksmithLocationEventFlowRunner(LocationBlacksmithsModel blacksmiths, IAnalytics analytics, Lifetime appLifetime)
    : IFlowRunner<PlayBlacksmithLocationEventFlow>
{
    public const string StartEvent = "blacksmith_start";
    public const string EndEvent = "blacksmith_end";
    public const string RouteName = "location_blacksmith";

    public async Task Execute(FlowContext context, PlayBlacksmithLocationEventFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        var root = context.Root();
        FadeCurtain.PopToFirst(root);
        // Resolved before the curtain closes, so a failed lookup leaves no curtain to withdraw.
        var blacksmith = blacksmiths.Get(flow.locationBlacksmithKey);
        analytics.Send(StartEvent, new AnalyticsArg("blacksmith_key", blacksmith.Key));

        var curtain = await FadeCurtain.Close(context, appLifetime);
        try
        {
            // The trades are top-level flows started from the screen: they may run only while the visit lets them.
            var scope = context.AllowFlowInterruption(this);
            try
            {
                var screen = new SlideDownCloseableOverlayWithHeaderRoute(
                    UiConstants.Views.NoOverlay,
                    new RouteSettings(RouteName),
                    static () => new LocationBlacksmithScreenWidget(),
                    showHeader: false,
                    showCloseFooter: true,
                    disableCamera: false);
                await root.Push(screen);
            }
            finally
            {
                // Runs on failure too, and before the curtain moves, so the permission does not
                // outlive the screen.
                scope.Dispose();
            }

            analytics.Send(EndEvent, new AnalyticsArg("blacksmith_key", blacksmith.Key));
            await curtain.Open();
        }
        catch
        {
            // The rethrow keeps LocationEventPlayFlow from finishing the event, which leaves it
            // for a later pass.
            await curtain.Withdraw();
            throw;
        }
    }
}
