/*
 * Checks how two analytics adapters turn ad events into SDK calls, with fakes that record each
 * call as text. Each theory table pairs an event with the exact ordered list of calls it must
 * cause, so an empty list asserts that the adapter stays silent. Events pass through Bake first,
 * because Send takes a baked event that carries the name, the arguments and the source event.
 * Separate facts cover a configuration without tokens and purchases whose receipt is nested JSON.
 */
using Korvane.AdAchievements;
using Korvane.Advertising;
using Korvane.Analytics;
using Korvane.Foundation.Tests.Modules.Services;
using Korvane.Modules.AdAchievements.Adjust;
using Korvane.Modules.AdAchievements.AppMetrica;
using Xunit;

namespace Korvane.Foundation.Tests.Advertising;

public sealed class AdAnalyticsAdapterTests
{
    /// <summary>
    /// Used by both tables and by the fact without a custom token, so a changed field here changes
    /// the expected texts of both adapters. The amount has four decimals to make rounding visible:
    /// the revenue record keeps 0.0123 while the custom event carries 0.01.
    /// </summary>
    private static readonly AdRevenueAnalyticsEvent Revenue = new()
    {
        AdUnitIdentifier = "unit_r",
        AdFormat = "REWARDED",
        NetworkName = "net_a",
        NetworkPlacement = "np",
        Placement = "chest",
        CreativeIdentifier = "cr",
        Revenue = 0.0123,
    };

    /// <summary>
    /// Several achieved kinds carry a token and still expect no call, which shows that the kind of
    /// event decides and not just the presence of a token. The second row shows the other half: a
    /// kind that is served, with an empty token, is also silent.
    /// </summary>
    public static TheoryData<IAnalyticsEvent, string[]> AdjustCases => new()
    {
        { new AdRevenueAchievedAnalyticsEvent { AdjustCode = "rev_tok", Value = "5" }, ["track rev_tok value=5 currency=USD"] },
        { new AdRevenueAchievedAnalyticsEvent { AdjustCode = "", Value = "5" }, [] },
        { new AdPlayTimeAchievedAnalyticsEvent { AdjustCode = "pt_tok", Value = "30" }, ["track pt_tok"] },
        { new AdEcpmAchievedAnalyticsEvent { AdjustCode = "tok", Value = "5" }, [] },
        { new AdImpressionsAchievedAnalyticsEvent { AdjustCode = "tok", Value = "5" }, [] },
        { new AdRevenueFirstDayAchievedAnalyticsEvent { AdjustCode = "tok", Value = "5" }, [] },
        { new AdImpressionsFirstDayAchievedAnalyticsEvent { AdjustCode = "tok", Value = "5" }, [] },
        { new AdPlayTimeFirstDayAchievedAnalyticsEvent { AdjustCode = "tok", Value = "5" }, [] },
        { new RewardedAdHiddenAnalyticsEvent(), ["track hidden_tok"] },
        { new AppOpenAdHiddenAnalyticsEvent(), [] },
        { Revenue, ["ad revenue applovin_max_sdk 0.0123 USD AdFormat=REWARDED NetworkName=net_a NetworkPlacement=np Placement=chest CreativeIdentifier=cr", "track custom_tok value=0.01 currency=USD"] },
        { new RewardedStartAnalyticsEvent { Placement = "chest" }, [] },
    };

    [Theory]
    [MemberData(nameof(AdjustCases))]
    public void The_attribution_adapter_tracks_only_the_kinds_it_serves_and_only_with_a_token(IAnalyticsEvent evt, string[] calls)
    {
        var sdk = new FakeAdjustSdk();
        // Events without an AdjustCode get their token from this configuration, so these two
        // values must match the hidden_tok and custom_tok texts in the table.
        var adapter = new AdjustAdAchievementsAnalyticsAdapter(new AdjustAdAchievementsConfiguration { rewardedAdHiddedEvent = "hidden_tok", customRevenueEvent = "custom_tok" }, sdk);

        adapter.Send(Bake(evt));

        Assert.Equal(calls, sdk.Calls);
    }

    [Fact]
    public void Without_a_custom_token_ad_revenue_is_only_the_revenue_record()
    {
        var sdk = new FakeAdjustSdk();
        new AdjustAdAchievementsAnalyticsAdapter(new AdjustAdAchievementsConfiguration(), sdk).Send(Bake(Revenue));

        Assert.Single(sdk.Calls);
    }

    public static TheoryData<IAnalyticsEvent, string[]> AppMetricaCases => new()
    {
        { Revenue, ["ad revenue AppMetricaAdRevenue { Amount = 0.0123, Currency = USD, AdNetwork = net_a, AdPlacementName = chest, AdPlacementId = cr, AdUnitId = unit_r }"] },
        { new EcpmProfileAnalyticsEvent { Ecpm = 12.5 }, ["profile ECPM avg=12.5"] },
        { new AdProfileEvent { Ecpm = 50, Impressions = 10, HasSubscription = true }, ["profile Is Active Subscription=True, ECPM avg=50, Rewarded Impressions=10, Rewarded eCPM=50"] },
        { new AdRevenueAchievedAnalyticsEvent { AdjustCode = "tok", Value = "5" }, [] },
    };

    [Theory]
    [MemberData(nameof(AppMetricaCases))]
    public void The_analytics_sdk_adapter_reports_revenue_and_profiles(IAnalyticsEvent evt, string[] calls)
    {
        var sdk = new FakeAppMetricaSdk();

        new AppMetricaAdAchievementsAnalyticsAdapter(sdk).Send(Bake(evt));

        Assert.Equal(calls, sdk.Calls);
    }

    [Fact]
    public void A_purchase_is_reported_in_whole_micros_with_the_receipt_payload()
    {
        var sdk = new FakeAppMetricaSdk();
        // The payload is JSON inside a string, and its json member is again JSON inside a string.
        // Unescaping both levels gives {"orderId":"GPA.1"}, which the test expects as the receipt
        // data.
        var receipt = """{"Store":"GooglePlay","TransactionID":"GPA.1","Payload":"{\"json\":\"{\\\"orderId\\\":\\\"GPA.1\\\"}\",\"signature\":\"c2ln\"}"}""";

        new AppMetricaAdAchievementsAnalyticsAdapter(sdk).Send(Bake(new IapRevenueAnalyticsEvent { StoreSpecificId = "com.korvane.gems", ValidatedReceipt = receipt, Currency = "EUR", Price = 4.9999999m }));

        var revenue = Assert.Single(sdk.Revenues);
        // The price is cut and not rounded: 4.9999999 times 1,000,000 is 4,999,999.9, and
        // 4,999,999 is expected.
        Assert.Equal((4_999_999L, "EUR", "com.korvane.gems", "{\"orderId\":\"GPA.1\"}", "c2ln"), (revenue.PriceMicros, revenue.Currency, revenue.ProductId, revenue.Receipt.Data, revenue.Receipt.Signature));
        Assert.Equal(["revenue", "send buffer"], sdk.Calls);
    }

    [Fact]
    public void A_receipt_that_is_not_the_expected_json_reports_nothing()
    {
        var sdk = new FakeAppMetricaSdk();
        var adapter = new AppMetricaAdAchievementsAnalyticsAdapter(sdk);

        // Any exception type is accepted, but it must reach the caller, and the empty call list
        // shows that nothing was reported before the failure.
        Assert.ThrowsAny<Exception>(() => adapter.Send(Bake(new IapRevenueAnalyticsEvent { ValidatedReceipt = "not json", Currency = "USD", Price = 1 })));
        Assert.Empty(sdk.Calls);
    }

    private static BakedAnalyticsEvent Bake(IAnalyticsEvent evt) => new(evt.Name, evt.Args, evt);
}
