/*
 * Describes the course of a rewarded advertisement to analytics: a start, an end, then an outcome
 * of complete, skip or fail, with two further events for advertisements the SDK reports hidden.
 * Each event has a fixed name and builds its arguments from its properties whenever Args is read,
 * so the sender must fill the properties first.
 */
using Korvane.Analytics;

namespace Korvane.Advertising;

/// <summary>A rewarded advertisement is about to be shown.</summary>
public sealed class RewardedStartAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "rewarded_start";

    public string Name => EventName;

    public string? Placement { get; set; }

    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("placement", Placement);
}

/// <summary>The showing is over, whatever its outcome; always sent before the outcome.</summary>
public sealed class RewardedEndAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "rewarded_end";

    public string Name => EventName;

    public string? Placement { get; set; }

    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("placement", Placement);
}

/// <summary>
/// The outcome of a showing that ran to its end. Network and unit match the two values an
/// AdResult.AdCompleted holds.
/// </summary>
public sealed class RewardedCompleteAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "rewarded_complete";

    public string Name => EventName;

    public string? Placement { get; set; }

    public string? AdNetwork { get; set; }

    public string? AdUnitId { get; set; }

    public AnalyticsArgCollection Args => new AnalyticsArgCollection()
        .Add("placement", Placement)
        .Add("ad_network", AdNetwork)
        .Add("ad_unit_id", AdUnitId);
}

/// <summary>The player closed the advertisement before the reward.</summary>
public sealed class RewardedSkipAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "rewarded_skip";

    public string Name => EventName;

    public string? Placement { get; set; }

    public string? AdNetwork { get; set; }

    /// <summary>
    /// No ad unit here: AdResult.AdCanceled holds only the network.
    /// </summary>
    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("placement", Placement).Add("ad_network", AdNetwork);
}

/// <summary>
/// The outcome when nothing could be shown or the showing failed. It has a message in place of a
/// network, as AdResult.AdNotAvailable does.
/// </summary>
public sealed class RewardedFailAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "rewarded_fail";

    public string Name => EventName;

    public string? Placement { get; set; }

    public string? ErrorMessage { get; set; }

    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("placement", Placement).Add("error", ErrorMessage);
}

/// <summary>The mediation SDK reported a rewarded advertisement hidden.</summary>
public sealed class RewardedAdHiddenAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "rewardedHidden";

    public string Name => EventName;

    /// <summary>
    /// No arguments, so the event name alone tells this apart from the app-open case.
    /// </summary>
    public AnalyticsArgCollection Args => new();
}

/// <summary>The mediation SDK reported an app-open advertisement hidden.</summary>
public sealed class AppOpenAdHiddenAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "appHidden";

    public string Name => EventName;

    public AnalyticsArgCollection Args => new();
}
