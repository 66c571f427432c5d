/*
 * Supplies a small set of game definitions and the module that builds it. TestDefModule makes its
 * cache over the injected asset system in CreateCache; CreateDef turns a cache into a TestDef
 * through TestDef.FromCache and counts the build in Created. CurrencyDef and TagList give the
 * definition object fields of further types.
 */
using Korvane.Collections;
using Korvane.Modules.GameDef;
using Korvane.Platform.Assets;

namespace Korvane.Foundation.Tests.Support;

public sealed class CurrencyDef
{
    public CurrencyDef(string key) => Key = key;

    public string Key { get; }
}

public sealed class TagList : List<string>
{
}

/// <summary>A definition object: public fields offered by type, two of them of one type.</summary>
public sealed class TestDef
{
    public LookupCollection<MineralDef> Minerals = MineralDef.Collection();

    public LookupCollection<MineralDef> SpareMinerals = MineralDef.Collection("spare");

    /// <summary>
    /// Null unless a test sets it, so of the two fields of this type MoreCurrencies alone has a
    /// value by default.
    /// </summary>
    public LookupCollection<CurrencyDef>? Currencies;

    public LookupCollection<CurrencyDef> MoreCurrencies = new(new List<CurrencyDef> { new("gems") }, c => c.Key);

    public TagList Tags = new() { "t" };

    /// <summary>One mineral per text asset under "Configs/minerals/", named after the asset.</summary>
    public static TestDef FromCache(IEnumerableCache<TextAsset> cache)
    {
        var minerals = new List<MineralDef>();
        foreach (var path in cache.EnumeratePaths())
        {
            if (path.StartsWith("Configs/minerals/", StringComparison.Ordinal))
            {
                var text = cache.Get(path).Text;
                // An asset "Configs/minerals/iron" with the text "3" becomes key "iron" with power
                // 3; text that is not an integer throws.
                minerals.Add(new MineralDef(path["Configs/minerals/".Length..], int.Parse(text, System.Globalization.CultureInfo.InvariantCulture)));
            }
        }

        return new TestDef { Minerals = new LookupCollection<MineralDef>(minerals, d => d.Key) };
    }
}

public sealed class TestDefModule : GameDefBaseModule<TestDef>
{
    private readonly IAssetSystem assets;

    public TestDefModule(IAssetSystem assets) => this.assets = assets;

    public int Created { get; private set; }

    protected override TestDef CreateDef(IEnumerableCache<TextAsset> cache)
    {
        Created++;
        return TestDef.FromCache(cache);
    }

    protected override LabelAssetCache<TextAsset> CreateCache() => new(assets);
}
