using Korvane.Collections;
using Korvane.Platform.Reactive;

namespace Korvane.AdAchievements;

/// <summary>One advertising milestone: its thresholds from the definition, its sent state from the record.</summary>
public sealed class AdAchievementModel : Model<AdAchievementDef, AdAchievementData>
{
    public AdAchievementModel(Lifetime lifetime, AdAchievementDef def, AdAchievementData data)
        : base(lifetime, def ?? throw new ArgumentNullException(nameof(def)), data ?? throw new ArgumentNullException(nameof(data)))
    {
    }

    public string Key => Def.key;

    public int Impressions => Def.impressions;

    public float Revenue => Def.revenue;

    public float Ecpm => Def.ecpm;

    public float PlayTime => Def.playTime;

    public float TimeFromStart => Def.timeFromStart;

    public bool WasSent => Data.WasSent.Value;

    public string? ParameterValue => Def.parameterValue;

    public string? AdjustEventCode => Def.adjustEventCode;

    public AdAchievementType AchievementType => Def.achievementType;
}

/// <summary>
/// The milestones that have a saved record, in the order their records appeared. A definition
/// without a record has no model and is never evaluated.
/// </summary>
public sealed class AdAchievementsModel : KeyedSingleInstanceModel<AdAchievementDef, AdAchievementData, AdAchievementModel>
{
    public AdAchievementsModel(Lifetime lifetime, LookupCollection<AdAchievementDef> defs, UdAdAchievementsRepo repo)
        : base(lifetime, defs, (repo ?? throw new ArgumentNullException(nameof(repo))).Lookup)
    {
    }

    public new IReadOnlyList<AdAchievementModel> Values => base.Values;
}
