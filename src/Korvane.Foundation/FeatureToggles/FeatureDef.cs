using Korvane.DirtyDataEditor;
using Korvane.Formulas;

namespace Korvane.FeatureToggles;

/// <summary>
/// One feature toggle: a default value, values per platform string and values per experiment variant.
/// The variants keep the order in which the definition text lists them.
/// </summary>
[DDEObject]
public sealed class FeatureDef
{
    [DDE("key")] public string key = null!;
    [DDE("default", null)] public FeatureValueDef? defaults;
    [DDE("platform", DDE.Empty)] public Dictionary<string, FeatureValueDef> platforms = null!;
    [DDE("variant", DDE.Empty)] public Dictionary<string, FeatureValueDef> variants = null!;
}

/// <summary>The value of a feature in one situation: a number, a text, or both.</summary>
[DDEObject]
public sealed class FeatureValueDef
{
    [DDE("formula", null)] public FormulaInt? formula;
    [DDE("text", null)] public string? text;
}

/// <summary>A typed feature key; the game declares its feature names with it.</summary>
public readonly record struct FeatureToggleName(string Name)
{
    public static implicit operator FeatureToggleName(string name) => new(name);

    public static FeatureToggleName FromString(string name) => new(name);

    public override string ToString() => Name;
}
