using Game.Domain.Defs.Currencies;
using Game.Domain.Models;
using Game.Domain.UserData.Economy;
using Korvane;
using Korvane.Boosts;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;

namespace Game.Domain.Currencies;

/// <summary>
/// One currency: its saved amount, its cap and its automatic refill, both raisable by boosts, and the
/// amount shown while rewards are still flying towards the counter.
/// </summary>
public sealed class CurrencyModel : Model<CurrencyDef, CurrencyData>
{
    private readonly FormulaContext<int> ctx;
    private readonly BoostCollection<CurrencyParameter> boosts;
    private readonly ReactiveList<DelayedCurrencyVisualization> delayedCurrencyVisualizations = new();
    private readonly ITimeService timeService;
    private readonly Computed<int> amountWithDelayedVisualization;
    private readonly Computed<bool> hasAutoRefill;
    private readonly Computed<int> secondsToNextRefill;

    public CurrencyModel(Lifetime lifetime, CurrencyDef def, CurrencyData data, AppSharedFormulaContext sharedContext, ITimeService timeService)
        : base(lifetime, def, data)
    {
        ArgumentNullException.ThrowIfNull(timeService);
        this.timeService = timeService;
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        boosts = new BoostCollection<CurrencyParameter>(lifetime);
        amountWithDelayedVisualization = new Computed<int>(lifetime, ComputeAmountWithDelayedVisualization);
        hasAutoRefill = new Computed<bool>(lifetime, ComputeHasAutoRefill);
        secondsToNextRefill = new Computed<int>(lifetime, ComputeSecondsToNextRefill);
    }

    public string Key => Def.key;

    public int Amount => Data.Amount.Value;

    /// <summary>The amount less what is still flying towards its counter: what the player sees and may spend.</summary>
    public int AmountWithDelayedVisualization => amountWithDelayedVisualization.Value;

    public bool HasMaxAmount => Def.maxAmount.HasValue;

    public int MaxAmount => boosts.GetValue(CurrencyParameter.MaxAmount).RoundToIntUnsafe();

    /// <summary>What one refill period adds.</summary>
    public int AutoRefillAmount => boosts.GetValue(CurrencyParameter.EnergyRefill).RoundToIntUnsafe();

    public int AutoRefillSeconds => Def.autoRefillSeconds ?? 0;

    public bool HasAutoRefill => hasAutoRefill.Value;

    /// <summary>Refilling is possible and the amount is below its cap.</summary>
    public bool AutoRefillActive => HasAutoRefill && (!HasMaxAmount || Amount < MaxAmount);

    /// <summary>Seconds left in the running refill period; 0 when none runs.</summary>
    public int SecondsToNextRefill => secondsToNextRefill.Value;

    public bool CanRefillNow => HasAutoRefill && AutoRefillActive && SecondsToNextRefill == 0;

    public bool IsEnough(int amount) => AmountWithDelayedVisualization >= amount;

    public override void Initialize()
    {
        base.Initialize();
        boosts.RegisterAdditiveValue(Lifetime, CurrencyParameter.MaxAmount, Def.maxAmount ?? CurrencyDef.UnboundedMaxAmount, BoostInfos.Initial);
        boosts.RegisterAdditiveValue(Lifetime, CurrencyParameter.EnergyRefill, Def.autoRefillAmount ?? 0, BoostInfos.Initial);
    }

    /// <summary>Holds <paramref name="amount"/> back from the shown amount until the returned entry is disposed.</summary>
    public DelayedCurrencyVisualization AddDelayedCurrency(int amount)
    {
        var entry = new DelayedCurrencyVisualization(this, amount);
        delayedCurrencyVisualizations.Add(entry);
        return entry;
    }

    public void RemoveDelayedCurrency(DelayedCurrencyVisualization entry) => delayedCurrencyVisualizations.Remove(entry);

    public void RegisterBoost(Lifetime lifetime, CurrencyParameter parameter, BigDoubleBoostDef? boostDef, FormulaContext<BigDouble>? context, BoostInfo info) =>
        boosts.RegisterBoost(lifetime, parameter, boostDef, context, info);

    private int ComputeAmountWithDelayedVisualization()
    {
        long pending = 0;
        for (var i = 0; i < delayedCurrencyVisualizations.Count; i++)
        {
            pending += delayedCurrencyVisualizations[i].Amount;
        }

        return Saturation.ToInt(Amount - pending);
    }

    // The tests run in the order the rule states them; the condition formula is evaluated last.
    private bool ComputeHasAutoRefill() =>
        Def.autoRefillSeconds is > 0
        && Def.autoRefillAmount.HasValue
        && AutoRefillAmount > 0
        && (Def.autoRefillCondition is not { IsValid: true } condition || condition.Calc(ctx));

    private int ComputeSecondsToNextRefill()
    {
        if (!HasAutoRefill || !Def.autoRefillSeconds.HasValue)
        {
            return 0;
        }

        var start = Data.RefillStartTime.Value;
        if (start.Equals(default(GameTime)))
        {
            return 0;
        }

        var elapsed = (long)(timeService.Now - start).TotalSeconds;
        var seconds = AutoRefillSeconds;
        return (int)Math.Clamp(seconds - elapsed, 0, seconds);
    }
}

/// <summary>
/// An amount already added to a currency but still on its way to the counter; disposing it (when the
/// reward animation arrives) lets the counter show it.
/// </summary>
public sealed class DelayedCurrencyVisualization : IDisposable
{
    internal DelayedCurrencyVisualization(CurrencyModel owner, int amount)
    {
        Owner = owner;
        Amount = amount;
    }

    public CurrencyModel Owner { get; }

    public int Amount { get; }

    public void Dispose() => Owner.RemoveDelayedCurrency(this);
}
