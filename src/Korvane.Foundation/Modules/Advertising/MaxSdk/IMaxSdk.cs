using Korvane.Platform.Scoping;

namespace Korvane.Modules.Advertising.MaxSdk;

/// <summary>What the mediation SDK tells of one advertisement; revenue in US dollars.</summary>
public sealed record MaxSdkAdInfo(
    string AdUnitIdentifier,
    string AdFormat,
    string NetworkName,
    string NetworkPlacement,
    string Placement,
    string CreativeIdentifier,
    double Revenue);

/// <summary>A load or display failure of the mediation SDK.</summary>
public sealed record MaxSdkErrorInfo(string Message);

/// <summary>
/// The calls the game makes of the ad-mediation SDK, and the callbacks it listens to. Callbacks
/// may be raised on any thread; each passes the ad unit it concerns.
/// </summary>
public interface IMaxSdk
{
    event Action<string, MaxSdkAdInfo>? InterstitialLoaded;

    event Action<string, MaxSdkErrorInfo>? InterstitialLoadFailed;

    event Action<string, MaxSdkAdInfo>? InterstitialDisplayed;

    event Action<string, MaxSdkAdInfo>? InterstitialClicked;

    event Action<string, MaxSdkAdInfo>? InterstitialHidden;

    event Action<string, MaxSdkErrorInfo, MaxSdkAdInfo>? InterstitialDisplayFailed;

    event Action<string, MaxSdkAdInfo>? RewardedAdLoaded;

    event Action<string, MaxSdkErrorInfo>? RewardedAdLoadFailed;

    event Action<string, MaxSdkAdInfo>? RewardedAdDisplayed;

    event Action<string, MaxSdkAdInfo>? RewardedAdClicked;

    event Action<string, MaxSdkAdInfo>? RewardedAdHidden;

    event Action<string, MaxSdkErrorInfo, MaxSdkAdInfo>? RewardedAdDisplayFailed;

    event Action<string, MaxSdkAdInfo>? RewardedAdReceivedReward;

    event Action<string, MaxSdkAdInfo>? RewardedAdRevenuePaid;

    event Action<string, MaxSdkAdInfo>? AppOpenHidden;

    bool IsInitialized { get; }

    void SetSdkKey(string sdkKey);

    void SetHasUserConsent(bool hasUserConsent);

    void SetDoNotSell(bool doNotSell);

    /// <summary>Starts initialisation; its end shows in <see cref="IsInitialized"/>.</summary>
    void InitializeSdk();

    bool IsRewardedAdReady(string adUnit);

    bool IsInterstitialReady(string adUnit);

    void LoadRewardedAd(string adUnit);

    void LoadInterstitial(string adUnit);

    void ShowRewardedAd(string adUnit, string placement);

    void ShowInterstitial(string adUnit, string placement);

    void ShowMediationDebugger();
}

/// <summary>The process's mediation SDK: the desktop's simulated network until a host with the real SDK sets its adapter.</summary>
public static class MaxSdkPlatform
{
    // One for the process; a test host's scope holds its own.
    private static readonly ProcessWide<IMaxSdk> Slot = new(static () => new SimulatedMaxSdk());

    public static IMaxSdk Current
    {
        get => Slot.Value;
        set => Slot.Value = value ?? throw new ArgumentNullException(nameof(value));
    }
}
