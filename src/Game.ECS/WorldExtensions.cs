using Korvane;
using Korvane.Platform.Ecs;

namespace Game.ECS;

/// <summary>What the world asks of the application hub.</summary>
public static class WorldExtensions
{
    /// <summary>
    /// True when no flow runs and the main screen is the root navigator's only screen: the player is
    /// free to walk and mine. False without a hub. The world is not consulted.
    /// </summary>
    public static bool IsAppOnMainScreenAndNoFlowRunning(this World world) =>
        App.ExecutingFlow == null && App.Current is { } app && app.IsRootNavigatorOnMainScreen();
}
