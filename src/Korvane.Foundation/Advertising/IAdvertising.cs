using Korvane.GameProperties;

namespace Korvane.Advertising;

/// <summary>
/// The advertisement provider. One is installed at a time (the mediation adapter or the dummy
/// provider); the game shows rewarded advertisements only through <see cref="ShowRewardedAdFlow"/>.
/// </summary>
public interface IAdvertising
{
    /// <summary>An interstitial can be shown now.</summary>
    bool IsInterstitialAvailable { get; }

    /// <summary>A rewarded advertisement can be shown now.</summary>
    bool IsRewardedAvailable { get; }

    /// <summary>Shows one rewarded advertisement; completes when it is over.</summary>
    Task<AdResult> ShowRewarded(string placement);

    /// <summary>Shows one interstitial; completes when it is over.</summary>
    Task<AdResult> ShowInterstitial(string placement);

    /// <summary>Starts loading a rewarded advertisement if none is loaded or loading.</summary>
    void CacheRewarded();

    /// <summary>Starts loading an interstitial if none is loaded or loading.</summary>
    void CacheInterstitial();
}

/// <summary>How one showing ended. The kinds are made only by the static functions.</summary>
public abstract class AdResult
{
    /// <summary>Nothing was loaded.</summary>
    public const string NoFill = "NO_FILL";

    /// <summary>The provider failed while showing.</summary>
    public const string Error = "ERROR";

    /// <summary>The rewarded flow caught an exception of the provider.</summary>
    public const string FlowError = "error";

    public const string RewardedInProgress = "currentRewarded not null";
    public const string InterstitialInProgress = "currentInterstitial not null";

    private AdResult()
    {
    }

    public static AdResult Completed(string adNetwork, string adUnitId) => new AdCompleted(adNetwork, adUnitId);

    public static AdResult Canceled(string adNetwork) => new AdCanceled(adNetwork);

    public static AdResult NotAvailable(string message) => new AdNotAvailable(message);

    /// <summary>The advertisement ran to its end; for a rewarded one, the reward was granted.</summary>
    public sealed class AdCompleted : AdResult
    {
        internal AdCompleted(string adNetwork, string adUnitId)
        {
            AdNetwork = adNetwork;
            ADUnitId = adUnitId;
        }

        public string AdNetwork { get; }

        public string ADUnitId { get; }

        public override string ToString() => "Completed(" + AdNetwork + ", " + ADUnitId + ")";
    }

    /// <summary>The user closed the advertisement before the reward.</summary>
    public sealed class AdCanceled : AdResult
    {
        internal AdCanceled(string adNetwork) => AdNetwork = adNetwork;

        public string AdNetwork { get; }

        public override string ToString() => "Canceled(" + AdNetwork + ")";
    }

    /// <summary>Nothing could be shown; <see cref="Message"/> says why.</summary>
    public sealed class AdNotAvailable : AdResult
    {
        internal AdNotAvailable(string message) => Message = message;

        public string Message { get; }

        public override string ToString() => "NotAvailable(" + Message + ")";
    }
}

public enum AdType
{
    Rewarded = 0,
    Interstitial = 1,
    AppOpen = 2,
}

/// <summary>The game properties of advertising: a debug switch and the rewarded counters.</summary>
public static class AdGameProperties
{
    /// <summary>Debug switch: the rewarded flow grants the reward without showing anything.</summary>
    public static readonly BoolGamePropertyName AdNoRewarded = new("ad_no_rewarded");

    /// <summary>Rewarded successes, including showings skipped by <see cref="AdNoRewarded"/>.</summary>
    public static readonly IntGamePropertyName AdRewardedSucceed = new("ad_rewarded_succeed");

    public static readonly IntGamePropertyName AdRewardedCanceled = new("ad_rewarded_canceled");

    public static readonly IntGamePropertyName AdRewardedFailed = new("ad_rewarded_failed");
}
