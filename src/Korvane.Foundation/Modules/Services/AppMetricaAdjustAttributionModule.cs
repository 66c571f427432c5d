using Korvane.Collections;
using Korvane.Install;
using Korvane.OutsideSdks;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Services;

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
