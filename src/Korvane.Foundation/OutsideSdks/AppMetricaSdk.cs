using System.Globalization;
using Korvane.Platform.Logging;
using Korvane.Platform.Sdk;

namespace Korvane.OutsideSdks;

/// <summary>What the mobile analytics SDK is started with.</summary>
public sealed record AppMetricaConfig(string ApiKey, bool RevenueAutoTracking);

/// <summary>The store receipt of a reported purchase; any part may be missing.</summary>
public sealed record AppMetricaReceipt(string? TransactionId, string? Data, string? Signature)
{
    public static readonly AppMetricaReceipt Empty = new(null, null, null);
}

/// <summary>A purchase reported as revenue: the price in millionths of the currency unit.</summary>
public sealed record AppMetricaRevenue(long PriceMicros, string Currency, string ProductId, AppMetricaReceipt Receipt);

/// <summary>
/// The calls the game makes of the mobile analytics SDK. Reports made before <see cref="Activate"/>
/// are the SDK's business; the modules only report once they have activated it.
/// </summary>
public interface IAppMetricaSdk
{
    bool IsActivated { get; }

    void Activate(AppMetricaConfig config);

    void ReportEvent(string name);

    void ReportEvent(string name, string json);

    void PutErrorEnvironmentValue(string key, string value);

    void ReportRevenue(AppMetricaRevenue revenue);

    void ReportExternalAttribution(AdjustAttribution attribution);

    void SendEventsBuffer();
}

/// <summary>
/// The desktop's mobile analytics SDK. Events go to the process's raw analytics client (on the
/// desktop the data folder's analytics log, where the framework's own reports go too); revenue,
/// error-environment values and attributions, which that client has no form for, become log
/// lines. The application key is never written anywhere.
/// </summary>
public sealed class LocalAppMetricaSdk : IAppMetricaSdk
{
    public const string LogPrefix = "[AppMetrica] ";

    private volatile bool activated;

    public bool IsActivated => activated;

    public void Activate(AppMetricaConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        activated = true;
        Log.Info(LogPrefix + "activated (key " + (config.ApiKey.Length == 0 ? "not set" : "set") + ", revenue auto-tracking " + config.RevenueAutoTracking + ")");
    }

    public void ReportEvent(string name) => MobileAnalyticsSdk.Current.ReportEvent(name, string.Empty);

    public void ReportEvent(string name, string json) => MobileAnalyticsSdk.Current.ReportEvent(name, json);

    public void PutErrorEnvironmentValue(string key, string value) => Log.Info(LogPrefix + "error environment " + key + " = " + value);

    public void ReportRevenue(AppMetricaRevenue revenue)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        Log.Info(LogPrefix + "revenue " + revenue.PriceMicros.ToString(CultureInfo.InvariantCulture) + " micros " + revenue.Currency + " for " + revenue.ProductId);
    }

    public void ReportExternalAttribution(AdjustAttribution attribution)
    {
        ArgumentNullException.ThrowIfNull(attribution);
        Log.Info(LogPrefix + "external attribution from " + attribution.Network + " / " + attribution.TrackerName);
    }

    public void SendEventsBuffer()
    {
    }
}
