/*
 * Carries advertising milestones, ad revenue, store purchases and player ad totals to analytics.
 * For a milestone, AdAchievementSystem calls Create with the definition's type, fills AdjustCode
 * and Value, and sends the result; the base class builds the single argument from the name and
 * text its subclass supplies. Argument collections are built when Args is read, so the properties
 * must be set before the event is sent. Several of the other events return an empty collection and
 * keep their figures in typed properties, which a receiver reaches only by knowing the class.
 */
using System.Globalization;
using Korvane.Analytics;

namespace Korvane.AdAchievements;

/// <summary>
/// An advertising milestone reached. Every kind goes under one name with one argument of its own;
/// the attribution adapter tells the kinds apart by class.
/// </summary>
public abstract class AdAchievementAnalyticsEventBase : IAnalyticsEvent
{
    public const string EventName = "impressionAchivements";

    public string Name => EventName;

    /// <summary>The definition's attribution event token.</summary>
    public string? AdjustCode { get; set; }

    /// <summary>The definition's parameter value.</summary>
    public string? Value { get; set; }

    /// <summary>
    /// Built anew on each read, so it reflects the Value assigned after Create. An impressions
    /// milestone whose Value is 100 yields the argument Ad Impressions with the text "&gt; 100".
    /// </summary>
    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add(ArgumentName, ArgumentValue);

    /// <summary>
    /// All milestone kinds share one event name, so this argument name is what separates them for a
    /// receiver that sees only Name and Args.
    /// </summary>
    protected abstract string ArgumentName { get; }

    /// <summary>
    /// A null Value concatenates as empty text, leaving just "&gt; ". The text comes from the
    /// definition's parameter value, not from the thresholds that were tested, so the two have to
    /// be kept in step in the definitions.
    /// </summary>
    protected virtual string ArgumentValue => "> " + Value;

    /// <summary>The event class of each achievement type.</summary>
    public static AdAchievementAnalyticsEventBase Create(AdAchievementType type) => type switch
    {
        AdAchievementType.Revenue => new AdRevenueAchievedAnalyticsEvent(),
        AdAchievementType.Ecpm => new AdEcpmAchievedAnalyticsEvent(),
        AdAchievementType.Impressions => new AdImpressionsAchievedAnalyticsEvent(),
        AdAchievementType.Playtime => new AdPlayTimeAchievedAnalyticsEvent(),
        AdAchievementType.RevenueFirstDay => new AdRevenueFirstDayAchievedAnalyticsEvent(),
        AdAchievementType.ImpressionsFirstDay => new AdImpressionsFirstDayAchievedAnalyticsEvent(),
        AdAchievementType.PlaytimeFirstDay => new AdPlayTimeFirstDayAchievedAnalyticsEvent(),
#pragma warning disable CA2208 // the exception names the definition's field, not the parameter
        _ => throw new ArgumentOutOfRangeException("AchievementType", type, "Unknown ad achievement type"),
#pragma warning restore CA2208
    };
}

public sealed class AdImpressionsAchievedAnalyticsEvent : AdAchievementAnalyticsEventBase
{
    protected override string ArgumentName => "Ad Impressions";
}

public sealed class AdEcpmAchievedAnalyticsEvent : AdAchievementAnalyticsEventBase
{
    protected override string ArgumentName => "eCPM";

    /// <summary>
    /// A money amount, so the dollar sign follows the number: Value 5 gives "&gt; 5$".
    /// </summary>
    protected override string ArgumentValue => "> " + Value + "$";
}

public sealed class AdRevenueAchievedAnalyticsEvent : AdAchievementAnalyticsEventBase
{
    protected override string ArgumentName => "Ad Revenue";

    protected override string ArgumentValue => "> " + Value + "$";
}

/// <summary>
/// The argument carries no unit, though AdAchievementSystem tests the play time threshold against
/// minutes.
/// </summary>
public sealed class AdPlayTimeAchievedAnalyticsEvent : AdAchievementAnalyticsEventBase
{
    protected override string ArgumentName => "Play Time";
}

/// <summary>
/// The class only changes the argument name. The time limit itself comes from the definition's
/// timeFromStart, which AdAchievementSystem checks for every milestone type alike.
/// </summary>
public sealed class AdImpressionsFirstDayAchievedAnalyticsEvent : AdAchievementAnalyticsEventBase
{
    protected override string ArgumentName => "Ad Impressions 1st day";
}

public sealed class AdRevenueFirstDayAchievedAnalyticsEvent : AdAchievementAnalyticsEventBase
{
    protected override string ArgumentName => "Ad Revenue 1st day";

    /// <summary>
    /// Repeats the dollar suffix because this class derives from the base directly, not from the
    /// plain revenue event.
    /// </summary>
    protected override string ArgumentValue => "> " + Value + "$";
}

public sealed class AdPlayTimeFirstDayAchievedAnalyticsEvent : AdAchievementAnalyticsEventBase
{
    protected override string ArgumentName => "Play Time 1st day";
}

/// <summary>One revenue notification of the mediation SDK; read by the revenue adapters by class.</summary>
public sealed class AdRevenueAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "adRevenue";

    public string Name => EventName;

    public string? AdUnitIdentifier { get; set; }

    public string? AdFormat { get; set; }

    public string? NetworkName { get; set; }

    public string? NetworkPlacement { get; set; }

    public string? Placement { get; set; }

    public string? CreativeIdentifier { get; set; }

    /// <summary>US dollars.</summary>
    public double Revenue { get; set; }

    /// <summary>
    /// Empty, so a receiver that forwards only Name and Args reports the event without its revenue
    /// or its ad details.
    /// </summary>
    public AnalyticsArgCollection Args => new();
}

/// <summary>A completed store purchase, for the revenue reports; <see cref="ValidatedReceipt"/> is the store's receipt JSON.</summary>
public sealed class IapRevenueAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "iapRevenue";

    public string Name => EventName;

    public string? StoreSpecificId { get; set; }

    public string? ValidatedReceipt { get; set; }

    public string? Currency { get; set; }

    /// <summary>
    /// Decimal keeps base-ten fractions exact: 4.99 stays 4.99, where a double would hold only a
    /// near value.
    /// </summary>
    public decimal Price { get; set; }

    public AnalyticsArgCollection Args => new();
}

/// <summary>The average advertising revenue per thousand impressions, for the user profile.</summary>
public sealed class EcpmProfileAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "adEcpmProfile";

    public string Name => EventName;

    /// <summary>
    /// Computed by AdAchievementSystem.Ecpm, which gives 0 when there are no impressions. Revenue
    /// of 2 over 400 impressions gives 2 / 400 * 1000 = 5.
    /// </summary>
    public double Ecpm { get; set; }

    public AnalyticsArgCollection Args => new();
}

/// <summary>
/// Sent for each revenue notification, straight after AdRevenueAnalyticsEvent, with totals that
/// already include the impressions counted in the same frame.
/// </summary>
public sealed class AdProfileEvent : IAnalyticsEvent
{
    public const string EventName = "adProfile";

    public string Name => EventName;

    public int Impressions { get; set; }

    public double Ecpm { get; set; }

    public bool HasSubscription { get; set; }

    public AnalyticsArgCollection Args => new();
}

/// <summary>The player's advertising totals after one revenue notification.</summary>
public sealed class LocalImpressionAnalyticsEvent : IAnalyticsEvent
{
    public const string EventName = "User Local Impression Data";

    public string Name => EventName;

    public bool Subscription { get; set; }

    /// <summary>This notification's revenue.</summary>
    public double Revenue { get; set; }

    public int RewardedImpressions { get; set; }

    public double RewardedRevenue { get; set; }

    public double RewardedEcpm { get; set; }

    public double TotalEcpm { get; set; }

    /// <summary>
    /// Numbers are written as text in the invariant culture, so a half is "0.5" on every device and
    /// not "0,5" where the local decimal sign is a comma. The subscription flag becomes "True" or
    /// "False".
    /// </summary>
    public AnalyticsArgCollection Args => new AnalyticsArgCollection()
        .Add("Is Active Subscription", Subscription.ToString())
        .Add("IcrementRevenue", Revenue.ToString(CultureInfo.InvariantCulture))
        .Add("userRewardedImpressions", RewardedImpressions.ToString(CultureInfo.InvariantCulture))
        .Add("userRewardedAdRevenue", RewardedRevenue.ToString(CultureInfo.InvariantCulture))
        .Add("userRewardedECPM", RewardedEcpm.ToString(CultureInfo.InvariantCulture))
        .Add("totalECPM", TotalEcpm.ToString(CultureInfo.InvariantCulture));
}
