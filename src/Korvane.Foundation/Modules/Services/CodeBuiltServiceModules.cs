using Korvane.Cheats;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Numerics;
using Korvane.OutsideSdks;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Playtime;
using Korvane.UserData;
using Korvane.UserStats;

namespace Korvane.Modules.Services;

/// <summary>
/// Published once the user's consent to cross-application tracking is settled. It has no operations:
/// the services that could track resolve it, and so start only after the consent step.
/// </summary>
public interface IUserTrackingService
{
}

/// <summary>
/// The tracking-consent step; it installs first of all, before any service that could track. On
/// Apple platforms it asks the operating system's tracking prompt through the attribution SDK and
/// waits for the answer, whatever it is; elsewhere there is nothing to ask.
/// </summary>
public sealed class UserTrackingModule : CodeBuiltModule, IScriptableModuleWithPriority
{
    public const int ModulePriority = -200;
    public const string TrackingEventName = "att_tracking";

    private readonly IAdjustSdk? sdk;
    private string platform = GamePlatform.ANDROID_PROD;

    public UserTrackingModule(IAdjustSdk? sdk = null)
    {
        this.sdk = sdk;
    }

    public enum ATTrackingAuthStatus
    {
        NotDetermined = 0,
        Unknown = -1,
        Restricted = 1,
        Denied = 2,
        Authorized = 3,
    }

    public override string name => "UserTracking";

    public int Priority => ModulePriority;

    private IAdjustSdk Sdk => sdk ?? OutsideSdk.Adjust;

    private bool IsApple => platform.StartsWith("IOS", StringComparison.Ordinal);

    /// <summary>Takes part everywhere; the installer's platform tells whether there is a prompt to ask.</summary>
    public override bool IsPlatformSupported(string platform)
    {
        this.platform = platform ?? string.Empty;
        return true;
    }

    public override void Setup(ScriptableModule.ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IUserTrackingService>();
    }

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        if (IsApple)
        {
            await InstallApple(resolver);
        }
        else
        {
            InstallDefault(resolver);
        }

        Log.Info("UserTracking status was checked");
    }

    public override void PostInstall()
    {
        if (!IsApple)
        {
            return;
        }

        var status = StatusName(Sdk.GetAppTrackingAuthorizationStatus());
        Log.Info("ATT status = " + status);
        CoreAnalytics.ReportEvent(TrackingEventName, new Dictionary<string, object?> { ["status"] = status });
    }

    /// <summary>The enumeration name of a status; a number outside the enumeration as its digits.</summary>
    public static string StatusName(int status) =>
        Enum.IsDefined(typeof(ATTrackingAuthStatus), status) ? ((ATTrackingAuthStatus)status).ToString() : status.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private async Task InstallApple(ScriptableModule.Resolver resolver)
    {
        // The answer may come on the SDK's own thread; the install resumes on the main thread.
        var answered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Sdk.RequestTrackingAuthorization(_ => answered.TrySetResult());
        await answered.Task;
        resolver.Register<IUserTrackingService>().To(new UserTrackingService());
    }

    private static void InstallDefault(ScriptableModule.Resolver resolver) =>
        resolver.Register<IUserTrackingService>().To(new UserTrackingService());

    private sealed class UserTrackingService : IUserTrackingService
    {
    }
}

/// <summary>
/// Play time: wires the counting system into the world, keeps the game properties "playtime" and
/// "hours_since_install" in step, and offers the minutes as a debug-console variable.
/// </summary>
public sealed class PlaytimeModule : CodeBuiltModule
{
    public const string ConsoleVariableName = "playtime";

    public override string name => "Playtime";

    public static void InstallPlaytimeSystems(SystemsGroup group) => group.AddExistingSystem<PlayTimeSystem>();

    /// <summary>
    /// Whole hours since the first open, rounded up (30 minutes count as 1); 0 while the first open is
    /// not known. A clock set before the first open gives a negative span, rounded toward zero.
    /// </summary>
    public static int HoursSinceInstall(GameTime firstOpenTime, GameTime now)
    {
        if (firstOpenTime == default)
        {
            return 0;
        }

        var hours = Math.Min((now - firstOpenTime).TotalHours, float.MaxValue);
        return (int)MathF.Ceiling((float)hours);
    }

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var world = await resolver.Get<IWorldRegistration>();
        var cheats = await resolver.Get<ICheatGamePropertiesRegistry>();
        var stats = await resolver.Get<UdUserStatsRepo>();
        var properties = await resolver.Get<GamePropertiesModel>();
        var lifetime = await resolver.Get<Lifetime>();
        var time = await resolver.Get<ITimeService>();

        world.RegisterInstaller(InstallPlaytimeSystems);
        cheats.Register(
            ConsoleVariableName,
            () => stats.PlaytimeMinutes.Value,
            static minutes => World.Default.Execute(new CheatSetPlaytimeMinutesCommand(minutes)));
        properties.RegisterAutoSyncedProperty(lifetime, AppGameProperties.Ints.Playtime, () => stats.PlaytimeMinutes.Value);
        properties.RegisterAutoSyncedProperty(lifetime, AppGameProperties.Ints.HoursSinceInstall, () => HoursSinceInstall(stats.FirstOpenTime.Value, time.Now));
    }
}

/// <summary>
/// The start-up bookkeeping of the user statistics, once per application start and before any model
/// starts: the start count, the first version, the days played and the first-open moment.
/// </summary>
public sealed class UserStatsModule : CodeBuiltModule
{
    public const string TransactionName = "UserStatsModule.Install";

    private readonly Func<string> applicationVersion;

    /// <param name="applicationVersion">Reads the running application's version string.</param>
    public UserStatsModule(Func<string> applicationVersion)
    {
        this.applicationVersion = applicationVersion ?? throw new ArgumentNullException(nameof(applicationVersion));
    }

    public override string name => "UserStats";

    /// <summary>The bookkeeping of one start, at the game clock's <paramref name="now"/>; inside a transaction.</summary>
    public static void CountStart(UdUserStatsRepo stats, string version, GameTime now)
    {
        ArgumentNullException.ThrowIfNull(stats);
        stats.SessionsCount.Value = Korvane.Numerics.Saturating.Add(stats.SessionsCount.Value, 1);
        if (string.IsNullOrEmpty(stats.InstallGameVersion.Value))
        {
            stats.InstallGameVersion.Value = version;
        }

        // A play day is a UTC calendar date of the game clock; the moment of the raise is kept whole.
        if (stats.LastPlayedDaysCountUpdateDate.Value.Date < now.Date)
        {
            stats.PlayedDaysCount.Value = Korvane.Numerics.Saturating.Add(stats.PlayedDaysCount.Value, 1);
            stats.LastPlayedDaysCountUpdateDate.Value = now;
        }

        // The first open follows each start until one second of play has been counted.
        if (!(stats.PlaytimeSeconds.Value >= 1 && stats.FirstOpenTime.Value != default))
        {
            stats.FirstOpenTime.Value = now;
        }
    }

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var stats = await resolver.Get<UdUserStatsRepo>();
        var userData = await resolver.Get<IUserDataService>();
        var time = await resolver.Get<ITimeService>();
        var version = applicationVersion();

        // The scope commits when it ends, a failing step included; the failure then fails the install.
        using (userData.Root.BeginTransactionScope(TransactionName))
        {
            CountStart(stats, version, time.Now);
        }
    }
}
