using System.Diagnostics.CodeAnalysis;
using Game.Domain.Defs.DailyRewards;
using Game.Domain.Progression;
using Game.Domain.UserData.DailyRewards;
using Korvane;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;

namespace Game.Domain.DailyRewards;

/// <summary>
/// One seven-day reward set. Days are claimed in order, one per calendar day of the game clock: a
/// claim on date D opens the next day at D + 1 00:00 and keeps the calendar alive until D + 2 00:00.
/// </summary>
public sealed class DailyRewardModel : Model<DailyRewardsDef, DailyRewardsData>
{
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    private readonly FormulaContext<int> ctx;
    private readonly ITimeService time;
    private readonly Computed<bool> condition;
    private readonly Computed<int> cooldownTime;

    public DailyRewardModel(Lifetime lifetime, DailyRewardsDef def, DailyRewardsData data, AppSharedFormulaContext sharedContext, ITimeService time)
        : base(lifetime, def, data)
    {
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        this.time = time;
        condition = new Computed<bool>(lifetime, () => Def.condition.Calc(ctx));
        cooldownTime = new Computed<int>(lifetime, ComputeCooldownTime);
    }

    public string Key => Def.key;

    /// <summary>Whether the set may be chosen at an activation.</summary>
    public bool Condition => condition.Value;

    /// <summary>Whole seconds until the next day opens; 0 once it is open.</summary>
    public int CooldownTime => cooldownTime.Value;

    /// <summary>A whole calendar day passed without a claim: the calendar starts over.</summary>
    public bool IsClaimTimeExceeded => time.Now > Data.LastClaimedTime.Value.Add(Day + Day);

    public string ScreenTemplate => Def.uiScreenTemplate;

    public IReadOnlyList<string> DayScreenTemplate => Def.uiDayTemplate;

    public bool IsLastDayClaimed => Data.IsDayClaimedByIndex(DailyRewardsData.DayNames.Count - 1);

    /// <summary>Unclaimed, its day before claimed (or the first), and the day's cooldown over.</summary>
    public bool IsAvailable(int index) =>
        !Data.IsDayClaimedByIndex(index)
        && (index == 0 || Data.IsDayClaimedByIndex(index - 1))
        && CooldownTime <= 0;

    /// <summary>The first day that can be claimed now.</summary>
    public bool TryGetAvailableReward(out int index)
    {
        var days = Math.Min(Data.RewardDays.Count, DailyRewardsData.DayNames.Count);
        for (var i = 0; i < days; i++)
        {
            if (IsAvailable(i))
            {
                index = i;
                return true;
            }
        }

        index = -1;
        return false;
    }

    public bool HasAnyAvailableReward => TryGetAvailableReward(out _);

    private int ComputeCooldownTime() => ProgressionReads.WholeSecondsUntil(Data.LastClaimedTime.Value.Add(Day), time.Now);
}

/// <summary>The daily-reward sets and the one active now.</summary>
public sealed class DailyRewardsModel : KeyedSingleInstanceModel<DailyRewardsDef, DailyRewardsData, DailyRewardModel>
{
    private readonly LookupCollection<DailyRewardsDef> defs;
    private readonly DailyRewardsRepo repo;

    public DailyRewardsModel(Lifetime lifetime, LookupCollection<DailyRewardsDef> defs, DailyRewardsRepo repo)
        : base(lifetime, defs, (repo ?? throw new ArgumentNullException(nameof(repo))).Lookup)
    {
        this.defs = defs;
        this.repo = repo;
    }

    /// <summary>Set by the activation flow when a day can be claimed, cleared when the calendar opens. Not saved.</summary>
    public bool NeedToShowDailyWindow { get; set; }

    /// <summary>Every set, in definition order.</summary>
    public IReadOnlyList<DailyRewardModel> AllValues => InDefinitionOrder(static _ => true);

    /// <summary>The sets whose condition holds now, in definition order.</summary>
    public IReadOnlyList<DailyRewardModel> AllAvailableValues => InDefinitionOrder(static m => m.Condition);

    /// <summary>The active set; a saved key without a set is a broken save and throws.</summary>
    public bool TryGetActiveDaily([NotNullWhen(true)] out DailyRewardModel? model)
    {
        var key = repo.ActiveDailyModelKey.Value;
        if (string.IsNullOrEmpty(key))
        {
            model = null;
            return false;
        }

        model = Get(key);
        return true;
    }

    private List<DailyRewardModel> InDefinitionOrder(Func<DailyRewardModel, bool> keep) =>
        ProgressionReads.InDefinitionOrder(this, defs.Items, static d => d.key, keep);
}
