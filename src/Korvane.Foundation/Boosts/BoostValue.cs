/*
 * Turns the registrations of one boost parameter into a single number, its four partial factors
 * and an itemised list for display. Each partial value is a fold over the parent's list that picks
 * one formula kind per definition; the total multiplies those partials in a way set by the
 * parent's output type. The total and the summary read the partials through their cached
 * properties, while the details walk the list themselves. Each walk reads the parent's version
 * first, because the list is a plain one whose changes only the version announces.
 */
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;
using Korvane.Platform.Scoping;

namespace Korvane.Boosts;

/// <summary>
/// The combined value of a boost's registrations that pass a filter. Every result is a cached
/// computed value: the registrations are walked again only after the list, an enabled switch or a
/// variable read by a formula changed.
/// </summary>
public sealed class BoostValue
{
    // Set by the boosts module of the hub; a test host's scope keeps its hub's own.
    private static readonly ProcessWide<Func<bool>?> ShowNothing = new((Func<bool>?)null);

    /// <summary>One percent, as the single-precision constant the game has always multiplied by.</summary>
    public const double PercentFactor = 0.01f;

    /// <summary>
    /// The neutral factor: it seeds the three multiplying partials, so a kind with no registrations
    /// leaves the total unchanged.
    /// </summary>
    private static readonly BigDouble One = 1;
    private static readonly BigDouble Percent = PercentFactor;

    private readonly Boost parent;
    private readonly Func<BoostInfo, bool> filter;
    private readonly Computed<bool> hasAnyBoost;
    private readonly Computed<BigDouble> value;
    private readonly Computed<BigDouble> additiveValue;
    private readonly Computed<BigDouble> multiplicativeValue;
    private readonly Computed<BigDouble> additivePercentValue;
    private readonly Computed<BigDouble> multiplicativePercentValue;
    private readonly Computed<BoostSummary> summary;
    private readonly Computed<BoostDetails> details;

    public BoostValue(Boost parent, Func<BoostInfo, bool>? filter = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        this.parent = parent;
        this.filter = filter ?? AcceptAll;
        // Boost creates its primary value inside its own constructor, so it must have set its
        // Lifetime before this runs.
        var lifetime = parent.Lifetime;
        hasAnyBoost = new Computed<bool>(lifetime, ComputeHasAnyBoost);
        additiveValue = new Computed<BigDouble>(lifetime, () => Fold(static d => d.additive, BigDouble.Zero, static (acc, v) => acc + v));
        multiplicativeValue = new Computed<BigDouble>(lifetime, () => Fold(static d => d.multiplicative, One, static (acc, v) => acc * v));
        // Percents of this kind add up before they multiply: two of 50 give 1 + 0.5 + 0.5, about
        // 2.
        additivePercentValue = new Computed<BigDouble>(lifetime, () => Fold(static d => d.additivePercent, One, static (acc, v) => acc + (v * Percent)));
        // Percents of this kind compound: two of 50 give 1.5 * 1.5, about 2.25.
        multiplicativePercentValue = new Computed<BigDouble>(lifetime, () => Fold(static d => d.multiplicativePercent, One, static (acc, v) => acc * (One + (v * Percent))));
        value = new Computed<BigDouble>(lifetime, ComputeValue);
        summary = new Computed<BoostSummary>(lifetime, () => new BoostSummary(AdditiveValue, MultiplicativeValue, AdditivePercentValue, MultiplicativePercentValue));
        details = new Computed<BoostDetails>(lifetime, ComputeDetails);
    }

    /// <summary>
    /// When set and true, details also list modifiers that change nothing (a multiplier of 1, an addition of 0).
    /// Unset until the boosts module binds it to its debug property.
    /// </summary>
    public static Func<bool>? ShowNothingBoostsInDetails
    {
        get => ShowNothing.Value;
        set => ShowNothing.Value = value;
    }

    public Lifetime Lifetime => parent.Lifetime;

    /// <summary>Some registration's label passes the filter; enabled switches are not consulted.</summary>
    public bool HasAnyBoost => hasAnyBoost.Value;

    public BigDouble Value => value.Value;

    public BigDouble AdditiveValue => additiveValue.Value;

    public BigDouble MultiplicativeValue => multiplicativeValue.Value;

    public BigDouble AdditivePercentValue => additivePercentValue.Value;

    public BigDouble MultiplicativePercentValue => multiplicativePercentValue.Value;

    public BoostSummary Summary => summary.Value;

    public BoostDetails Details => details.Value;

    private static bool AcceptAll(BoostInfo info) => true;

    private bool ComputeHasAnyBoost()
    {
        // Read even when the list is empty, so that the first registration to arrive still
        // triggers a new computation.
        _ = parent.Version;
        foreach (var data in parent.List)
        {
            if (filter(data.Info))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The filter runs first, so the switch of a rejected registration is not read and does not
    /// become a dependency. A registration without a switch counts as on.
    /// </summary>
    private bool Counts(BoostData data) => filter(data.Info) && (data.Enabled == null || data.Enabled.Value);

    /// <summary>
    /// A definition that carries several formulas enters the fold of each kind it has, not just
    /// that of its first formula. When nothing counts, the seed is the result.
    /// </summary>
    private BigDouble Fold(Func<BigDoubleBoostDef, FormulaBigDouble?> formulaOf, BigDouble seed, Func<BigDouble, BigDouble, BigDouble> combine)
    {
        _ = parent.Version;
        var result = seed;
        foreach (var data in parent.List)
        {
            if (!Counts(data) || formulaOf(data.BoostDef) is not { } formula)
            {
                continue;
            }

            result = combine(result, formula.Calc(data.Ctx));
        }

        return result;
    }

    /// <summary>
    /// With additive 10, multiplier 2 and percent factors 1.5 and 1.2, Value gives 10 * 2 * 1.5 *
    /// 1.2 = 36; without additives it is 0, whatever the multipliers. Percent works on top of 1 and
    /// takes the 1 off again: additive 0.5 and multiplier 2 give 1.5 * 2 - 1 = 2, and no
    /// registrations give 0.
    /// </summary>
    private BigDouble ComputeValue() => parent.OutputType switch
    {
        BoostOutputType.Value => AdditiveValue * MultiplicativeValue * AdditivePercentValue * MultiplicativePercentValue,
        BoostOutputType.Percent => ((One + AdditiveValue) * MultiplicativeValue * AdditivePercentValue * MultiplicativePercentValue) - One,
        _ => throw new InvalidOperationException("Unknown boost output type"),
    };

    private BoostDetails ComputeDetails()
    {
        _ = parent.Version;
        // Called inside the computation, so a reactive value the delegate reads becomes a
        // dependency of the details.
        var showNothing = ShowNothingBoostsInDetails is { } show && show();
        var items = new List<BoostDetails.Item>();
        foreach (var data in parent.List)
        {
            if (!Counts(data))
            {
                continue;
            }

            var def = data.BoostDef;
            // An additive formula that is not valid gets no entry, even when showNothing is true.
            if (def.additive is { IsValid: true } additive)
            {
                var v = additive.Calc(data.Ctx);
                if (showNothing || v != BigDouble.Zero)
                {
                    items.Add(BoostDetails.Item.Additive(v, data.Info));
                }
            }

            if (def.multiplicative is { } multiplicative)
            {
                var v = multiplicative.Calc(data.Ctx);
                if (showNothing || v != One)
                {
                    items.Add(BoostDetails.Item.Multiplicative(v, data.Info));
                }
            }

            if (def.multiplicativePercent is { } multiplicativePercent)
            {
                var v = multiplicativePercent.Calc(data.Ctx);
                if (showNothing || v != BigDouble.Zero)
                {
                    // The zero test uses the raw percent, and only the stored value is scaled: 50
                    // is listed as about 0.5, without the 1 that the fold adds.
                    items.Add(BoostDetails.Item.MultiplicativePercent(v * Percent, data.Info));
                }
            }

            if (def.additivePercent is { } additivePercent)
            {
                var v = additivePercent.Calc(data.Ctx);
                if (showNothing || v != BigDouble.Zero)
                {
                    items.Add(BoostDetails.Item.AdditivePercent(v * Percent, data.Info));
                }
            }
        }

        return new BoostDetails(Lifetime, items);
    }
}
