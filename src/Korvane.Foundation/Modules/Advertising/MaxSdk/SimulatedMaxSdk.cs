/*
 * Stands in for a mediation SDK by keeping two sets of filled ad units, one rewarded and one
 * interstitial, and raising the SDK's events itself. A load waits, then either reports failure or
 * adds the unit to its set. A showing takes the unit out again, so each one needs a fresh load,
 * and then lets a dialog decide how it ends. The public load, show and initialise calls return
 * without a result; callers learn the outcome from the events, the ready checks or IsInitialized.
 */
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.UI;

namespace Korvane.Modules.Advertising.MaxSdk;

/// <summary>
/// The desktop's mediation network. Loads fill after <see cref="LoadSeconds"/>; a showing is an
/// in-window dialog in place of the advertisement: watching it plays for <see cref="WatchSeconds"/>
/// and then grants the reward and pays <see cref="RevenuePerImpression"/>; closing it hides the
/// advertisement without a reward. Callbacks come on the main thread, as the adapter expects of
/// the real SDK's posted ones.
/// </summary>
public sealed class SimulatedMaxSdk : IMaxSdk
{
    public const string LogPrefix = "[MaxSdk] ";
    public const string Network = "simulated";
    public const string RewardedTitle = "Rewarded ad (simulated)";
    public const string InterstitialTitle = "Ad (simulated)";
    public const string Watch = "Watch";
    public const string Close = "Close";

    /// <summary>
    /// Units filled and not yet shown. A set holds a unit once, so two loads of the same unit still
    /// allow only one showing, though both raise the loaded event.
    /// </summary>
    private readonly HashSet<string> loadedRewarded = new(StringComparer.Ordinal);
    private readonly HashSet<string> loadedInterstitial = new(StringComparer.Ordinal);

    public event Action<string, MaxSdkAdInfo>? InterstitialLoaded;

    public event Action<string, MaxSdkErrorInfo>? InterstitialLoadFailed;

    public event Action<string, MaxSdkAdInfo>? InterstitialDisplayed;

#pragma warning disable CS0067 // nobody clicks a simulated advertisement
    public event Action<string, MaxSdkAdInfo>? InterstitialClicked;

    public event Action<string, MaxSdkAdInfo>? RewardedAdClicked;

    public event Action<string, MaxSdkAdInfo>? AppOpenHidden;
#pragma warning restore CS0067

    public event Action<string, MaxSdkAdInfo>? InterstitialHidden;

    public event Action<string, MaxSdkErrorInfo, MaxSdkAdInfo>? InterstitialDisplayFailed;

    public event Action<string, MaxSdkAdInfo>? RewardedAdLoaded;

    public event Action<string, MaxSdkErrorInfo>? RewardedAdLoadFailed;

    public event Action<string, MaxSdkAdInfo>? RewardedAdDisplayed;

    public event Action<string, MaxSdkAdInfo>? RewardedAdHidden;

    public event Action<string, MaxSdkErrorInfo, MaxSdkAdInfo>? RewardedAdDisplayFailed;

    public event Action<string, MaxSdkAdInfo>? RewardedAdReceivedReward;

    public event Action<string, MaxSdkAdInfo>? RewardedAdRevenuePaid;

    /// <summary>
    /// Turns true one frame after InitializeSdk and never goes back; loads and showings here do not
    /// check it.
    /// </summary>
    public bool IsInitialized { get; private set; }

    /// <summary>How long a load takes before it fills.</summary>
    public float LoadSeconds { get; set; } = 1f;

    /// <summary>How long a watched advertisement plays.</summary>
    public float WatchSeconds { get; set; } = 2f;

    /// <summary>When set, every load fails, so the adapter's retries can be seen.</summary>
    public bool FailLoads { get; set; }

    /// <summary>When set, the reward callback comes after the hidden one, as some networks send them.</summary>
    public bool RewardAfterHidden { get; set; }

    public double RevenuePerImpression { get; set; } = 0.01;

    /// <summary>The dialog bridge that shows the advertisements; the installed one unless given.</summary>
    public DialogManager? Dialogs { get; set; }

    public void SetSdkKey(string sdkKey)
    {
    }

    public void SetHasUserConsent(bool hasUserConsent) => Log.Info(LogPrefix + "user consent " + hasUserConsent);

    public void SetDoNotSell(bool doNotSell) => Log.Info(LogPrefix + "do not sell " + doNotSell);

    public void InitializeSdk() => CompleteNextFrame().Forget();

    public bool IsRewardedAdReady(string adUnit) => loadedRewarded.Contains(adUnit);

    public bool IsInterstitialReady(string adUnit) => loadedInterstitial.Contains(adUnit);

    /// <summary>
    /// The event's handlers are read here, at the call, and passed on as delegates: one subscribed
    /// while the load is waiting is not told of this load. Subscribe before loading.
    /// </summary>
    public void LoadRewardedAd(string adUnit) => Load(adUnit, loadedRewarded, RewardedAdLoaded, RewardedAdLoadFailed).Forget();

    public void LoadInterstitial(string adUnit) => Load(adUnit, loadedInterstitial, InterstitialLoaded, InterstitialLoadFailed).Forget();

    public void ShowRewardedAd(string adUnit, string placement) => ShowRewarded(adUnit, placement).Forget();

    public void ShowInterstitial(string adUnit, string placement) => ShowInterstitialAd(adUnit, placement).Forget();

    public void ShowMediationDebugger() => Log.Info(LogPrefix + "the mediation debugger is not available on desktop");

    /// <summary>
    /// The network placement follows from the format: "INTER" gives "simulated_inter". Revenue is
    /// read at each call, so a later change leaves an info already built as it was.
    /// </summary>
    private MaxSdkAdInfo Info(string adUnit, string format, string placement) =>
        new(adUnit, format, Network, "simulated_" + format.ToLowerInvariant(), placement, "simulated_creative", RevenuePerImpression);

    private async Task CompleteNextFrame()
    {
        // Even a caller that checks right after InitializeSdk sees false first, so code that waits
        // for the flag is exercised.
        await Frames.NextFrame();
        IsInitialized = true;
    }

    private async Task Load(string adUnit, HashSet<string> loaded, Action<string, MaxSdkAdInfo>? onLoaded, Action<string, MaxSdkErrorInfo>? onFailed)
    {
        // Ignoring the time scale lets the load fill while the game is paused or slowed.
        await Frames.Delay(LoadSeconds, ignoreTimeScale: true);
        if (FailLoads)
        {
            onFailed?.Invoke(adUnit, new MaxSdkErrorInfo("No fill (simulated)"));
            return;
        }

        // Added before the callback, so a handler that asks whether the unit is ready, or shows it
        // at once, finds it.
        loaded.Add(adUnit);
        onLoaded?.Invoke(adUnit, Info(adUnit, "REWARDED", string.Empty));
    }

    private async Task ShowRewarded(string adUnit, string placement)
    {
        var info = Info(adUnit, "REWARDED", placement);
        // Remove runs first, so a filled unit is used up even when no dialog bridge is found, and
        // the next try needs a new load. A unit that was not loaded fails without looking for a
        // bridge.
        if (!loadedRewarded.Remove(adUnit) || (Dialogs ?? Korvane.NativeDialog.Current) is not { } dialogs)
        {
            RewardedAdDisplayFailed?.Invoke(adUnit, new MaxSdkErrorInfo("Nothing to show (simulated)"), info);
            return;
        }

        RewardedAdDisplayed?.Invoke(adUnit, info);
        var watched = await Korvane.NativeDialog.OkCancel(dialogs, RewardedTitle, "An advertisement for " + placement + " plays here. Watch it to the end for the reward?", Watch, Close);
        if (!watched)
        {
            // Closing ends the showing with the hidden event alone: neither revenue nor reward is
            // raised, and the unit stays used up.
            RewardedAdHidden?.Invoke(adUnit, info);
            return;
        }

        await Frames.Delay(WatchSeconds, ignoreTimeScale: true);
        // Revenue is paid in both orders below, before the hidden event, so a listener that stops
        // at hidden has already received it.
        RewardedAdRevenuePaid?.Invoke(adUnit, info);
        if (RewardAfterHidden)
        {
            RewardedAdHidden?.Invoke(adUnit, info);
            // The frame between the two events means a listener that settles the outcome as soon
            // as the ad is hidden misses the reward; it has to wait a little.
            await Frames.NextFrame();
            RewardedAdReceivedReward?.Invoke(adUnit, info);
        }
        else
        {
            RewardedAdReceivedReward?.Invoke(adUnit, info);
            RewardedAdHidden?.Invoke(adUnit, info);
        }
    }

    private async Task ShowInterstitialAd(string adUnit, string placement)
    {
        var info = Info(adUnit, "INTER", placement);
        if (!loadedInterstitial.Remove(adUnit) || (Dialogs ?? Korvane.NativeDialog.Current) is not { } dialogs)
        {
            InterstitialDisplayFailed?.Invoke(adUnit, new MaxSdkErrorInfo("Nothing to show (simulated)"), info);
            return;
        }

        InterstitialDisplayed?.Invoke(adUnit, info);
        // The dialog's result is not used: an interstitial has a single button and grants nothing,
        // so hidden follows once the dialog is answered.
        await Korvane.NativeDialog.Confirm(dialogs, InterstitialTitle, "An advertisement for " + placement + " plays here.", Close);
        InterstitialHidden?.Invoke(adUnit, info);
    }
}
