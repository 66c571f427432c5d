using System.Diagnostics.CodeAnalysis;
using Game.Domain.Currencies;
using Game.Domain.Defs.TimedEvents;
using Game.Domain.Progression;
using Game.Domain.UserData.Progression;
using Korvane;
using Korvane.Collections;
using Korvane.DropSystem;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;

namespace Game.Domain.TimedEvents;

/// <summary>
/// One kind of timed event. It tells every formula of the game whether it is the kind of the main
/// running event, as "ACTIVE_MAIN_TIMED_EVENT_IS_" followed by its key.
/// </summary>
public sealed class TimedEventModel : Model<TimedEventDef, TimedEventData>
{
    public const string ActiveMainVariablePrefix = "ACTIVE_MAIN_TIMED_EVENT_IS_";

    private readonly FormulaContext<int> ctx;
    private readonly Computed<bool> isAvailable;

    public TimedEventModel(Lifetime lifetime, TimedEventDef def, TimedEventData data, AppSharedFormulaContext sharedContext, TimedEventsRepo repo)
        : base(lifetime, def, data)
    {
        ArgumentNullException.ThrowIfNull(sharedContext);
        ArgumentNullException.ThrowIfNull(repo);
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        isAvailable = new Computed<bool>(lifetime, () => Def.condition.Calc(ctx));
        var name = ActiveMainVariablePrefix + def.key;
        if (!sharedContext.IsRegistered(name))
        {
            var key = def.key;
            sharedContext.RegisterVariable(name, () => IsMainKind(repo, key) ? 1 : 0);
        }
    }

    public string Key => Def.key;

    public int DurationSeconds => Def.durationSeconds;

    public string EventCurrencyKey => Def.eventCurrencyKey;

    public bool IsAvailable => isAvailable.Value;

    public DropDef GetRewardDefForLevel(int level) => Def.rewards[level];

    /// <summary>The reward of <paramref name="level"/>, when the definition lists one.</summary>
    public bool TryGetRewardDefForLevel(int level, [NotNullWhen(true)] out DropDef? def)
    {
        var rewards = Def.rewards;
        def = level >= 0 && rewards != null && level < rewards.Count ? rewards[level] : null;
        return def != null;
    }

    private static bool IsMainKind(TimedEventsRepo repo, string key)
    {
        var guid = repo.MainActiveEventGuid.Value;
        return !string.IsNullOrEmpty(guid)
            && repo.ActiveLookup.TryGetValue(guid, out var record)
            && record.Key.Value == key;
    }
}

/// <summary>The kinds of timed event, one per definition with a saved record.</summary>
public sealed class TimedEventsModel : KeyedSingleInstanceModel<TimedEventDef, TimedEventData, TimedEventModel>
{
    private readonly LookupCollection<TimedEventDef> defs;

    public TimedEventsModel(Lifetime lifetime, LookupCollection<TimedEventDef> defs, TimedEventsRepo repo)
        : base(lifetime, defs, (repo ?? throw new ArgumentNullException(nameof(repo))).Lookup)
    {
        this.defs = defs;
        Repo = repo;
    }

    public TimedEventsRepo Repo { get; }

    /// <summary>The kinds whose condition holds now, in definition order.</summary>
    public IReadOnlyList<TimedEventModel> AvailableEvents =>
        ProgressionReads.InDefinitionOrder(this, defs.Items, static d => d.key, static k => k.IsAvailable);

    public bool IsNextMainEventAvailable => AvailableEvents.Count > 0;
}

/// <summary>One running timed event: its level, the points towards the next one and its end.</summary>
public sealed class ActiveTimedEventModel : Model<TimedEventDef, ActiveTimedEventData>
{
    private readonly ITimeService time;
    private readonly Computed<CurrencyModel> eventCurrency;
    private readonly Computed<int> secondsToEnd;
    private readonly Computed<bool> isEnded;

    public ActiveTimedEventModel(Lifetime lifetime, TimedEventDef def, ActiveTimedEventData data, CurrenciesModel currencies, ITimeService time)
        : base(lifetime, def, data)
    {
        ArgumentNullException.ThrowIfNull(currencies);
        this.time = time;
        eventCurrency = new Computed<CurrencyModel>(lifetime, () => currencies.Get(Def.eventCurrencyKey));
        secondsToEnd = new Computed<int>(lifetime, ComputeSecondsToEnd);
        isEnded = new Computed<bool>(lifetime, () => this.time.InPast(EndDate));
    }

    public string Guid => Data.MyKey!;

    public string Key => Data.Key.Value;

    public string ScreenTemplate => Def.uiTemplate;

    public CurrencyModel EventCurrency => eventCurrency.Value;

    public int MaxLevel => Def.points?.Count ?? 0;

    /// <summary>The saved level, read within 0 to <see cref="MaxLevel"/>.</summary>
    public int Level => Math.Clamp(Data.Level.Value, 0, MaxLevel);

    public bool IsMaxed => Level >= MaxLevel;

    public int CurrentPoint => EventCurrency.Amount;

    /// <summary>The points without those still flying to the counter.</summary>
    public int CurrentPointWithDelayedVisualization => EventCurrency.AmountWithDelayedVisualization;

    /// <summary>The threshold of the next level; 0 at the top.</summary>
    public int MaxPoints => Level >= MaxLevel ? 0 : Def.points[Level];

    public GameTime EndDate => Data.EndDate.Value;

    public int SecondsToEnd => secondsToEnd.Value;

    public bool IsEnded => isEnded.Value;

    public bool CanClaimNextReward => CurrentPoint >= MaxPoints && Level < MaxLevel;

    public Drop NextReward => Data.NextReward.Value;

    private int ComputeSecondsToEnd() => ProgressionReads.WholeSecondsUntil(EndDate, time.Now);
}

/// <summary>The running timed events and which of them is the main one.</summary>
public sealed class ActiveTimedEventsModel : KeyedMultiInstanceModel<TimedEventDef, ActiveTimedEventData, ActiveTimedEventModel>
{
    public ActiveTimedEventsModel(Lifetime lifetime, LookupCollection<TimedEventDef> defs, TimedEventsRepo repo)
        : base(lifetime, defs, (repo ?? throw new ArgumentNullException(nameof(repo))).ActiveLookup, static record => record.Key.Value)
    {
        Repo = repo;
    }

    public TimedEventsRepo Repo { get; }

    public IReadOnlyList<ActiveTimedEventModel> AllValues => Values;

    public bool TryGetMainActiveEvent([NotNullWhen(true)] out ActiveTimedEventModel? model)
    {
        var guid = Repo.MainActiveEventGuid.Value;
        if (string.IsNullOrEmpty(guid))
        {
            model = null;
            return false;
        }

        return TryGetByGuid(guid, out model);
    }

    /// <summary>No main event runs, or it has ended.</summary>
    public bool NeedToReactivateMainEvent => !TryGetMainActiveEvent(out var main) || main.IsEnded;
}
