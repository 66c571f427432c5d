using Korvane.Install;

namespace Korvane.Modules.Services;

/// <summary>
/// The user-tracking consent step; it installs first of all, before any service that could track.
/// On the desktop there is no tracking prompt, so its install has nothing to ask.
/// </summary>
public sealed class UserTrackingModule : CodeBuiltModule, IScriptableModuleWithPriority
{
    public const int ModulePriority = -200;

    public override string name => "UserTracking";

    public int Priority => ModulePriority;
}

/// <summary>
/// Holds the place of play-time bookkeeping in the boot's module list; it installs nothing yet. Not
/// built: the world system that counts play time, the minute command and its analytics report, and
/// keeping the game properties "playtime" and "hours_since_install" in step.
/// </summary>
public sealed class PlaytimeModule : CodeBuiltModule
{
    public override string name => "Playtime";
}

/// <summary>
/// Holds the place of the user-statistics service in the boot's module list; it installs nothing
/// yet. The saved record ("user_stats") exists, but nothing fills it: the start-up bookkeeping (start
/// count, days played, first version and first open) and the advertising counters are not built.
/// </summary>
public sealed class UserStatsModule : CodeBuiltModule
{
    public override string name => "UserStats";
}
