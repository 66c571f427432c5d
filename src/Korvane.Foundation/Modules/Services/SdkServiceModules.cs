using Korvane.Analytics;
using Korvane.Collections;
using Korvane.Install;
using Korvane.OutsideSdks;
using Korvane.Platform.Frame;
using Korvane.Modules.UserData;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Services;

/// <summary>The base of the outside-service modules configured as assets: a priority fixed by the class.</summary>
public abstract class OutsideServiceModule : ScriptableModule, IScriptableModuleWithPriority
{
    public abstract int Priority { get; }

    /// <summary>The platform the installer runs for; known once the installer has asked the module.</summary>
    protected string RunningPlatform { get; private set; } = GamePlatform.ANDROID_PROD;

    protected bool IsApplePlatform => RunningPlatform.StartsWith("IOS", StringComparison.Ordinal);

    public override bool IsPlatformSupported(string platform)
    {
        RunningPlatform = platform ?? string.Empty;
        return base.IsPlatformSupported(platform!);
    }

    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver) => Task.CompletedTask;
}

/// <summary>A settings record of the mobile analytics module's asset.</summary>
public sealed class AppMetricaSdkConfiguration
{
    // A setting of the module asset.
    /// <summary>Whether purchases are reported to the SDK as revenue too.</summary>
    public bool needToSendPurchases;

    public bool NeedToSendPurchases => needToSendPurchases;
}

/// <summary>
/// Starts the mobile analytics SDK, plugs its adapter into the analytics dispatcher, announces the
/// SDK's marker and hands the device's facts to the SDK's crash reports. Its sub-module forwards the
/// install attribution.
/// </summary>
[ScriptableModule("Services")]
public sealed class AppMetricaModule : OutsideServiceModule, ISubModuleProvider
{
    public const int ModulePriority = -110;

    // Settings of the module asset.
    /// <summary>The SDK's application key; never logged.</summary>
    public string apiKey = string.Empty;

    public AppMetricaSdkConfiguration appMetricaSdkConfiguration = new();

    public override int Priority => ModulePriority;

    /// <summary>The SDK to start; the process's when not set.</summary>
    public IAppMetricaSdk? Sdk { get; set; }

    /// <summary>The device facts to report; the process's when not set.</summary>
    public IDeviceInfo? DeviceInfo { get; set; }

    /// <summary>The attribution bridge this module carries; a new one over the process's SDKs when not set.</summary>
    public AppMetricaAdjustAttributionModule? AttributionBridge { get; set; }

    public IScriptableModule[] BuildSubModules() => [AttributionBridge ?? new AppMetricaAdjustAttributionModule()];

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<SdkInitializationMarkers.AppMetrica>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var registration = await resolver.Get<IAnalyticsRegistration>();
        var sdk = Sdk ?? OutsideSdk.AppMetrica;
        sdk.Activate(new AppMetricaConfig(apiKey ?? string.Empty, RevenueAutoTracking: false));
        Log.Info("AppMetrica.Activate()");
        registration.RegisterAdapter(new AppMetricaAnalyticsAdapter(appMetricaSdkConfiguration ?? new AppMetricaSdkConfiguration(), sdk));
        resolver.Register<SdkInitializationMarkers.AppMetrica>().To(new SdkInitializationMarkers.AppMetrica());

        try
        {
            PutErrorEnvironment(sdk, DeviceInfo ?? OutsideSdk.DeviceInfo);
        }
        catch (Exception e)
        {
            // Crash-report context is a nicety: a device that cannot tell its facts still starts.
            Log.Exception(e);
        }
    }

    /// <summary>The 14 device facts, in the order the crash reports have always listed them.</summary>
    public static void PutErrorEnvironment(IAppMetricaSdk sdk, IDeviceInfo device)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(device);
        var invariant = System.Globalization.CultureInfo.InvariantCulture;
        sdk.PutErrorEnvironmentValue("systemMemorySize", device.SystemMemorySize.ToString(invariant));
        sdk.PutErrorEnvironmentValue("maxTextureSize", device.MaxTextureSize.ToString(invariant));
        sdk.PutErrorEnvironmentValue("processorType", device.ProcessorType);
        sdk.PutErrorEnvironmentValue("processorCount", device.ProcessorCount.ToString(invariant));
        sdk.PutErrorEnvironmentValue("processorFrequency", device.ProcessorFrequency.ToString(invariant));
        sdk.PutErrorEnvironmentValue("graphicsDeviceName", device.GraphicsDeviceName);
        sdk.PutErrorEnvironmentValue("graphicsDeviceVendor", device.GraphicsDeviceVendor);
        sdk.PutErrorEnvironmentValue("graphicsDeviceVersion", device.GraphicsDeviceVersion);
        sdk.PutErrorEnvironmentValue("graphicsDeviceType", device.GraphicsDeviceType);
        sdk.PutErrorEnvironmentValue("graphicsShaderLevel", device.GraphicsShaderLevel.ToString(invariant));
        sdk.PutErrorEnvironmentValue("graphicsMemorySize", device.GraphicsMemorySize.ToString(invariant));
        sdk.PutErrorEnvironmentValue("hasDynamicUniformArrayIndexingInFragmentShaders", device.HasDynamicUniformArrayIndexingInFragmentShaders.ToString());
        sdk.PutErrorEnvironmentValue("npotSupport", device.NpotSupport);
        sdk.PutErrorEnvironmentValue("supportsInstancing", device.SupportsInstancing.ToString());
    }
}

/// <summary>
/// Announces the attribution SDK's marker once the tracking consent is settled (and, on Apple
/// platforms, the SDK has rechecked the tracking status). Starting the SDK is the SDK's own affair.
/// </summary>
[ScriptableModule("Services")]
public sealed class AdjustModule : OutsideServiceModule
{
    public const int ModulePriority = ScriptableModulePriority.EARLY;

    public override int Priority => ModulePriority;

    public IAdjustSdk? Sdk { get; set; }

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<SdkInitializationMarkers.Adjust>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.Get<IUserTrackingService>();
        if (IsApplePlatform)
        {
            Log.Info("Adjust.checkForNewAttStatus()");
            (Sdk ?? OutsideSdk.Adjust).CheckForNewAttStatus();
        }

        resolver.Register<SdkInitializationMarkers.Adjust>().To(new SdkInitializationMarkers.Adjust());
    }
}

/// <summary>
/// Waits, for the whole run if need be, for the first install attribution the attribution SDK
/// delivers; later ones are ignored. One per process, attached at engine load.
/// </summary>
public sealed class AttributionListener
{
    private readonly TaskCompletionSource<AdjustAttribution> first = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IAdjustSdk? source;

    public Task<AdjustAttribution> FirstAttribution => first.Task;

    /// <summary>Listens to <paramref name="sdk"/> alone, and to it once however often it is called.</summary>
    public void Attach(IAdjustSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        if (source is not null)
        {
            source.AttributionChanged -= HandleAttribution;
        }

        sdk.AttributionChanged -= HandleAttribution;
        sdk.AttributionChanged += HandleAttribution;
        source = sdk;
    }

    public void HandleAttribution(AdjustAttribution? attribution)
    {
        if (attribution is not null)
        {
            first.TrySetResult(attribution);
        }
    }
}

/// <summary>
/// The bridge between the attribution SDK and the mobile analytics SDK: the first attribution of
/// the run goes to analytics as a raw event and to the analytics SDK as an external attribution.
/// A build without either SDK's module skips it with a warning.
/// </summary>
public sealed class AppMetricaAdjustAttributionModule : CodeBuiltModule, IScriptableModuleWithPriority
{
    public const int ModulePriority = -200;
    public const string ModuleName = "Adjust.AppMetricaIntegration";
    public const string AttributionEventName = "Adjust AttributionChangedDelegate";

    private readonly AttributionListener listener;
    private readonly IAppMetricaSdk? appMetrica;

    public AppMetricaAdjustAttributionModule()
        : this(Shared, null)
    {
    }

    public AppMetricaAdjustAttributionModule(AttributionListener listener, IAppMetricaSdk? appMetrica)
    {
        this.listener = listener ?? throw new ArgumentNullException(nameof(listener));
        this.appMetrica = appMetrica;
    }

    /// <summary>The process's listener, attached to the process's attribution SDK at engine load.</summary>
    public static AttributionListener Shared { get; } = new();

    public override string name => ModuleName;

    public int Priority => ModulePriority;

    /// <summary>Load-time hook: listens to the process's attribution SDK, exactly once.</summary>
    public static void RegisterAttributionCallback() => Shared.Attach(OutsideSdk.Adjust);

    /// <summary>The raw event's map, in the order the analytics back end has always received it.</summary>
    public static Dictionary<string, object?> ToEventData(AdjustAttribution attribution)
    {
        ArgumentNullException.ThrowIfNull(attribution);
        return new Dictionary<string, object?>
        {
            ["adgroup"] = attribution.Adgroup,
            ["adid"] = attribution.Adid,
            ["campaign"] = attribution.Campaign,
            ["clickLabel"] = attribution.ClickLabel,
            ["costAmount"] = attribution.CostAmount ?? 0d,
            ["costCurrency"] = attribution.CostCurrency,
            ["network"] = attribution.Network,
            ["trackerName"] = attribution.TrackerName,
            ["trackerToken"] = attribution.TrackerToken,
            ["creative"] = attribution.Creative,
        };
    }

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        if (!resolver.HasProviderFor(typeof(SdkInitializationMarkers.AppMetrica)))
        {
            Log.Warning(name + " installation skipped: AppMetrica module not exist");
            return;
        }

        if (!resolver.HasProviderFor(typeof(SdkInitializationMarkers.Adjust)))
        {
            Log.Warning(name + " installation skipped: Adjust module not exist");
            return;
        }

        await resolver.Get<SdkInitializationMarkers.AppMetrica>();
        await resolver.Get<SdkInitializationMarkers.Adjust>();
        AttributeInBackground().Forget();
    }

    /// <summary>Forwards the first attribution, whenever it comes; the install does not wait for it.</summary>
    public async Task AttributeInBackground()
    {
        var attribution = await listener.FirstAttribution;
        try
        {
            CoreAnalytics.ReportEvent(AttributionEventName, ToEventData(attribution));
            ReportReferral(attribution);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public void ReportReferral(AdjustAttribution data)
    {
        (appMetrica ?? OutsideSdk.AppMetrica).ReportExternalAttribution(data);
        Log.Info("AppMetrica.ReportExternalAttribution()");
    }
}

/// <summary>
/// The social analytics SDK: started after the tracking consent, told of every start and resume,
/// and allowed to use the advertiser id and tracking.
/// </summary>
[ScriptableModule("Services")]
public sealed class FacebookModule : OutsideServiceModule
{
    public override int Priority => ScriptableModulePriority.EARLY;

    public IFacebookSdk? Sdk { get; set; }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.Get<IUserTrackingService>();
        AdSettings.SetAdvertiserTrackingEnabled(true);
        var sdk = Sdk ?? OutsideSdk.Facebook;
        await FacebookEvents.ActivateAsync(sdk);
        sdk.SetAdvertiserTrackingEnabled(true);
        sdk.SetAdvertiserIDCollectionEnabled(true);
        Log.Info("FB.Mobile.SetAdvertiserTrackingEnabled()");
    }
}

/// <summary>The advertising network SDK's tracking flag; that SDK is not part of this build, so it does nothing.</summary>
public static class AdSettings
{
    public static void SetAdvertiserTrackingEnabled(bool enabled)
    {
    }
}

/// <summary>
/// The process-long "FacebookEvents" object: it starts the social SDK once and activates the app
/// at the start and at every return from the background (not when the application pauses).
/// </summary>
public sealed class FacebookEvents
{
    public const string ObjectName = "FacebookEvents";

    private static readonly object Gate = new();
    private static FacebookEvents? instance;
    private static TaskCompletionSource activationTcs = new();

    private readonly IFacebookSdk sdk;

    private FacebookEvents(IFacebookSdk sdk) => this.sdk = sdk;

    public string Name { get; } = ObjectName;

    /// <summary>The live object, or none before the first activation.</summary>
    public static FacebookEvents? Instance => instance;

    /// <summary>Completes once the SDK is initialised and the app activated; the object is made on the first call only.</summary>
    public static Task ActivateAsync(IFacebookSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        FacebookEvents? created = null;
        lock (Gate)
        {
            if (instance is null)
            {
                created = instance = new FacebookEvents(sdk);
            }
        }

        if (created is not null)
        {
            if (UserDataPlatform.ApplicationEvents is { } events)
            {
                events.PauseChanged += created.OnApplicationPause;
            }

            created.Awake();
        }

        return activationTcs.Task;
    }

    /// <summary>The engine's pause message; the app is activated again when <paramref name="paused"/> is false.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            return;
        }

        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
        }
        else
        {
            sdk.Init(sdk.ActivateApp);
        }
    }

    /// <summary>Forgets the object and the activation, for a host that starts the framework again in one process.</summary>
    public static void ResetProcessState()
    {
        lock (Gate)
        {
            if (instance is not null && UserDataPlatform.ApplicationEvents is { } events)
            {
                events.PauseChanged -= instance.OnApplicationPause;
            }

            instance = null;
            activationTcs = new TaskCompletionSource();
        }
    }

    private void Awake()
    {
        if (sdk.IsInitialized)
        {
            OnFbInitialized();
        }
        else
        {
            sdk.Init(OnFbInitialized);
        }
    }

    private void OnFbInitialized()
    {
        sdk.ActivateApp();
        activationTcs.TrySetResult();
    }
}

/// <summary>
/// A module of the Firebase SDK, which is not part of this build: its install says so, registers
/// nothing and completes, so a configuration that lists it still starts.
/// </summary>
public abstract class MissingFirebaseSdkModule : OutsideServiceModule
{
    public const string MissingSdkMessage = "Project does not contains FIREBASE_SDK define. Add it or remove ";

    public override Task Install(Resolver resolver)
    {
        Log.Error(MissingSdkMessage + name);
        return Task.CompletedTask;
    }
}

[ScriptableModule("Services")]
public sealed class FirebaseModule : MissingFirebaseSdkModule
{
    public override int Priority => ScriptableModulePriority.EARLY;
}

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

/// <summary>
/// An outside-analytics module that plugs an analytics adapter in once the SDK of marker
/// <typeparamref name="TMarker"/> has started; the adapter receives only the events sent afterwards.
/// </summary>
public abstract class SdkAnalyticsAdapterModule<TMarker> : OutsideServiceModule
    where TMarker : class
{
    public override int Priority => ScriptableModulePriority.NORMAL;

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.Get<TMarker>();
        var registration = await resolver.Get<IAnalyticsRegistration>();
        registration.RegisterAdapter(CreateAdapter());
    }

    protected abstract IAnalyticsAdapter CreateAdapter();
}
