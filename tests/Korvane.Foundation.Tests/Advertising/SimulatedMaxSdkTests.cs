/*
 * Follows a rewarded ad from simulated load to the AdResult the caller receives, with scripted
 * dialog answers in the player's place. The constructor joins dialogs, network and adapter to one
 * host and completes initialization before a test body runs. Tests then tick the host so that
 * loads finish and dialogs open, and Submit or Cancel decides the result.
 */
using Korvane.Advertising;
using Korvane.Modules.Advertising.MaxSdk;
using Korvane.Platform.Sdk;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.Advertising;

/// <summary>The desktop's simulated network driven through the mediation adapter, as a player would see it.</summary>
public sealed class SimulatedMaxSdkTests : IDisposable
{
    private readonly AdvertisingHost host = new();
    private readonly ScriptedNativeDialogPlatform dialogs = new();
    private readonly DialogManager dialogManager;
    private readonly SimulatedMaxSdk sdk;
    private readonly AdvertisingApplovinMaxSdk ads;

    public SimulatedMaxSdkTests()
    {
        dialogManager = new DialogManager(dialogs);
        sdk = new SimulatedMaxSdk { Dialogs = dialogManager, RevenuePerImpression = 0.02 };
        // The adapter gets the same sdk instance the tests hold, so a setting changed on that
        // field later, such as FailLoads, reaches the adapter too.
        ads = new AdvertisingApplovinMaxSdk(host.Owner.Lifetime, host.Analytics, host.Properties, new MaxSdkAdConfiguration { rewardedAdUnitId = "unit_r", interAdUnitId = "unit_i" }, host.World, sdk);
        host.Run(ads.Initialize());
    }

    public void Dispose()
    {
        dialogManager.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// A watched ad is tried with both settings of RewardAfterHidden and must give the same result.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Watching_the_dialog_to_the_end_rewards_and_pays_and_closing_it_does_not(bool watch, bool rewardAfterHidden)
    {
        sdk.RewardAfterHidden = rewardAfterHidden;
        var impressions = host.Collect<AdImpressionEvent>();
        host.Tick(25);
        Assert.True(ads.IsRewardedAvailable);

        var show = ads.ShowRewarded("chest");
        // The showing cannot finish until its dialog is answered, so it is ticked here rather than
        // run to the end.
        host.Tick(2);
        var shown = Assert.Single(dialogs.Shown);
        Assert.Equal(SimulatedMaxSdk.RewardedTitle, shown.Title);
        if (watch)
        {
            dialogs.Submit(shown.Id);
        }
        else
        {
            dialogs.Cancel(shown.Id);
        }

        var result = host.Run(show);
        // Extra frames let late callbacks arrive before impressions are counted, so a stray one
        // would be caught.
        host.Tick(3);

        if (watch)
        {
            var completed = Assert.IsType<AdResult.AdCompleted>(result);
            Assert.Equal((SimulatedMaxSdk.Network, "unit_r"), (completed.AdNetwork, completed.ADUnitId));
            Assert.Equal(0.02, Assert.Single(impressions).revenue);
        }
        else
        {
            Assert.IsType<AdResult.AdCanceled>(result);
            Assert.Empty(impressions);
        }

        // The next advertisement loads again for the next request.
        host.Tick(25);
        Assert.True(ads.IsRewardedAvailable);
    }

    [Fact]
    public void Without_fill_nothing_is_available_and_a_showing_is_refused()
    {
        sdk.FailLoads = true;
        // Long enough for a load to fail and at least one retry to be counted.
        host.Tick(40);

        Assert.False(ads.IsRewardedAvailable);
        Assert.True(ads.RewardRetryAttempt > 0);
        Assert.Equal(AdResult.NoFill, Assert.IsType<AdResult.AdNotAvailable>(host.Run(ads.ShowRewarded("chest"))).Message);
        Assert.Empty(dialogs.Shown);
    }
}
