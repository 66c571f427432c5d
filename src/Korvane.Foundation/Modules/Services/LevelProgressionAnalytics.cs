using Korvane.Analytics;
using Korvane.Install;
using Korvane.OutsideSdks;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Services;

/// <summary>
/// A level-progression event: an ordinary analytics event that also names, per outside service,
/// the event (or event token) under which that service records it.
/// </summary>
public sealed class LevelProgressionEvent : IAnalyticsEvent
{
    private readonly AnalyticsArgCollection args;

    public LevelProgressionEvent(string name, IReadOnlyDictionary<string, string> adapters, AnalyticsArgCollection args)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Adapters = adapters ?? throw new ArgumentNullException(nameof(adapters));
        this.args = args ?? throw new ArgumentNullException(nameof(args));
    }

    public string Name { get; }

    /// <summary>Service key ("Adjust", "Firebase") to that service's event name or token.</summary>
    public IReadOnlyDictionary<string, string> Adapters { get; }

    /// <summary>A copy on every read: the dispatcher appends the global arguments to what it gets.</summary>
    public AnalyticsArgCollection Args
    {
        get
        {
            var copy = new AnalyticsArgCollection();
            foreach (var arg in args)
            {
                copy.Add(arg);
            }

            return copy;
        }
    }

    /// <summary>Every entry of <see cref="Adapters"/> under <paramref name="adapterKey"/>, by ordinal comparison.</summary>
    public IEnumerable<string> EntriesFor(string adapterKey)
    {
        foreach (var entry in Adapters)
        {
            if (string.Equals(entry.Key, adapterKey, StringComparison.Ordinal))
            {
                yield return entry.Value;
            }
        }
    }
}

/// <summary>Tracks the attribution-SDK token a level-progression event names for "Adjust"; other events pass.</summary>
public sealed class AdjustLevelProgressionAnalyticsAdapter : IAnalyticsAdapter
{
    public const string ADJUST_NAME = "Adjust";

    private readonly IAdjustSdk sdk;

    public AdjustLevelProgressionAnalyticsAdapter(IAdjustSdk sdk)
    {
        this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
    }

    public string Name => "LevelProgression.Adjust";

    public void Send(BakedAnalyticsEvent evt)
    {
        if (evt.SourceEvent is not LevelProgressionEvent progression)
        {
            return;
        }

        foreach (var token in progression.EntriesFor(ADJUST_NAME))
        {
            sdk.TrackEvent(token);
            Log.Info("[Level Progression Analytics - Adjust] " + token);
        }
    }

    public void Flush()
    {
    }
}

/// <summary>Finds the "Firebase" entry of a level-progression event; without the Firebase SDK there is nowhere to send it.</summary>
public sealed class FirebaseLevelProgressionAnalyticsAdapter : IAnalyticsAdapter
{
    public const string FIREBASE_NAME = "Firebase";

    public string Name => "LevelProgression.Firebase";

    public void Send(BakedAnalyticsEvent evt)
    {
        if (evt.SourceEvent is not LevelProgressionEvent progression)
        {
            return;
        }

        foreach (var eventName in progression.EntriesFor(FIREBASE_NAME))
        {
            _ = eventName;
        }
    }

    public void Flush()
    {
    }
}

/// <summary>Registers the attribution SDK's level-progression adapter once that SDK is ready.</summary>
[ScriptableModule("Services")]
public sealed class AdjustLevelProgressionAnalyticsAdapterModule : OutsideServiceModule
{
    public override int Priority => ScriptableModulePriority.NORMAL;

    public IAdjustSdk? Sdk { get; set; }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.Get<SdkInitializationMarkers.Adjust>();
        var registration = await resolver.Get<IAnalyticsRegistration>();
        registration.RegisterAdapter(new AdjustLevelProgressionAnalyticsAdapter(Sdk ?? OutsideSdk.Adjust));
    }
}

/// <summary>The level-progression adapter of the Firebase SDK, which is not part of this build.</summary>
[ScriptableModule("Services")]
public sealed class FirebaseLevelProgressionAnalyticsAdapterModule : MissingFirebaseSdkModule
{
    public override int Priority => ScriptableModulePriority.NORMAL;
}
