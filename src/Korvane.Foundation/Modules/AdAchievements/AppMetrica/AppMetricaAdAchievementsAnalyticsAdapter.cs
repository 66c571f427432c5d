using System.Globalization;
using System.Text.Json;
using Korvane.AdAchievements;
using Korvane.Advertising;
using Korvane.Analytics;
using Korvane.Install;
using Korvane.Modules.Services;
using Korvane.OutsideSdks;

namespace Korvane.Modules.AdAchievements.AppMetrica;

/// <summary>
/// Forwards the advertising revenue, the advertising profile and purchase revenue to the mobile
/// analytics SDK; every other event is left to the SDK's general adapter.
/// </summary>
public sealed class AppMetricaAdAchievementsAnalyticsAdapter : IAnalyticsAdapter
{
    public const string AdapterName = "AdAchievements.AppMetrica";
    public const string Usd = "USD";

    private readonly IAppMetricaSdk sdk;

    public AppMetricaAdAchievementsAnalyticsAdapter(IAppMetricaSdk sdk)
    {
        this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public string Name => AdapterName;

    public void Send(BakedAnalyticsEvent evt)
    {
        switch (evt.SourceEvent)
        {
            case AdRevenueAnalyticsEvent revenue:
                sdk.ReportAdRevenue(new AppMetricaAdRevenue(revenue.Revenue, Usd, revenue.NetworkName, revenue.Placement, revenue.CreativeIdentifier, revenue.AdUnitIdentifier));
                break;
            case EcpmProfileAnalyticsEvent ecpm:
                sdk.ReportUserProfile(new AppMetricaUserProfile().Apply(AppMetricaProfileAttribute.CustomNumber("ECPM avg", ecpm.Ecpm)));
                break;
            case AdProfileEvent profile:
                sdk.ReportUserProfile(new AppMetricaUserProfile()
                    .Apply(AppMetricaProfileAttribute.CustomBoolean("Is Active Subscription", profile.HasSubscription))
                    .Apply(AppMetricaProfileAttribute.CustomNumber("ECPM avg", profile.Ecpm))
                    .Apply(AppMetricaProfileAttribute.CustomNumber("Rewarded Impressions", profile.Impressions))
                    .Apply(AppMetricaProfileAttribute.CustomNumber("Rewarded eCPM", profile.Ecpm)));
                break;
            case IapRevenueAnalyticsEvent iap:
                ReportPurchase(iap);
                break;
        }
    }

    public void Flush()
    {
    }

    /// <summary>
    /// Reports a purchase with its store receipt: the receipt JSON holds "Store", "TransactionID"
    /// and "Payload", whose own JSON holds "json" and "signature". A receipt of another shape
    /// throws, and nothing is reported for it.
    /// </summary>
    private void ReportPurchase(IapRevenueAnalyticsEvent iap)
    {
        var priceMicros = decimal.ToInt64(decimal.Truncate(iap.Price * 1_000_000m));
        var receipt = JsonSerializer.Deserialize<StoreReceipt>(iap.ValidatedReceipt ?? string.Empty)
            ?? throw new FormatException("The purchase receipt is empty");
        var payload = JsonSerializer.Deserialize<StorePayload>(receipt.Payload ?? string.Empty)
            ?? throw new FormatException("The purchase receipt has an empty payload");
        sdk.ReportRevenue(new AppMetricaRevenue(priceMicros, iap.Currency ?? string.Empty, iap.StoreSpecificId ?? string.Empty, new AppMetricaReceipt(null, payload.json, payload.signature)));
        sdk.SendEventsBuffer();
    }

    private sealed record StoreReceipt(string? Store, string? TransactionID, string? Payload);

    private sealed record StorePayload(string? json, string? signature);
}

/// <summary>Plugs the advertising revenue adapter in once the mobile analytics SDK is started.</summary>
[ScriptableModule("Services")]
public sealed class AppMetricaAdAchievementsAnalyticsModule : SdkAnalyticsAdapterModule<SdkInitializationMarkers.AppMetrica>
{
    /// <summary>The SDK to report to; the process's when not set.</summary>
    public IAppMetricaSdk? Sdk { get; set; }

    protected override IAnalyticsAdapter CreateAdapter() => new AppMetricaAdAchievementsAnalyticsAdapter(Sdk ?? OutsideSdk.AppMetrica);
}
