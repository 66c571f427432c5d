using Korvane.Platform.Logging;

namespace Korvane.OutsideSdks;

/// <summary>The install attribution the attribution SDK delivers; every part may be missing.</summary>
public sealed record AdjustAttribution(
    string? Adgroup,
    string? Adid,
    string? Campaign,
    string? ClickLabel,
    double? CostAmount,
    string? CostCurrency,
    string? Network,
    string? TrackerName,
    string? TrackerToken,
    string? Creative);

/// <summary>The calls the game makes of the attribution SDK.</summary>
public interface IAdjustSdk
{
    /// <summary>Raised with each new attribution (or with none); handlers run on the SDK's thread.</summary>
    event Action<AdjustAttribution?>? AttributionChanged;

    /// <summary>Asks the operating system's tracking prompt; the callback gets the answer as its status number.</summary>
    void RequestTrackingAuthorization(Action<int> completion);

    int GetAppTrackingAuthorizationStatus();

    void CheckForNewAttStatus();

    void TrackEvent(string eventToken);
}

/// <summary>
/// The desktop's attribution SDK: tracked events become log lines, and no attribution ever arrives
/// unless <see cref="SimulateAttribution"/> is called. There is no tracking prompt: a request is
/// answered at once as not determined.
/// </summary>
public sealed class LocalAdjustSdk : IAdjustSdk
{
    public const string LogPrefix = "[Adjust] ";

    public event Action<AdjustAttribution?>? AttributionChanged;

    public void RequestTrackingAuthorization(Action<int> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        completion(0);
    }

    public int GetAppTrackingAuthorizationStatus() => 0;

    public void CheckForNewAttStatus() => Log.Info(LogPrefix + "tracking status checked");

    public void TrackEvent(string eventToken) => Log.Info(LogPrefix + "track event " + eventToken);

    /// <summary>Delivers an attribution as the SDK would after an install from a campaign.</summary>
    public void SimulateAttribution(AdjustAttribution attribution) => AttributionChanged?.Invoke(attribution);
}
