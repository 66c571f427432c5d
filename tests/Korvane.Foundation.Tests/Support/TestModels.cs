/*
 * Provides mineral definitions and the models that pair them with saved test data. The collection
 * models pass the definitions and one dictionary of TestGameData to a keyed base class, whose
 * element model takes a definition and a saved entry. They re-expose base members such as Values,
 * Version and Models so that tests can read them. MineralModel writes its construction,
 * initialization and end to a journal, which shows the order of events.
 */
using Korvane.Collections;
using Korvane.Platform.Reactive;

namespace Korvane.Foundation.Tests.Support;

public sealed class MineralDef
{
    public MineralDef(string key, int power = 1)
    {
        Key = key;
        Power = power;
    }

    public string Key { get; }

    public int Power { get; }

    /// <summary>
    /// Collection("spare") holds one definition with power 1; no arguments give an empty
    /// collection.
    /// </summary>
    public static LookupCollection<MineralDef> Collection(params string[] keys) =>
        new(keys.Select(k => new MineralDef(k)).ToList(), d => d.Key);
}

/// <summary>Writes what happens to it into a shared journal.</summary>
public sealed class MineralModel : Model<MineralDef, MineralData>
{
    public MineralModel(Lifetime lifetime, MineralDef def, MineralData data, List<string>? journal = null)
        : base(lifetime, def, data)
    {
        Journal = journal;
        Journal?.Add("ctor " + data.MyKey);
        // Registered in the constructor, so with a journal the end is written even for a model
        // whose Initialize never ran.
        lifetime.Register(() => Journal?.Add("end " + data.MyKey));
    }

    public List<string>? Journal { get; }

    public int Initialized { get; private set; }

    public override void Initialize()
    {
        Initialized++;
        Journal?.Add("init " + Data.MyKey);
    }
}

public sealed class MineralsModel : KeyedSingleInstanceModel<MineralDef, MineralData, MineralModel>
{
    public MineralsModel(Lifetime lifetime, LookupCollection<MineralDef> defs, TestGameData data)
        : base(lifetime, defs, data.Minerals)
    {
    }

    public IReadOnlyList<MineralModel> All => Values;

    public int VersionRead => Version.Value;

    public IReadOnlyDictionary<string, (LifetimeController Lc, MineralModel Model)> ModelMap => Models;
}

public sealed class AliveMineralModel : Model<MineralDef, AliveMineralData>
{
    public AliveMineralModel(Lifetime lifetime, MineralDef def, AliveMineralData data)
        : base(lifetime, def, data)
    {
    }
}

public sealed class AliveMineralsModel : KeyedMultiInstanceModel<MineralDef, AliveMineralData, AliveMineralModel>
{
    /// <summary>
    /// The dictionary key does not name the definition here, so the base gets a selector that reads
    /// the definition key from inside the entry.
    /// </summary>
    public AliveMineralsModel(Lifetime lifetime, LookupCollection<MineralDef> defs, TestGameData data)
        : base(lifetime, defs, data.AliveMinerals, static d => d.Key.Value)
    {
    }

    public IReadOnlyList<AliveMineralModel> All => Values;
}

/// <summary>An unrelated model whose reads are checked (the calls exist only where the define is on).</summary>
public sealed class CurrenciesModel : Model
{
    public CurrenciesModel(Lifetime lifetime)
        : base(lifetime)
    {
    }

    public void ReadUnchecked() => EnsureAccessAllowed();
}

/// <summary>A service an element model takes besides its lifetime, definition and saved entry.</summary>
public sealed class PriceTable
{
}

public sealed class PricedMineralModel : Model<MineralDef, MineralData>
{
    /// <summary>
    /// The base takes the first three arguments; whoever creates the element must also supply the
    /// price table.
    /// </summary>
    public PricedMineralModel(Lifetime lifetime, MineralDef def, MineralData data, PriceTable prices)
        : base(lifetime, def, data)
    {
        Prices = prices;
    }

    public PriceTable Prices { get; }
}

public sealed class PricedMineralsModel : KeyedSingleInstanceModel<MineralDef, MineralData, PricedMineralModel>
{
    public PricedMineralsModel(Lifetime lifetime, LookupCollection<MineralDef> defs, TestGameData data)
        : base(lifetime, defs, data.Minerals)
    {
    }

    public IReadOnlyList<PricedMineralModel> All => Values;

    /// <summary>
    /// Tells whether the base holds a factory at the moment of the read.
    /// </summary>
    public bool HasFactory => Factory is not null;
}
