using System.Globalization;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;

namespace Korvane.Boosts;

/// <summary>
/// The boosted parameters of one owner (a mineral's coins, a currency's maximum ...), keyed by a
/// parameter enumeration. Other models register modifiers for as long as their lifetimes last; the
/// owner reads the combined values.
/// </summary>
public sealed class BoostCollection<TKey>
    where TKey : struct, Enum
{
    // One shared formula object: contexts cache compiled formulas by object, so each registration's
    // context compiles it once.
    private static readonly FormulaBigDouble valueFormula = new("value");

    private readonly Lifetime lifetime;
    private readonly Func<TKey, BoostOutputType>? outputTypeSelector;
    private readonly Dictionary<TKey, Boost> boosts = new();

    public BoostCollection(Lifetime lifetime, Func<TKey, BoostOutputType>? outputTypeSelector = null)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        this.lifetime = lifetime;
        this.outputTypeSelector = outputTypeSelector;
    }

    public Lifetime Lifetime => lifetime;

    /// <summary>
    /// Registers <paramref name="boostDef"/> on <paramref name="key"/> until <paramref name="registrationLifetime"/> ends.
    /// A missing definition registers nothing; a missing context is logged and registers nothing.
    /// </summary>
    public void RegisterBoost(Lifetime registrationLifetime, TKey key, BigDoubleBoostDef? boostDef, FormulaContext<BigDouble>? ctx, BoostInfo info, IReadable<bool>? enabled = null)
    {
        ArgumentNullException.ThrowIfNull(registrationLifetime);
        if (boostDef == null)
        {
            return;
        }

        if (ctx == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Context is null for {0}", key));
            return;
        }

        Get(key).Register(registrationLifetime, new BoostData(boostDef, ctx, info, enabled));
    }

    /// <summary>Registers a modifier of <paramref name="type"/> whose value is what <paramref name="value"/> returns at each evaluation.</summary>
    public void RegisterBoost(Lifetime registrationLifetime, TKey key, BoostType type, Func<BigDouble> value, BoostInfo info)
    {
        ArgumentNullException.ThrowIfNull(registrationLifetime);
        ArgumentNullException.ThrowIfNull(value);
        var def = new BigDoubleBoostDef();
        switch (type)
        {
            case BoostType.Additive:
                def.additive = valueFormula;
                break;
            case BoostType.Multiplicative:
                def.multiplicative = valueFormula;
                break;
            case BoostType.AdditivePercent:
                def.additivePercent = valueFormula;
                break;
            case BoostType.MultiplicativePercent:
                def.multiplicativePercent = valueFormula;
                break;
            default:
                throw new InvalidOperationException("Unknown boost type");
        }

        var ctx = new FormulaContext<BigDouble>(registrationLifetime);
        ctx.RegisterVariable("value", () => value());
        RegisterBoost(registrationLifetime, key, def, ctx, info);
    }

    /// <summary>Adds a constant; a value of exactly zero registers nothing.</summary>
    public void RegisterAdditiveValue(Lifetime registrationLifetime, TKey key, BigDouble value, BoostInfo info)
    {
        if (value == BigDouble.Zero)
        {
            return;
        }

        RegisterBoost(registrationLifetime, key, BoostType.Additive, () => value, info);
    }

    /// <summary>The boost of <paramref name="key"/>, made on first use.</summary>
    public Boost Get(TKey key)
    {
        if (!boosts.TryGetValue(key, out var boost))
        {
            boost = new Boost(lifetime, outputTypeSelector?.Invoke(key) ?? BoostOutputType.Value);
            boosts.Add(key, boost);
        }

        return boost;
    }

    public BigDouble GetValue(TKey key) => Get(key).Primary.Value;

    public bool HasAnyBoost(TKey key) => Get(key).Primary.HasAnyBoost;

    public BoostSummary GetSummary(TKey key) => Get(key).Primary.Summary;

    public BoostDetails CreateDetails(TKey key) => Get(key).Primary.Details;

    public BoostOutputType GetOutputType(TKey key) => Get(key).OutputType;
}

/// <summary>
/// A boost collection seen through tags: the value of a parameter counting only the registrations
/// whose labels carry a tag (or carry no tag list at all).
/// </summary>
public sealed class TaggedBoostCollection<TKey>
    where TKey : struct, Enum
{
    private readonly Func<BoostInfo, IReadOnlyList<BoostTag>?> tagSelector;
    private readonly Dictionary<TKey, Dictionary<BoostTag, BoostValue>> cache = new();

    public TaggedBoostCollection(BoostCollection<TKey> boosts, Func<BoostInfo, IReadOnlyList<BoostTag>?> tagSelector)
    {
        ArgumentNullException.ThrowIfNull(boosts);
        ArgumentNullException.ThrowIfNull(tagSelector);
        Boosts = boosts;
        this.tagSelector = tagSelector;
        boosts.Lifetime.Register(cache.Clear);
    }

    public BoostCollection<TKey> Boosts { get; }

    public BigDouble Get(TKey key, BoostTag tag) => GetValue(key, tag).Value;

    public bool HasAnyBoost(TKey key, BoostTag tag) => GetValue(key, tag).HasAnyBoost;

    public BoostDetails CreateDetails(TKey key, BoostTag tag) => GetValue(key, tag).Details;

    /// <summary>The distinct tags of every registration of <paramref name="key"/>, in first-seen order.</summary>
    public IEnumerable<BoostTag> EnumerateAllTags(TKey key)
    {
        var seen = new HashSet<BoostTag>();
        foreach (var info in Boosts.Get(key).EnumerateBootInfos())
        {
            if (tagSelector(info) is not { } tags)
            {
                continue;
            }

            foreach (var tag in tags)
            {
                if (seen.Add(tag))
                {
                    yield return tag;
                }
            }
        }
    }

    private BoostValue GetValue(TKey key, BoostTag tag)
    {
        if (!cache.TryGetValue(key, out var byTag))
        {
            byTag = new Dictionary<BoostTag, BoostValue>();
            cache.Add(key, byTag);
        }

        if (!byTag.TryGetValue(tag, out var value))
        {
            value = Boosts.Get(key).CreateFilteredValue(info => tagSelector(info) is not { } tags || Contains(tags, tag));
            byTag.Add(tag, value);
        }

        return value;
    }

    private static bool Contains(IReadOnlyList<BoostTag> tags, BoostTag tag)
    {
        for (var i = 0; i < tags.Count; i++)
        {
            if (tags[i] == tag)
            {
                return true;
            }
        }

        return false;
    }
}
