using Game.Domain.Current;
using Game.Domain.GlobalVars;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.Domain.TimedEvents;
using Game.UI.Widgets.Common;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.UI.Flows;

/// <summary>Starts the location finish once the player is back on the main screen.</summary>
public readonly record struct CheckLocationFinishedFlow : IFlow;

/// <summary>
/// A finish that fails (a scene or screen that does not load) is logged and not tried again for the
/// same location until the next start: the finished mark stays saved, and retrying it at every
/// pass would keep the player under the curtain for good. The failed flow has already given the
/// main menu back.
/// </summary>
public sealed class CheckLocationFinishedFlowRunner(CurrentModel currentModel) : IFlowRunner<CheckLocationFinishedFlow>
{
    public const string FinishFailedMessage = "The finish of the location failed and waits for the next start: ";

    private string? failedLocation;

    public async Task Execute(FlowContext context, CheckLocationFinishedFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!currentModel.LocationFinished || !context.IsOnMainScreen())
        {
            return;
        }

        var location = currentModel.Location;
        if (failedLocation is not null && string.Equals(failedLocation, location, StringComparison.Ordinal))
        {
            return;
        }

        try
        {
            await context.InitiateFlow(new LocationFinishFlow());
            failedLocation = null;
        }
        // The rest of the pass still runs; the failure is reported here once.
        catch (Exception exception)
        {
            failedLocation = location;
            Log.Exception(exception);
            Log.Error(FinishFailedMessage + "'" + location + "': " + exception.Message);
        }
    }
}
