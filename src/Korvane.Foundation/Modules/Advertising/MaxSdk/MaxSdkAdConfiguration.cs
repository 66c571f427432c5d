using Korvane.FeatureToggles;
using Korvane.GameProperties;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;

namespace Korvane.Modules.Advertising.MaxSdk;

/// <summary>Chooses the rewarded ad unit in place of the configured one.</summary>
public interface IMaxSdkAdUnitOverride
{
    /// <summary>The rewarded ad unit to use now.</summary>
    string AdUnit { get; }

    /// <summary>Called after each rewarded showing, whatever its outcome.</summary>
    void OnAdClosed();
}

/// <summary>Cycles through several rewarded ad units, one step per showing, from a random start.</summary>
public sealed class MaxSdkRotatedAdUnitOverride : IMaxSdkAdUnitOverride
{
    private readonly string[] adUnits;
    private int adUnitIndex;

    public MaxSdkRotatedAdUnitOverride(string[] adUnits)
    {
        ArgumentNullException.ThrowIfNull(adUnits);
        if (adUnits.Length == 0)
        {
            throw new ArgumentException("A rotation needs at least one ad unit", nameof(adUnits));
        }

        this.adUnits = adUnits;
        adUnitIndex = EngineRandom.Range(0, adUnits.Length);
    }

    public IReadOnlyList<string> AdUnits => adUnits;

    public string AdUnit => adUnits[adUnitIndex];

    public void OnAdClosed()
    {
        adUnitIndex++;
        if (adUnitIndex >= adUnits.Length)
        {
            adUnitIndex = 0;
        }
    }
}

/// <summary>
/// The mediation SDK's account settings of the module asset: the SDK key and the ad units, and the
/// privacy answers handed to the SDK at start. The key is never logged.
/// </summary>
public sealed record MaxSdkAdConfiguration
{
    // Settings of the module asset, named as the asset writes them.
    public string sdkKey = string.Empty;
    public string rewardedAdUnitId = string.Empty;
    public string interAdUnitId = string.Empty;

    /// <summary>Whether the user agreed to personalised advertising; told to the SDK at start.</summary>
    public bool hasUserConsent = true;

    /// <summary>Whether the user asked that their data not be sold; told to the SDK at start.</summary>
    public bool doNotSell;

    public IMaxSdkAdUnitOverride? RewardedAdUnitOverride { get; init; }

    public string SdkKey => sdkKey;

    public string Rewarded => rewardedAdUnitId;

    public string Inter => interAdUnitId;

    public bool HasUserConsent => hasUserConsent;

    public bool DoNotSell => doNotSell;

    public MaxSdkAdConfiguration WithRewardedAdUnitOverride(IMaxSdkAdUnitOverride? adUnitOverride) => this with { RewardedAdUnitOverride = adUnitOverride };

    /// <summary>
    /// A copy rotating through the rewarded ad units the feature <paramref name="toggle"/> lists,
    /// separated by '|'; unchanged when the feature is not defined or lists none. Empty pieces are
    /// dropped before the rest are trimmed, so a piece of blanks stays as an empty unit.
    /// </summary>
    public MaxSdkAdConfiguration WithRotation(FeatureToggles.Features features, FeatureToggleName toggle)
    {
        ArgumentNullException.ThrowIfNull(features);
        if (!features.IsFeatureExist(toggle))
        {
            return this;
        }

        var text = features.GetText(toggle) ?? string.Empty;
        var units = text.Split('|', StringSplitOptions.RemoveEmptyEntries).Select(static s => s.Trim()).ToArray();
        if (units.Length == 0)
        {
            return this;
        }

        if (Log.IsInfoEnabled)
        {
            Log.Info("MaxSdk - Register RotatedAdUnit override: " + text);
        }

        return WithRewardedAdUnitOverride(new MaxSdkRotatedAdUnitOverride(units));
    }
}

public static class MaxSdkFeatureToggles
{
    public static readonly FeatureToggleName RotatedRewardedAdUnitsAndroid = new("MaxSdkRotatedRewardedAdUnits_Android");

    public static readonly FeatureToggleName RotatedRewardedAdUnitsIOS = new("MaxSdkRotatedRewardedAdUnits_iOS");
}

public static class MaxSdkGameProperties
{
    /// <summary>Debug switch: the rewarded advertisement reads as available whether or not one is loaded.</summary>
    public static readonly BoolGamePropertyName RewardedAlwaysAvailable = new("max_sdk_rewarded_always_available");
}

/// <summary>The state of one showing in progress; the SDK's callbacks fill it, possibly from another thread.</summary>
public sealed class AdInfo
{
    // The showing's state, read by the polling showing.
    public volatile string placement = "uninitialized";
    public volatile bool succeed;
    public volatile bool closed;
    public volatile string adNetwork = string.Empty;
    public volatile string adUnitId = string.Empty;
    public volatile string? error;

    public static AdInfo Create(string placement) => new()
    {
        placement = placement,
        succeed = false,
        closed = false,
        adNetwork = "loading",
        adUnitId = "loading",
        error = null,
    };
}
