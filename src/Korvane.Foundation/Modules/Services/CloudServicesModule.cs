using System.Net;
using Korvane.Analytics;
using Korvane.Diagnostics;
using Korvane.FeatureToggles;
using Korvane.Install;
using Korvane.OutsideSdks;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Utilities;

namespace Korvane.Modules.Services;

/// <summary>
/// Starts the cloud services in the background of the module installation, so the game does not
/// wait for the network: a short pause, an internet check, then up to three tries one second apart.
/// Without a connection the start-up ends quietly. The module's own install comes late, waits for
/// the outcome and reports a final failure to analytics; the game starts either way.
/// </summary>
[ScriptableModule("Services")]
public sealed class CloudServicesModule : OutsideServiceModule
{
    public const string DEBUG_TIMER_CATEGORY = "cloud_services";
    public const string FailureEventName = "cloud_remote_config";
    public const int MaxTries = 3;
    public static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(1);
    public const float StartDelaySeconds = 0.2f;

    // Settings of the module asset.
    /// <summary>Whether the module declares itself the provider of feature variants.</summary>
    public bool isFeatureVariantProvider = true;

    /// <summary>
    /// The IPv4 host the internet check pings. Empty switches the check off: it then answers "no
    /// connection" at once, and the cloud services are not started.
    /// </summary>
    public string internetCheckAddress = string.Empty;

    /// <summary>How many of the first tries the desktop's local cloud services fail.</summary>
    public int localFailures;

    private Task? processTask;

    public override int Priority => ScriptableModulePriority.LATE;

    /// <summary>The cloud services to start; the process's when not set.</summary>
    public ICloudServicesSdk? Sdk { get; set; }

    /// <summary>Tells whether there is a connection; the ping to <see cref="internetCheckAddress"/> when not set.</summary>
    public Func<Task<bool>>? InternetCheck { get; set; }

    /// <summary>
    /// Runs <paramref name="call"/> until it completes, at most <paramref name="maxTries"/> times,
    /// waiting <paramref name="retryDelay"/> on the frame loop after each failure but the last; the
    /// last failure is rethrown. No tries at all is a success.
    /// </summary>
    public static async Task WithRetry(Func<Task> call, int maxTries, TimeSpan retryDelay)
    {
        ArgumentNullException.ThrowIfNull(call);
        while (maxTries > 0)
        {
            maxTries--;
            try
            {
                await call();
                return;
            }
            catch (Exception) when (maxTries > 0)
            {
                await Frames.Delay((float)retryDelay.TotalSeconds);
            }
        }
    }

    /// <summary>The failure report: "status" = "exception", with the type's name and under it the message.</summary>
    public static AnalyticsArg FailureArg(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var type = new AnalyticsArg("type", exception.GetType().Name);
        type.Add(new AnalyticsArg("message", exception.Message));
        var status = new AnalyticsArg("status", "exception");
        status.Add(type);
        return status;
    }

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        if (isFeatureVariantProvider)
        {
            setup.Provides<IFeatureVariantProvider>();
        }
    }

    public override void PreInstall() => processTask = RunInBackground();

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var analytics = await resolver.Get<IAnalytics>();

        // Whoever resolves the declared provider gets one that knows no variants, instead of a wait
        // for a registration that would never come.
        if (isFeatureVariantProvider)
        {
            resolver.Register<IFeatureVariantProvider>().To(new NoFeatureVariants());
        }

        try
        {
            await (processTask ?? Task.CompletedTask);
        }
        catch (Exception e)
        {
            Log.Warning("Cloud services did not start: " + e.Message);
            analytics.Send(FailureEventName, FailureArg(e));
        }
    }

    private async Task RunInBackground()
    {
        await Frames.Delay(StartDelaySeconds);
        await WithRetry(InitializeCloudServicesAsync, MaxTries, RetryDelay);
    }

    private async Task InitializeCloudServicesAsync()
    {
        bool online;
        using (DebugTimer.Create(DEBUG_TIMER_CATEGORY, "check_internet"))
        {
            online = await (InternetCheck ?? PingConfiguredAddress)();
        }

        if (!online)
        {
            return;
        }

        var sdk = Sdk ?? OutsideSdk.CloudServices;
        if (sdk is LocalCloudServices local)
        {
            local.FailuresBeforeSuccess = localFailures;
        }

        using (DebugTimer.Create(DEBUG_TIMER_CATEGORY, "initialize"))
        {
            await sdk.InitializeAsync();
        }
    }

    private Task<bool> PingConfiguredAddress()
    {
        if (string.IsNullOrWhiteSpace(internetCheckAddress))
        {
            return Task.FromResult(false);
        }

        if (!IPAddress.TryParse(internetCheckAddress, out var address))
        {
            Log.Error("Module '" + name + "': internetCheckAddress '" + internetCheckAddress + "' is not an IP address; the internet check answers no connection");
            return Task.FromResult(false);
        }

        return InternetUtils.CheckForInternetConnectionAsync(address);
    }

    private sealed class NoFeatureVariants : IFeatureVariantProvider
    {
        public bool TryGetVariantsString(string feature, out string variants)
        {
            variants = string.Empty;
            return false;
        }
    }
}
