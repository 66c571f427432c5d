/*
 * Sends one analytics event carrying the link text exactly as the flow brought it, and returns an
 * already completed task, so a caller awaiting it goes straight on.
 */
using Game.Domain.Defs.Tutorials;
using Game.Domain.Startup;
using Game.UI.Widgets.Common;
using Korvane;
using Korvane.Analytics;
using Korvane.Localization;
using Korvane.Modules.Notifications;
using Korvane.Numerics;
using Korvane.Platform.Application;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Reports the link the game was opened with; nothing else follows a link yet.</summary>
public sealed class AppDeeplinkFlowRunner(IAnalytics analytics) : IFlowRunner<AppDeeplinkFlow>
{
    public const string EventName = "deeplink";
    public const string UrlArgument = "url";

    public Task Execute(FlowContext context, AppDeeplinkFlow flow)
    {
        // A null or empty link sends no event; one made only of spaces still passes this test and
        // is reported.
        if (!string.IsNullOrEmpty(flow.Deeplink))
        {
            analytics.Send(EventName, new AnalyticsArg(UrlArgument, flow.Deeplink));
        }

        return Task.CompletedTask;
    }
}
