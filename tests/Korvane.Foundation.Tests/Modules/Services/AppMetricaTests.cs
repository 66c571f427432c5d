/*
 * Covers the path from analytics events to the AppMetrica SDK, using a fake SDK that writes each
 * call down as a line of text. The first tests drive the adapter directly: event names, the JSON
 * of arguments, and purchases that are reported a second time as revenue. The later ones install
 * the whole module in a ServicesHost and check activation, adapter registration and the device
 * facts sent as environment values. The purchase classes at the end differ only in the receipt
 * interface they implement, and that interface selects the receipt.
 */
using Korvane.Analytics;
using Korvane.Modules.Services;
using Korvane.OutsideSdks;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests.Modules.Services;

public sealed class AppMetricaTests
{
    /// <summary>
    /// Keeps the event itself beside its name and arguments, because price, currency and receipt
    /// exist only on the event object and not in the arguments.
    /// </summary>
    private static BakedAnalyticsEvent Baked(IAnalyticsEvent evt) => new(evt.Name, evt.Args, evt);

    [Fact]
    public void Events_go_by_name_alone_without_arguments_and_otherwise_with_their_argument_map_as_json()
    {
        var sdk = new FakeAppMetricaSdk();
        var adapter = new AppMetricaAnalyticsAdapter(new AppMetricaSdkConfiguration(), sdk);
        // An argument with a child becomes a nested object: the parent's value "shop" turns into
        // the key, the child's true into "yes", and the child's own name "first" does not appear.
        var parent = new AnalyticsArg("place", "shop");
        parent.Add(new AnalyticsArg("first", true));

        adapter.Send(Baked(new AnalyticsUntypedEvent("app_open", new AnalyticsArgCollection())));
        adapter.Send(Baked(new AnalyticsUntypedEvent("tap", new AnalyticsArgCollection().Add("count", 2).Add("vip", false).Add(parent))));
        adapter.Flush();

        Assert.Equal(["event app_open", "event tap {\"count\":2,\"vip\":\"no\",\"place\":{\"shop\":\"yes\"}}", "send buffer"], sdk.Calls);
    }

    /// <summary>
    /// Prices become millionths with the rest cut off: 0.0000019 gives 1.9 and is reported as 1,
    /// where rounding would give 2. The last row turns purchase reporting off and expects no
    /// revenue.
    /// </summary>
    public static TheoryData<IAnalyticsEvent, bool, AppMetricaRevenue?> Purchases => new()
    {
        { new Purchase(1.999999m), true, new AppMetricaRevenue(1_999_999, "EUR", "gems_1", AppMetricaReceipt.Empty) },
        { new Purchase(0.0000019m), true, new AppMetricaRevenue(1, "EUR", "gems_1", AppMetricaReceipt.Empty) },
        { new GooglePurchase(4.99m), true, new AppMetricaRevenue(4_990_000, "EUR", "gems_1", new AppMetricaReceipt(null, "{json}", "sig")) },
        { new ApplePurchase(4.99m), true, new AppMetricaRevenue(4_990_000, "EUR", "gems_1", new AppMetricaReceipt("tx-9", "payload", null)) },
        { new Purchase(1.99m), false, null },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Purchases_are_also_revenue_in_truncated_micros_with_the_receipt_of_their_store(IAnalyticsEvent purchase, bool sendPurchases, AppMetricaRevenue? revenue)
    {
        var sdk = new FakeAppMetricaSdk();
        var adapter = new AppMetricaAnalyticsAdapter(new AppMetricaSdkConfiguration { needToSendPurchases = sendPurchases }, sdk);
        adapter.Send(Baked(purchase));

        // The ordinary event goes out first in each row, even where revenue reporting is off.
        Assert.StartsWith("event purchase ", sdk.Calls[0], StringComparison.Ordinal);
        // SingleOrDefault yields null when nothing was reported and throws on two, so a purchase
        // reported twice fails here.
        Assert.Equal(revenue, sdk.Revenues.SingleOrDefault());
        // Without revenue the event is the only call. With it two more follow, one of them the
        // fake's "revenue" line.
        Assert.Equal(revenue is null ? 1 : 3, sdk.Calls.Count);
    }

    [Fact]
    public void The_module_activates_the_sdk_registers_its_adapter_and_marker_and_reports_the_device_in_order()
    {
        using var host = new ServicesHost();
        var sdk = new FakeAppMetricaSdk();
        var module = new AppMetricaModule { apiKey = "key-1", Sdk = sdk, DeviceInfo = new RuntimeDeviceInfo(), AttributionBridge = new AppMetricaAdjustAttributionModule(new AttributionListener(), sdk) };
        host.Install(new UserTrackingModule(new FakeAdjustSdk()), module);

        // Automatic revenue tracking is expected to be off; purchase revenue reaches the SDK
        // through the adapter instead.
        Assert.Equal(new AppMetricaConfig("key-1", RevenueAutoTracking: false), sdk.Config);
        Assert.IsType<AppMetricaAnalyticsAdapter>(Assert.Single(host.Analytics.Adapters));
        // Both the set of facts and their order are fixed. The name is cut out between the four
        // characters of "env " and the equals sign, so "env supportsInstancing=False" gives
        // "supportsInstancing".
        Assert.Equal(
            ["systemMemorySize", "maxTextureSize", "processorType", "processorCount", "processorFrequency", "graphicsDeviceName", "graphicsDeviceVendor", "graphicsDeviceVersion", "graphicsDeviceType", "graphicsShaderLevel", "graphicsMemorySize", "hasDynamicUniformArrayIndexingInFragmentShaders", "npotSupport", "supportsInstancing"],
            sdk.Calls.Where(c => c.StartsWith("env ", StringComparison.Ordinal)).Select(c => c[4..c.IndexOf('=', StringComparison.Ordinal)]));
        Assert.Contains("env supportsInstancing=False", sdk.Calls);
        Assert.Contains("AppMetrica.Activate()", host.Logs.Messages(LogLevel.Info));
        // The key must not turn up in a log entry of any level, so the search covers all entries
        // and not just the info messages.
        Assert.DoesNotContain(host.Logs.Entries, e => e.Condition.Contains("key-1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_device_that_cannot_tell_its_facts_is_logged_and_the_install_still_completes()
    {
        using var host = new ServicesHost();
        var sdk = new FakeAppMetricaSdk();
        var module = new AppMetricaModule { Sdk = sdk, DeviceInfo = new BrokenDevice(), AttributionBridge = new AppMetricaAdjustAttributionModule(new AttributionListener(), sdk) };
        host.Install(new UserTrackingModule(new FakeAdjustSdk()), module);

        Assert.Single(host.Analytics.Adapters);
        // The memory size is read first and sent; the texture size throws next, so that single
        // value is all that arrives. The facts after it are not reported.
        Assert.Equal(["env systemMemorySize=64"], sdk.Calls.Where(c => c.StartsWith("env ", StringComparison.Ordinal)));
        Assert.Contains(host.Logs.Errors, e => e.Contains("no graphics device", StringComparison.Ordinal));
    }

    /// <summary>
    /// Implements no receipt interface, so its revenue carries the empty receipt. The two store
    /// variants inherit the rest and add just their receipt data.
    /// </summary>
    private class Purchase(decimal price) : IPurchaseRevenueEvent
    {
        public decimal LocalizedPrice => price;

        public string IsoCurrencyCode => "EUR";

        public string StoreProductId => "gems_1";

        public string Name => "purchase";

        public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("product", "gems_1");
    }

    /// <summary>
    /// Its JSON and signature fill the last two receipt values, and the transaction ID stays null.
    /// </summary>
    private sealed class GooglePurchase(decimal price) : Purchase(price), IGooglePlayPurchaseReceipt
    {
        public string GoogleSignature => "sig";

        public string GoogleJsonData => "{json}";
    }

    /// <summary>
    /// Here the transaction ID and payload are filled, and the signature stays null.
    /// </summary>
    private sealed class ApplePurchase(decimal price) : Purchase(price), IAppStorePurchaseReceipt
    {
        public string TransactionID => "tx-9";

        public string Payload => "payload";
    }

    /// <summary>
    /// Only the second fact read throws; the others return plain values, so the point where the
    /// report stops is known exactly.
    /// </summary>
    private sealed class BrokenDevice : IDeviceInfo
    {
        public int SystemMemorySize => 64;

        public int MaxTextureSize => throw new InvalidOperationException("no graphics device");

        public string ProcessorType => "cpu";

        public int ProcessorCount => 1;

        public int ProcessorFrequency => 1;

        public string GraphicsDeviceName => "gpu";

        public string GraphicsDeviceVendor => "gpu";

        public string GraphicsDeviceVersion => "gpu";

        public string GraphicsDeviceType => "gpu";

        public int GraphicsShaderLevel => 1;

        public int GraphicsMemorySize => 1;

        public bool HasDynamicUniformArrayIndexingInFragmentShaders => true;

        public string NpotSupport => "Full";

        public bool SupportsInstancing => true;
    }
}
