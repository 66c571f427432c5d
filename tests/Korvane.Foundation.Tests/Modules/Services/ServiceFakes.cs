/*
 * Hand-written doubles for the outside SDKs, the analytics client and the cheat registry used by
 * the service module tests. The SDK fakes turn calls into short lines of text, so a test can
 * compare a whole sequence, order included, with one list. Callbacks handed to the prompt and to
 * the Facebook start are stored and run only when the test triggers them, which lets it inspect
 * the state in between. Members that do nothing accept the call and leave no trace.
 */
using Korvane.Analytics;
using Korvane.Cheats;
using Korvane.GameProperties;
using Korvane.Modules.Services;
using Korvane.Numerics;
using Korvane.OutsideSdks;

namespace Korvane.Foundation.Tests.Modules.Services;

/// <summary>Every call of the analytics SDK as one line of text, in order.</summary>
internal sealed class FakeAppMetricaSdk : IAppMetricaSdk
{
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Kept as objects because the matching line in Calls says just "revenue", without the amount
    /// or receipt.
    /// </summary>
    public List<AppMetricaRevenue> Revenues { get; } = new();

    public AppMetricaConfig? Config { get; private set; }

    /// <summary>
    /// Derived from the stored configuration, so it turns true with the first Activate and has no
    /// separate flag to keep in step.
    /// </summary>
    public bool IsActivated => Config is not null;

    public void Activate(AppMetricaConfig config)
    {
        Config = config;
        Calls.Add("activate");
    }

    public void ReportEvent(string name) => Calls.Add("event " + name);

    public void ReportEvent(string name, string json) => Calls.Add("event " + name + " " + json);

    /// <summary>
    /// Tests split this line at "env " and the first equals sign, so changing the format breaks
    /// them.
    /// </summary>
    public void PutErrorEnvironmentValue(string key, string value) => Calls.Add("env " + key + "=" + value);

    public void ReportRevenue(AppMetricaRevenue revenue)
    {
        Revenues.Add(revenue);
        Calls.Add("revenue");
    }

    public void ReportExternalAttribution(AdjustAttribution attribution) => Calls.Add("attribution " + attribution.Network);

    public void ReportAdRevenue(AppMetricaAdRevenue adRevenue) => Calls.Add("ad revenue " + adRevenue);

    public void ReportUserProfile(AppMetricaUserProfile profile) => Calls.Add("profile " + string.Join(", ", profile.Attributes));

    public void SendEventsBuffer() => Calls.Add("send buffer");
}

/// <summary>An attribution SDK whose prompt answers only when the test says so.</summary>
internal sealed class FakeAdjustSdk : IAdjustSdk
{
    /// <summary>
    /// Holds the latest completion only; a second request before the answer replaces the first.
    /// </summary>
    private Action<int>? pendingPrompt;

    public event Action<AdjustAttribution?>? AttributionChanged;

    public List<string> Calls { get; } = new();

    public int Status { get; set; }

    /// <summary>
    /// The delegate is null without subscribers, hence the zero. A handler subscribed twice counts
    /// as two, which is how tests notice a double attach.
    /// </summary>
    public int Handlers => AttributionChanged?.GetInvocationList().Length ?? 0;

    public void RequestTrackingAuthorization(Action<int> completion)
    {
        Calls.Add("request authorization");
        pendingPrompt = completion;
    }

    /// <summary>
    /// Requires an earlier request: without one there is no callback, and the call throws.
    /// </summary>
    public void AnswerPrompt(int status) => pendingPrompt!(status);

    /// <summary>
    /// Reading the status leaves no line in Calls, so the expected call lists do not mention it.
    /// </summary>
    public int GetAppTrackingAuthorizationStatus() => Status;

    public void CheckForNewAttStatus() => Calls.Add("check status");

    public void TrackEvent(string eventToken) => Calls.Add("track " + eventToken);

    /// <summary>
    /// Parameters follow the token in the order given: token "abc" with a=1 and b=2 gives "track
    /// abc a=1 b=2".
    /// </summary>
    public void TrackEvent(AdjustEvent adjustEvent) =>
        Calls.Add("track " + adjustEvent.Token + string.Concat(adjustEvent.PartnerParameters.Select(p => " " + p.Key + "=" + p.Value)));

    /// <summary>
    /// The invariant culture keeps the decimal point the same on each machine, so 1.5 is not
    /// written as "1,5" under some locales.
    /// </summary>
    public void TrackAdRevenue(AdjustAdRevenue adRevenue) =>
        Calls.Add("ad revenue " + adRevenue.Source + " " + adRevenue.Revenue.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + adRevenue.Currency
            + string.Concat(adRevenue.PartnerParameters.Select(p => " " + p.Key + "=" + p.Value)));

    /// <summary>
    /// Does nothing when no one has subscribed.
    /// </summary>
    public void Deliver(AdjustAttribution? attribution) => AttributionChanged?.Invoke(attribution);
}

/// <summary>
/// Starting up takes two steps: Init stores the callback, and CompleteInit plays the SDK's later
/// answer. IsInitialized can also be set directly, for an SDK that was ready beforehand.
/// </summary>
internal sealed class FakeFacebookSdk : IFacebookSdk
{
    private Action? pendingInit;

    public List<string> Calls { get; } = new();

    public bool IsInitialized { get; set; }

    public void Init(Action onInitialized)
    {
        Calls.Add("init");
        pendingInit = onInitialized;
    }

    public void CompleteInit()
    {
        // Set before the callback runs, so code inside it already sees an initialised SDK.
        IsInitialized = true;
        pendingInit!();
    }

    public void ActivateApp() => Calls.Add("activate app");

    public void SetAdvertiserTrackingEnabled(bool enabled) => Calls.Add("tracking " + enabled);

    public void SetAdvertiserIDCollectionEnabled(bool enabled) => Calls.Add("id collection " + enabled);
}

/// <summary>Cloud services that fail their first tries, noting the frame of every call.</summary>
internal sealed class FakeCloudServices(int failures, Func<long> frame) : ICloudServicesSdk
{
    public List<long> CallFrames { get; } = new();

    public Task InitializeAsync()
    {
        // Added before the comparison, so the count includes the current call. With two failures,
        // calls 1 and 2 fail and call 3 succeeds; with zero the first succeeds.
        CallFrames.Add(frame());
        // The failure comes back as a faulted task and is not thrown from the call, so the caller
        // meets it when awaiting.
        return CallFrames.Count <= failures
            ? Task.FromException(new TimeoutException("try " + CallFrames.Count + " timed out"))
            : Task.CompletedTask;
    }
}

/// <summary>
/// Plays both the sending and the registering side. Events are only stored and are not passed on to
/// the registered adapters.
/// </summary>
internal sealed class RecordingAnalytics : IAnalytics, IAnalyticsRegistration
{
    public List<IAnalyticsEvent> Events { get; } = new();

    public List<IAnalyticsAdapter> Adapters { get; } = new();

    public void Send(IAnalyticsEvent evt) => Events.Add(evt);

    /// <summary>
    /// Wrapped as an untyped event, so both ways of sending end up in the same list.
    /// </summary>
    public void Send(string name, params AnalyticsArg[] args) => Events.Add(new AnalyticsUntypedEvent(name, new AnalyticsArgCollection(args)));

    public void Flush()
    {
    }

    public void RegisterAdapter(IAnalyticsAdapter adapter) => Adapters.Add(adapter);

    /// <summary>
    /// Global arguments are dropped, so recorded events hold just what their sender gave them.
    /// </summary>
    public void RegisterGlobalArgument(Func<AnalyticsArg> argBuilder)
    {
    }
}

/// <summary>A console registry that keeps its getter-and-setter int variables, so a test can type into them.</summary>
internal sealed class FakeCheatRegistry : ICheatGamePropertiesRegistry
{
    public Dictionary<string, (Func<int> Get, Action<int>? Set)> Variables { get; } = new();

    public void Register(BoolGamePropertyName name)
    {
    }

    public void Register(IntGamePropertyName name)
    {
    }

    public void Register(FloatGamePropertyName name)
    {
    }

    public void Register(string name, Func<bool> getter, Action<bool>? setter)
    {
    }

    /// <summary>
    /// A null setter marks a variable that can only be read. Add throws on a repeated name, so
    /// registering one twice fails the test.
    /// </summary>
    public void Register(string name, Func<int> getter, Action<int>? setter) => Variables.Add(name, (getter, setter));

    public void Register(string name, Func<float> getter, Action<float>? setter)
    {
    }
}
