using Korvane.Analytics;
using Korvane.Collections;
using Korvane.GameProperties;
using Korvane.Platform.Reactive;

namespace Korvane.CoreAchievements;

/// <summary>Sent once when an achievement is reached.</summary>
public sealed class CoreAchievementDoneAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "core_achievement_done";

    public string Name => EventName;

    public string Achievement { get; set; } = string.Empty;

    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("achievement", Achievement);
}

/// <summary>
/// Milestones counted on integer game properties. Each one's reached state is kept as a saved bool
/// property of its own name, written by the game-property sync, so the event that reports it goes out
/// once per saved game: when the sync first stores true (and again only after a later write stored
/// false). The model keeps nothing itself.
/// </summary>
public sealed class CoreAchievementsModel : Model
{
    public const string NotExistsMessage = "CoreAchievement not exists";

    private readonly LookupCollection<CoreAchievementDef> defs;
    private readonly GamePropertiesModel gameProperties;
    private readonly IAnalytics analytics;

    public CoreAchievementsModel(Lifetime lifetime, LookupCollection<CoreAchievementDef> defs, GamePropertiesModel gameProperties, IAnalytics analytics)
        : base(lifetime)
    {
        ArgumentNullException.ThrowIfNull(defs);
        ArgumentNullException.ThrowIfNull(gameProperties);
        ArgumentNullException.ThrowIfNull(analytics);
        this.defs = defs;
        this.gameProperties = gameProperties;
        this.analytics = analytics;
    }

    public override void Initialize()
    {
        base.Initialize();
        var items = defs.Items;
        for (var i = 0; i < items.Count; i++)
        {
            Register(items[i]);
        }
    }

    /// <summary>The counted property of <paramref name="key"/>'s achievement.</summary>
    public string GetProperty(string key) => Find(key).property;

    /// <summary>The value at which <paramref name="key"/>'s achievement is reached.</summary>
    public int GetRequiredValue(string key) => Find(key).value;

    private void Register(CoreAchievementDef def)
    {
        var reached = BoolGamePropertyName.FromString(def.key);
        var property = def.property;
        var required = def.value;
        var data = gameProperties.Data;

        // A property never stored leaves the achievement open whatever the required value.
        gameProperties.RegisterAutoSyncedProperty(Lifetime, reached, () => data.TryGetInt(property, out var value) && value >= required);
        Reactive.Reaction(
            Lifetime,
            () => gameProperties.Get(reached),
            done =>
            {
                if (done)
                {
                    analytics.Send(new CoreAchievementDoneAnalyticsEvent { Achievement = def.key });
                }
            },
            fireImmediately: false);
    }

    private CoreAchievementDef Find(string key)
    {
        var items = defs.Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (string.Equals(items[i].key, key, StringComparison.Ordinal))
            {
                return items[i];
            }
        }

        throw new InvalidOperationException(NotExistsMessage);
    }
}
