using Korvane;
using Korvane.Collections;
using Korvane.FeatureToggles;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Modules.GameDef;
using Korvane.Modules.UserData;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.UserData;

namespace Game.Desktop;

/// <summary>
/// The saved root of the desktop build until the game's domain brings its own: the records the
/// framework itself keeps (game properties, feature variants, user statistics).
/// </summary>
public sealed class DesktopGameData : UdObject
{
    public DesktopGameData(UdArgs args)
        : base(args)
    {
        Properties = new UdGamePropertiesData(Child("properties"));
        Features = new UdFeaturesRepo(Child("features"));
        UserStats = new DesktopUserStats(Child("user_stats"));
    }

    public UdGamePropertiesData Properties { get; }

    public UdFeaturesRepo Features { get; }

    public DesktopUserStats UserStats { get; }
}

public sealed class DesktopUserStats : UdObject, IPlaytimeStats
{
    public DesktopUserStats(UdArgs args)
        : base(args)
    {
        PlaytimeMinutes = new UdValue<int>(Child("pt_minutes"));
    }

    public UdValue<int> PlaytimeMinutes { get; }

    int IPlaytimeStats.PlaytimeMinutes => PlaytimeMinutes.Value;
}

/// <summary>The user-data module of the desktop build; listed as a game module in the content catalogue.</summary>
public sealed class DesktopUserDataModule : UserDataModuleBase<DesktopGameData>
{
    public override void Setup(ModuleSetup setup)
    {
        base.Setup(setup);
        setup.Provides<IPlaytimeStats>();
    }

    protected override DesktopGameData CreateUserData(UdArgs handle) => new(handle);

    // The feature variants tell an old player by play time as well as by the first-open preference.
    protected override Task Install(Resolver resolver, DesktopGameData data)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        ArgumentNullException.ThrowIfNull(data);
        resolver.Register<IPlaytimeStats>().To(data.UserStats);
        return Task.CompletedTask;
    }
}

/// <summary>The definitions of the desktop build: no feature is defined yet.</summary>
public sealed class DesktopDef
{
#pragma warning disable CA1051 // definition objects offer their public fields by type
    public LookupCollection<FeatureDef> Features = new(new List<FeatureDef>(), d => d.key);
#pragma warning restore CA1051
}

public sealed class DesktopDefModule : GameDefBaseModule<DesktopDef>
{
    protected override DesktopDef CreateDef(IEnumerableCache<TextAsset> cache) => new();
}

/// <summary>The application's pause and quit notices, as the saved data listens for them.</summary>
public sealed class PlatformLifecycleEvents : IAppLifecycleEvents
{
    public PlatformLifecycleEvents(IAppPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        platform.PauseChanged += paused => PauseChanged?.Invoke(paused);
        platform.Quitting += () => Quitting?.Invoke();
    }

    public event Action<bool>? PauseChanged;

    public event Action? Quitting;
}
