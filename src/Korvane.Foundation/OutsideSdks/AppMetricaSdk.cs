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

/// <summary>One advertisement's revenue; the amount in <see cref="Currency"/> units.</summary>
public sealed record AppMetricaAdRevenue(double Amount, string Currency, string? AdNetwork, string? AdPlacementName, string? AdPlacementId, string? AdUnitId);

/// <summary>One custom attribute of the user profile: a number or a boolean.</summary>
public readonly record struct AppMetricaProfileAttribute(string Name, double? Number, bool? Boolean)
{
    public static AppMetricaProfileAttribute CustomNumber(string name, double value) => new(name, value, null);

    public static AppMetricaProfileAttribute CustomBoolean(string name, bool value) => new(name, null, value);

    public override string ToString() => Name + "=" + (Number is { } n ? n.ToString(CultureInfo.InvariantCulture) : Boolean?.ToString());
}

/// <summary>A user profile update: the custom attributes applied to it, in order.</summary>
public sealed class AppMetricaUserProfile
{
    private readonly List<AppMetricaProfileAttribute> attributes = new();

    public IReadOnlyList<AppMetricaProfileAttribute> Attributes => attributes;

    public AppMetricaUserProfile Apply(AppMetricaProfileAttribute attribute)
    {
        attributes.Add(attribute);
        return this;
    }
}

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

    void ReportAdRevenue(AppMetricaAdRevenue adRevenue);

    void ReportUserProfile(AppMetricaUserProfile profile);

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

    public void ReportAdRevenue(AppMetricaAdRevenue adRevenue)
    {
        ArgumentNullException.ThrowIfNull(adRevenue);
        Log.Info(LogPrefix + "ad revenue " + adRevenue.Amount.ToString(CultureInfo.InvariantCulture) + " " + adRevenue.Currency + " from " + adRevenue.AdNetwork + " at " + adRevenue.AdPlacementName);
    }

    public void ReportUserProfile(AppMetricaUserProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        Log.Info(LogPrefix + "user profile " + string.Join(", ", profile.Attributes));
    }

    public void SendEventsBuffer()
    {
    }
}
