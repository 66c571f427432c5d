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
/// Play-time bookkeeping. Its game properties ("playtime", "hours_since_install") and its console
/// variable come with the game-properties layer; until then the module only holds its place.
/// </summary>
public sealed class PlaytimeModule : CodeBuiltModule
{
    public override string name => "Playtime";
}

/// <summary>The user-statistics service; its record lives in the game's saved data.</summary>
public sealed class UserStatsModule : CodeBuiltModule
{
    public override string name => "UserStats";
}
