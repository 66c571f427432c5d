using Korvane.DirtyDataEditor;
using Korvane.Formulas;
using Korvane.Numerics;

namespace Korvane.Boosts;

/// <summary>How a modifier combines with the others of its parameter.</summary>
public enum BoostType
{
    Invalid = 0,
    Additive = 1,
    Multiplicative = 2,
    AdditivePercent = 3,
    MultiplicativePercent = 4,
}

/// <summary>Whether a parameter is a plain value or a percent on top of 1.</summary>
public enum BoostOutputType
{
    Value = 0,
    Percent = 1,
}

/// <summary>
/// One modifier as a definition writes it: up to four formulas, of which only the first present
/// (in the order add, mul, percent, add_percent) gives the record its kind.
/// </summary>
[DDEObject]
public sealed class BigDoubleBoostDef
{
    [DDE("add", null)] public FormulaBigDouble? additive;
    [DDE("mul", null)] public FormulaBigDouble? multiplicative;
    [DDE("percent", null)] public FormulaBigDouble? multiplicativePercent;
    [DDE("add_percent", null)] public FormulaBigDouble? additivePercent;

    /// <summary>A modifier that adds nothing.</summary>
    public static BigDoubleBoostDef Empty { get; } = new() { additive = FormulaBigDouble.Zero };

    public FormulaBigDouble? Formula => additive ?? multiplicative ?? multiplicativePercent ?? additivePercent;

    public bool IsValid => additive != null || multiplicative != null || multiplicativePercent != null || additivePercent != null;

    /// <summary>The kind of <see cref="Formula"/>; with no formula at all this reads Multiplicative, so test <see cref="IsValid"/> first.</summary>
    public BoostType BoostType
    {
        get
        {
            var formula = Formula;
            if (ReferenceEquals(formula, multiplicative))
            {
                return BoostType.Multiplicative;
            }

            if (ReferenceEquals(formula, multiplicativePercent))
            {
                return BoostType.MultiplicativePercent;
            }

            return ReferenceEquals(formula, additivePercent) ? BoostType.AdditivePercent : BoostType.Additive;
        }
    }

    public bool IsPercentBoost
    {
        get
        {
            var formula = Formula;
            return formula != null && (ReferenceEquals(formula, multiplicativePercent) || ReferenceEquals(formula, additivePercent));
        }
    }
}

/// <summary>Where a modifier comes from, for display. Compared by value.</summary>
public sealed record BoostInfo
{
    public BoostInfo(string category, string localizationKey)
    {
        this.category = category;
        this.localizationKey = localizationKey;
    }

    public BoostInfo(string category, string scope, string scopeKey, string localizationKey)
    {
        this.category = category;
        this.scope = scope;
        this.scopeKey = scopeKey;
        this.localizationKey = localizationKey;
    }

    public string? category { get; init; }

    public string? scopeKey { get; init; }

    public string? scope { get; init; }

    public string? localizationKey { get; init; }

    /// <summary>Free data of the registrant; null unless set.</summary>
    public object? Tag { get; init; }
}

/// <summary>One registration: the modifier, the context its formulas read, its label and an optional switch.</summary>
public sealed record BoostData(BigDoubleBoostDef BoostDef, FormulaContext<BigDouble> Ctx, BoostInfo Info, Platform.Reactive.IReadable<bool>? Enabled);

/// <summary>The four partial values of a parameter.</summary>
public readonly record struct BoostSummary(BigDouble additive, BigDouble multiplicative, BigDouble additivePercent, BigDouble multiplicativePercent);
