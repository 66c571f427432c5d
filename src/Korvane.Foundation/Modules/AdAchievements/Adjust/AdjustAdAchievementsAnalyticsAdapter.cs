/*
 * Passes the baked analytics events it recognises to the attribution SDK, either as an event under
 * a token or as an ad revenue record. Send picks the path by the type of the source event:
 * milestone tokens travel inside the event itself, while the hidden-report and custom revenue
 * tokens come from the configuration. The module at the end builds the adapter from its own
 * settings. The adapter keeps nothing between calls, so one event does not affect how the next is
 * handled.
 */
using System.Globalization;
using System.Text.Json;
using Korvane.AdAchievements;
using Korvane.Advertising;
using Korvane.Analytics;
using Korvane.Install;
using Korvane.Modules.Services;
using Korvane.OutsideSdks;

namespace Korvane.Modules.AdAchievements.Adjust;

/// <summary>The attribution event tokens of the module asset; an empty token sends no event.</summary>
public sealed class AdjustAdAchievementsConfiguration
{
    // Settings of the module asset, named as the asset writes them.
    public string appOpenAdHiddedEvent = string.Empty;
    public string rewardedAdHiddedEvent = string.Empty;
    public string customRevenueEvent = string.Empty;
}

/// <summary>
/// Turns the revenue and play-time milestones, the advertising revenue and the hidden reports
/// into attribution events; the other milestones send nothing here.
/// </summary>
public sealed class AdjustAdAchievementsAnalyticsAdapter : IAnalyticsAdapter
{
    public const string AdapterName = "AdAchievements.Adjust";
    public const string RevenueSource = "applovin_max_sdk";
    public const string Usd = "USD";

    private readonly AdjustAdAchievementsConfiguration configuration;
    private readonly IAdjustSdk sdk;

    public AdjustAdAchievementsAnalyticsAdapter(AdjustAdAchievementsConfiguration configuration, IAdjustSdk sdk)
    {
        this.configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
        this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public string Name => AdapterName;

    public void Send(BakedAnalyticsEvent evt)
    {
        // A case whose guard fails does not end the search: matching goes on to the later cases,
        // and an event that none of them takes is dropped without an error.
        switch (evt.SourceEvent)
        {
            case AdEcpmAchievedAnalyticsEvent:
            case AdImpressionsAchievedAnalyticsEvent:
                break;
            case AdRevenueAchievedAnalyticsEvent revenue when !string.IsNullOrEmpty(revenue.AdjustCode):
                Track(revenue.AdjustCode, ("value", revenue.Value ?? string.Empty), ("currency", Usd));
                break;
            case AdPlayTimeAchievedAnalyticsEvent playTime when !string.IsNullOrEmpty(playTime.AdjustCode):
                Track(playTime.AdjustCode);
                break;
            // There is no guard here because the ad revenue record needs no token; it is sent even
            // when the configured tokens are empty.
            case AdRevenueAnalyticsEvent revenue:
                TrackAdRevenue(revenue);
                break;
            case RewardedAdHiddenAnalyticsEvent when !string.IsNullOrEmpty(configuration.rewardedAdHiddedEvent):
                Track(configuration.rewardedAdHiddedEvent);
                break;
            case AppOpenAdHiddenAnalyticsEvent when !string.IsNullOrEmpty(configuration.appOpenAdHiddedEvent):
                Track(configuration.appOpenAdHiddedEvent);
                break;
        }
    }

    /// <summary>
    /// Nothing to do, since Send hands each event to the SDK at once and keeps no queue.
    /// </summary>
    public void Flush()
    {
    }

    private void TrackAdRevenue(AdRevenueAnalyticsEvent revenue)
    {
        var record = new AdjustAdRevenue(RevenueSource);
        record.SetRevenue(revenue.Revenue, Usd);
        record.AddPartnerParameter("AdFormat", revenue.AdFormat ?? string.Empty);
        record.AddPartnerParameter("NetworkName", revenue.NetworkName ?? string.Empty);
        record.AddPartnerParameter("NetworkPlacement", revenue.NetworkPlacement ?? string.Empty);
        record.AddPartnerParameter("Placement", revenue.Placement ?? string.Empty);
        record.AddPartnerParameter("CreativeIdentifier", revenue.CreativeIdentifier ?? string.Empty);
        sdk.TrackAdRevenue(record);

        if (!string.IsNullOrEmpty(configuration.customRevenueEvent))
        {
            // Two decimals with a point, whatever the device's culture: 1.256 is sent as "1.26".
            // The record above is given the unrounded number.
            Track(configuration.customRevenueEvent, ("value", revenue.Revenue.ToString("f2", CultureInfo.InvariantCulture)), ("currency", Usd));
        }
    }

    /// <summary>
    /// Does not check the token, so callers rule out an empty one first. With no parameters passed,
    /// the event goes out bare.
    /// </summary>
    private void Track(string token, params (string Name, string Value)[] partnerParameters)
    {
        var adjustEvent = new AdjustEvent(token);
        foreach (var (name, value) in partnerParameters)
        {
            adjustEvent.AddPartnerParameter(name, value);
        }

        sdk.TrackEvent(adjustEvent);
    }
}

/// <summary>Plugs the attribution adapter of the advertising milestones in once the attribution SDK is ready.</summary>
[ScriptableModule("Services")]
public sealed class AdjustAdAchievementsAnalyticsModule : SdkAnalyticsAdapterModule<SdkInitializationMarkers.Adjust>
{
    // A setting of the module asset.
    public AdjustAdAchievementsConfiguration configuration = new();

    /// <summary>The SDK to track with; the process's when not set.</summary>
    public IAdjustSdk? Sdk { get; set; }

    /// <summary>
    /// Both settings are read when the adapter is made, so Sdk has to be set before then. A null
    /// configuration becomes one with empty tokens, which turns off the configured events but not
    /// the ad revenue records or the milestones that carry their own code.
    /// </summary>
    protected override IAnalyticsAdapter CreateAdapter() =>
        new AdjustAdAchievementsAnalyticsAdapter(configuration ?? new AdjustAdAchievementsConfiguration(), Sdk ?? OutsideSdk.Adjust);
}
