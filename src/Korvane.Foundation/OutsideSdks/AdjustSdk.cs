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

/// <summary>An attribution event: its token and the partner parameters added to it, in order.</summary>
public sealed class AdjustEvent
{
    private readonly List<KeyValuePair<string, string>> partnerParameters = new();

    public AdjustEvent(string token) => Token = token ?? throw new ArgumentNullException(nameof(token));

    public string Token { get; }

    public IReadOnlyList<KeyValuePair<string, string>> PartnerParameters => partnerParameters;

    public void AddPartnerParameter(string name, string value) => partnerParameters.Add(new(name, value));
}

/// <summary>An advertising revenue record for the attribution SDK, named after its source.</summary>
public sealed class AdjustAdRevenue
{
    private readonly List<KeyValuePair<string, string>> partnerParameters = new();

    public AdjustAdRevenue(string source) => Source = source ?? throw new ArgumentNullException(nameof(source));

    public string Source { get; }

    public double Revenue { get; private set; }

    public string? Currency { get; private set; }

    public IReadOnlyList<KeyValuePair<string, string>> PartnerParameters => partnerParameters;

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public void AddPartnerParameter(string name, string value) => partnerParameters.Add(new(name, value));
}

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

    void TrackEvent(AdjustEvent adjustEvent);

    void TrackAdRevenue(AdjustAdRevenue adRevenue);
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

    public void TrackEvent(AdjustEvent adjustEvent)
    {
        ArgumentNullException.ThrowIfNull(adjustEvent);
        Log.Info(LogPrefix + "track event " + adjustEvent.Token + Parameters(adjustEvent.PartnerParameters));
    }

    public void TrackAdRevenue(AdjustAdRevenue adRevenue)
    {
        ArgumentNullException.ThrowIfNull(adRevenue);
        Log.Info(LogPrefix + "track ad revenue " + adRevenue.Source + " " + adRevenue.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + adRevenue.Currency + Parameters(adRevenue.PartnerParameters));
    }

    /// <summary>Delivers an attribution as the SDK would after an install from a campaign.</summary>
    public void SimulateAttribution(AdjustAttribution attribution) => AttributionChanged?.Invoke(attribution);

    private static string Parameters(IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        parameters.Count == 0 ? string.Empty : " (" + string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value)) + ")";
}
