using Korvane.Platform.Logging;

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

/// <summary>The process's mediation SDK: the desktop's stand-in until a host with the real SDK sets its adapter.</summary>
public static class MaxSdkPlatform
{
    private static IMaxSdk current = new LocalMaxSdk();

    public static IMaxSdk Current
    {
        get => Volatile.Read(ref current);
        set => Volatile.Write(ref current, value ?? throw new ArgumentNullException(nameof(value)));
    }
}

/// <summary>
/// The desktop has no mediation network: the SDK initialises at once and never fills, so every
/// request of the game is answered as nothing to show. The desktop's content installs the dummy
/// provider instead; this keeps a configuration that lists the mediation module runnable.
/// </summary>
public sealed class LocalMaxSdk : IMaxSdk
{
    public const string LogPrefix = "[MaxSdk] ";

#pragma warning disable CS0067 // a network that never fills raises none of its callbacks
    public event Action<string, MaxSdkAdInfo>? InterstitialLoaded;

    public event Action<string, MaxSdkErrorInfo>? InterstitialLoadFailed;

    public event Action<string, MaxSdkAdInfo>? InterstitialDisplayed;

    public event Action<string, MaxSdkAdInfo>? InterstitialClicked;

    public event Action<string, MaxSdkAdInfo>? InterstitialHidden;

    public event Action<string, MaxSdkErrorInfo, MaxSdkAdInfo>? InterstitialDisplayFailed;

    public event Action<string, MaxSdkAdInfo>? RewardedAdLoaded;

    public event Action<string, MaxSdkErrorInfo>? RewardedAdLoadFailed;

    public event Action<string, MaxSdkAdInfo>? RewardedAdDisplayed;

    public event Action<string, MaxSdkAdInfo>? RewardedAdClicked;

    public event Action<string, MaxSdkAdInfo>? RewardedAdHidden;

    public event Action<string, MaxSdkErrorInfo, MaxSdkAdInfo>? RewardedAdDisplayFailed;

    public event Action<string, MaxSdkAdInfo>? RewardedAdReceivedReward;

    public event Action<string, MaxSdkAdInfo>? RewardedAdRevenuePaid;

    public event Action<string, MaxSdkAdInfo>? AppOpenHidden;
#pragma warning restore CS0067

    public bool IsInitialized { get; private set; }

    public void SetSdkKey(string sdkKey)
    {
    }

    public void SetHasUserConsent(bool hasUserConsent) => Log.Info(LogPrefix + "user consent " + hasUserConsent);

    public void SetDoNotSell(bool doNotSell) => Log.Info(LogPrefix + "do not sell " + doNotSell);

    public void InitializeSdk() => IsInitialized = true;

    public bool IsRewardedAdReady(string adUnit) => false;

    public bool IsInterstitialReady(string adUnit) => false;

    public void LoadRewardedAd(string adUnit) => RewardedAdLoadFailed?.Invoke(adUnit, new MaxSdkErrorInfo(NoFillMessage));

    public void LoadInterstitial(string adUnit) => InterstitialLoadFailed?.Invoke(adUnit, new MaxSdkErrorInfo(NoFillMessage));

    public void ShowRewardedAd(string adUnit, string placement) => RewardedAdDisplayFailed?.Invoke(adUnit, new MaxSdkErrorInfo(NoFillMessage), new MaxSdkAdInfo(adUnit, "REWARDED", string.Empty, string.Empty, placement, string.Empty, 0));

    public void ShowInterstitial(string adUnit, string placement) => InterstitialDisplayFailed?.Invoke(adUnit, new MaxSdkErrorInfo(NoFillMessage), new MaxSdkAdInfo(adUnit, "INTER", string.Empty, string.Empty, placement, string.Empty, 0));

    public void ShowMediationDebugger() => Log.Info(LogPrefix + "the mediation debugger is not available on desktop");

    private const string NoFillMessage = "No fill on desktop";
}
