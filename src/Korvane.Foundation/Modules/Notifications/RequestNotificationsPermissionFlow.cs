using Korvane.Analytics;
using Korvane.Modules.Notifications.Android;
using Korvane.Platform.Frame;

namespace Korvane.Modules.Notifications;

/// <summary>Asks the phone for the permission to show notifications, once per start.</summary>
public readonly record struct RequestNotificationsPermissionFlow : IFlow;

/// <summary>
/// Runs only where the program has the phone's notification service: it waits frame by frame while
/// the request is pending, then reports the answer. Elsewhere it ends at once and sends nothing.
/// </summary>
public sealed class RequestNotificationsPermissionFlowRunner : IFlowRunner<RequestNotificationsPermissionFlow>
{
    public const string StatusEvent = "push_notifications_status_android";

    private readonly IAnalytics analytics;

    public RequestNotificationsPermissionFlowRunner(IAnalytics analytics)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        this.analytics = analytics;
    }

    public async Task Execute(FlowContext context, RequestNotificationsPermissionFlow flow)
    {
        if (AndroidNotifications.Service is not { } service)
        {
            return;
        }

        var request = service.RequestPermission();
        while (request.Status == PermissionStatus.RequestPending)
        {
            await Frames.NextFrame();
        }

        analytics.Send(StatusEvent, new AnalyticsArg("status", request.Status.ToString()));
    }
}
