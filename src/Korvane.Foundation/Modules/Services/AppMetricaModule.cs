using Korvane.Analytics;
using Korvane.Install;
using Korvane.OutsideSdks;
using Korvane.Modules.UserData;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Services;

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
