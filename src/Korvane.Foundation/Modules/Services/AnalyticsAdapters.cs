using Korvane.Analytics;
using Korvane.OutsideSdks;

namespace Korvane.Modules.Services;

/// <summary>
/// A purchase event that can be reported as revenue: the price as the store shows it, its currency
/// and the store's product id. Store-specific events add their receipt through the two interfaces below.
/// </summary>
public interface IPurchaseRevenueEvent : IAnalyticsEvent
{
    decimal LocalizedPrice { get; }

    string IsoCurrencyCode { get; }

    string StoreProductId { get; }
}

/// <summary>A purchase event of the Google Play store, with its signed receipt.</summary>
public interface IGooglePlayPurchaseReceipt
{
    string GoogleSignature { get; }

    string GoogleJsonData { get; }
}

/// <summary>A purchase event of the App Store, with its receipt.</summary>
public interface IAppStorePurchaseReceipt
{
    string TransactionID { get; }

    string Payload { get; }
}

/// <summary>
/// The mobile analytics SDK's adapter: every event of the dispatcher reaches the SDK, one without
/// arguments by its name alone, one with arguments with the JSON text of its argument map. With
/// purchases switched on in the module's settings, a purchase event is also reported as revenue.
/// </summary>
public sealed class AppMetricaAnalyticsAdapter : IAnalyticsAdapter
{
    private const decimal MicrosPerUnit = 1_000_000m;

    private readonly AppMetricaSdkConfiguration configuration;
    private readonly IAppMetricaSdk sdk;

    public AppMetricaAnalyticsAdapter(AppMetricaSdkConfiguration configuration, IAppMetricaSdk sdk)
    {
        this.configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
        this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public string Name => "AppMetrica";

    /// <summary>The price in millionths, the fraction of a millionth cut off (never rounded up).</summary>
    public static long ToMicros(decimal price) => (long)decimal.Truncate(price * MicrosPerUnit);

    public void Send(BakedAnalyticsEvent evt)
    {
        if (evt.Args.IsEmpty)
        {
            sdk.ReportEvent(evt.Name);
        }
        else
        {
            sdk.ReportEvent(evt.Name, CoreAnalytics.ToJson(evt.ToAppMetricaDictionary()));
        }

        if (configuration.NeedToSendPurchases && evt.SourceEvent is IPurchaseRevenueEvent purchase)
        {
            SendPurchase(purchase);
        }
    }

    public void Flush() => sdk.SendEventsBuffer();

    private void SendPurchase(IPurchaseRevenueEvent purchase)
    {
        var receipt = purchase switch
        {
            IGooglePlayPurchaseReceipt google => new AppMetricaReceipt(null, google.GoogleJsonData, google.GoogleSignature),
            IAppStorePurchaseReceipt apple => new AppMetricaReceipt(apple.TransactionID, apple.Payload, null),
            _ => AppMetricaReceipt.Empty,
        };
        sdk.ReportRevenue(new AppMetricaRevenue(ToMicros(purchase.LocalizedPrice), purchase.IsoCurrencyCode, purchase.StoreProductId, receipt));
        sdk.SendEventsBuffer();
    }
}

/// <summary>Keeps every event it is handed, in order; what a desktop run or a test reads back.</summary>
public sealed class RecordingAnalyticsAdapter : IAnalyticsAdapter
{
    private readonly List<BakedAnalyticsEvent> events = new();

    public RecordingAnalyticsAdapter(string name = "Recording")
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; }

    public IReadOnlyList<BakedAnalyticsEvent> Events => events;

    public int Flushes { get; private set; }

    public IEnumerable<BakedAnalyticsEvent> EventsNamed(string eventName) => events.Where(e => e.Name == eventName);

    public void Send(BakedAnalyticsEvent evt) => events.Add(evt);

    public void Flush() => Flushes++;
}
