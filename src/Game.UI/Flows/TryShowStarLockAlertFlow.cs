using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.Domain.StarLocks;
using Game.UI.Widgets.Common;
using Korvane;

namespace Game.UI.Flows;

/// <summary>
/// The gate of a feature behind a star lock: true when the lock is still closed (after its alert was
/// shown and closed), false at once when it is open.
/// </summary>
public readonly record struct TryShowStarLockAlertFlow(string starLockKey) : IFlow<bool>;

public sealed class TryShowStarLockAlertFlowRunner(StarLocksModel starLocks) : IFlowRunner<TryShowStarLockAlertFlow, bool>
{
    public const string Suffix = "STAR_LOCK_LOCKED";

    public async Task<bool> Execute(FlowContext context, TryShowStarLockAlertFlow flow)
    {
        var starLock = starLocks.Get(flow.starLockKey);
        if (starLock.IsUnlocked)
        {
            return false;
        }

        await Alerts.Show(context, AlertDialogWidget.Ok(Suffix).WithArgs(Alerts.Number(starLock.RequiredStarsForNextLevel), GameLocalization.LocalizeStarLockName(starLock)));
        return true;
    }
}
