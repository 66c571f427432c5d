using Korvane;
using Korvane.Platform.Screens;

namespace Game.UI.Flows;

/// <summary>What many game flows ask of their context: is the player looking at the location, and may a gated feature open.</summary>
public static class FlowContextExtensions
{
    /// <summary>
    /// True while the root navigator holds only its first screen (the main menu over the location).
    /// Screens of the system navigator, such as tutorial popups, do not count.
    /// </summary>
    public static bool IsOnMainScreen(this FlowContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.RootNavigator?.Count == 1;
    }

    /// <summary>
    /// Runs the star-lock alert for <paramref name="starLockKey"/> inside the caller's flow: false at
    /// once when the lock is open, true after the player closed the alert of a lock still closed.
    /// Callers go on only on false.
    /// </summary>
    public static Task<bool> TryShowStarLock(this FlowContext context, string starLockKey)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(starLockKey);
        return context.InitiateFlow<TryShowStarLockAlertFlow, bool>(new TryShowStarLockAlertFlow(starLockKey));
    }

    /// <summary>The root navigator the game's screens are pushed on; a flow cannot show anything before it is mounted.</summary>
    public static NavigatorState Root(this FlowContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.RootNavigator ?? throw new InvalidOperationException("The root navigator is not mounted: no screen can be shown yet");
    }
}
