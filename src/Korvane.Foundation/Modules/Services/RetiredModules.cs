using Korvane.Collections;
using Korvane.Install;
using Korvane.Platform.Frame;
using Korvane.Modules.UserData;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Services;

/// <summary>A module that no longer exists; an old configuration that still lists it fails at start-up.</summary>
public abstract class RetiredModule : OutsideServiceModule
{
    public override int Priority => ScriptableModulePriority.NORMAL;

    /// <summary>The name the message gives the module.</summary>
    protected abstract string RetiredName { get; }

    public override Task Install(Resolver resolver) =>
        throw new InvalidOperationException(RetiredName + " is obsolete. Just delete it");
}

[ScriptableModule("Services")]
public sealed class Obsolete_AppMetricaUserTrackingModule : RetiredModule
{
    protected override string RetiredName => "AppMetricaUserTrackingModule";
}

[ScriptableModule("Services")]
public sealed class Obsolete_AdjustAttributionModule : RetiredModule
{
    protected override string RetiredName => "AdjustAttributionModule";
}

/// <summary>
/// Kept so that an old configuration that still lists it fails at start-up; code may not name it.
/// It claims the consent service as it always did, so next to the built-in consent module such a
/// configuration already fails at set-up, with the message that names both claimants.
/// </summary>
[ScriptableModule("Services")]
[Obsolete(Message, error: true)]
public sealed class Obsolete_AlwaysAllowUserTrackingModule : ScriptableModule
{
    public const string Message = "AlwaysAllowUserTrackingModule is obsolete. Just delete it";

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IUserTrackingService>();
    }

    public override Task Install(Resolver resolver) => throw new InvalidOperationException(Message);
}
