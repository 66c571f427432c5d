using Korvane.Numerics;
using Korvane.Platform.Reactive;

namespace Korvane.Boosts;

/// <summary>
/// Every registration of one parameter, in registration order. <see cref="Version"/> changes with the
/// list, so the values computed over it know when to walk it again.
/// </summary>
public sealed class Boost
{
    private readonly List<BoostData> list = new();
    private readonly Atom<int> version = new(0);

    public Boost(Lifetime lifetime, BoostOutputType outputType)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        Lifetime = lifetime;
        OutputType = outputType;
        Primary = new BoostValue(this);
        lifetime.Register(() =>
        {
            list.Clear();
            version.Value++;
        });
    }

    public IReadOnlyList<BoostData> List => list;

    /// <summary>A reactive read: the value changes whenever a registration comes or goes.</summary>
    public int Version => version.Value;

    public BoostOutputType OutputType { get; }

    public Lifetime Lifetime { get; }

    /// <summary>The value over all registrations.</summary>
    public BoostValue Primary { get; }

    /// <summary>Adds <paramref name="data"/> now and takes it out again when <paramref name="lifetime"/> ends.</summary>
    public void Register(Lifetime lifetime, BoostData data)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(data);
        list.Add(data);
        version.Value++;
        lifetime.Register(() =>
        {
            if (list.Remove(data))
            {
                version.Value++;
            }
        });
    }

    public BoostValue CreateFilteredValue(Func<BoostInfo, bool> filter) => new(this, filter);

    public IEnumerable<BoostInfo> EnumerateBootInfos()
    {
        foreach (var data in list)
        {
            yield return data.Info;
        }
    }
}

/// <summary>The modifiers of a view of a boost, one entry per modifier that changes something.</summary>
public sealed class BoostDetails
{
    private readonly List<Item> items;

    internal BoostDetails(Lifetime lifetime, List<Item> items)
    {
        Lifetime = lifetime;
        this.items = items;
    }

    public Lifetime Lifetime { get; }

    public IEnumerable<Item> EnumerateAll() => items;

    /// <summary>One modifier: its kind, its value (percents as fractions) and its label.</summary>
    public readonly record struct Item(BoostType type, BigDouble value, BoostInfo info)
    {
        public static Item Additive(BigDouble value, BoostInfo info) => new(BoostType.Additive, value, info);

        public static Item Multiplicative(BigDouble value, BoostInfo info) => new(BoostType.Multiplicative, value, info);

        public static Item AdditivePercent(BigDouble value, BoostInfo info) => new(BoostType.AdditivePercent, value, info);

        public static Item MultiplicativePercent(BigDouble value, BoostInfo info) => new(BoostType.MultiplicativePercent, value, info);
    }
}
