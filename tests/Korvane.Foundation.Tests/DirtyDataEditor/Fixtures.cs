/*
 * Definition classes and enums that the parser tests read into. The DDE attribute ties a field to
 * its key and may give a default; a key without a default is required, and its absence is
 * reported. Other attributes mark a class as a definition, name the key that selects a concrete
 * class, or tie a class to one value of that key. Tests depend on the exact names and defaults,
 * since error messages and expected results contain them.
 */
using Korvane.Boosts;
using Korvane.DirtyDataEditor;
using Korvane.Formulas;
using Korvane.Numerics;

namespace Korvane.Foundation.Tests.DirtyDataEditor;

public enum TestColor
{
    Red,
    Green,
    Blue,
}

[Flags]
public enum TestFlags
{
    None = 0,
    A = 1,
    B = 2,
}

public struct StructWithoutParser
{
    public int Value;
}

/// <summary>
/// Holds one field for many kinds of value. All attributes here give a default, so a text can set a
/// single field without a report of missing keys. Several defaults differ in type from their field,
/// such as the integer 0 for a BigDouble or the text "none" for a BoostTag, and have to be
/// converted first.
/// </summary>
[DDEObject]
public sealed class ValueDef
{
    [DDE("i", 0)] public int i;
    [DDE("l", 0)] public long l;
    [DDE("f", 1)] public float f;
    [DDE("d", 0.0)] public double d;
    [DDE("b", null)] public bool b;
    [DDE("s", null)] public string? s;
    [DDE("e", TestColor.Red)] public TestColor e;
    [DDE("fl", TestFlags.None)] public TestFlags fl;
    [DDE("ni", null)] public int? ni;
    /// <summary>
    /// The null initialiser only quiets the compiler; the empty default is what puts a list here
    /// when the key is absent.
    /// </summary>
    [DDE("list", DDE.Empty)] public List<int> list = null!;
    [DDE("strs", null)] public List<string>? strs;
    [DDE("nested", DDE.Empty)] public List<List<int>> nested = null!;
    [DDE("dict", DDE.Empty)] public Dictionary<string, int> dict = null!;
    [DDE("child", null)] public ChildDef? child;
    [DDE("children", DDE.Empty)] public List<ChildDef> children = null!;
    [DDE("odd key!", 0)] public int odd;
    [DDE("big", 0)] public BigDouble big;
    [DDE("fix", 0)] public FixedDouble fix;
    [DDE("time", null)] public GameTime? time;
    [DDE("tag", "none")] public BoostTag tag;
    [DDE("ntag", null)] public BoostTag? ntag;
    [DDE("fi", null)] public FormulaInt? fi;
    [DDE("ff", null)] public FormulaFloat? ff;
    [DDE("fb", null)] public FormulaBigDouble? fb;
    [DDE("fp", null)] public FormulaPredicate? fp;
    [DDE("fil", null)] public FormulaIntList? fil;
    [DDE("ffl", null)] public FormulaFloatList? ffl;
    [DDE("fbl", null)] public FormulaBigDoubleList? fbl;
    [DDE("drop", null)] public TestDropDef? drop;
    [DDE("drops", DDE.Empty)] public List<TestDropDef> drops = null!;
    [DDE("coin", null)] public TestCoinDropDef? coin;
    [DDE("fixes", DDE.Empty)] public Dictionary<string, FixedDouble> fixes = null!;
    [DDE("ne", null)] public TestColor? ne;
    [DDE("ns", null)] public StructWithoutParser? ns;

    /// <summary>
    /// Has no attribute and therefore no key, so a parsed object should still hold 7.
    /// </summary>
    public int notKeyed = 7;
}

[DDEObject]
public class ChildDef
{
    /// <summary>
    /// Required, unlike y and inner, because no default is given.
    /// </summary>
    [DDE("x")] public int x;
    [DDE("y", 0)] public int y;
    [DDE("inner", null)] public ChildDef? inner;
}

/// <summary>Not a definition class itself, although its base is.</summary>
public sealed class DerivedChildDef : ChildDef
{
}

/// <summary>
/// The main record for list tests. An absent key leaves "unset" in place, since a required field
/// gets no default, while an absent count becomes 1.
/// </summary>
[DDEObject]
public sealed class RecordDef
{
    [DDE("key")] public string key = "unset";
    [DDE("count", 1)] public int count;
    [DDE("note", null)] public string? note;
    [DDE("list", DDE.Empty)] public List<int> list = null!;
    [DDE("plain")] public List<int>? plain;
    [DDE("child", null)] public ChildDef? child;
}

/// <summary>
/// The root of a polymorphic family: the value of type selects the class to create, so "coin" leads
/// to TestCoinDropDef and "card" to TestCardDropDef.
/// </summary>
[DDEObject]
[DDEBase("type")]
public class TestDropDef
{
    [DDE("type")] public string type = string.Empty;
    [DDE("amount", 1)] public int amount;
}

[DDEObject]
[DDEImpl(typeof(TestDropDef), "coin")]
public sealed class TestCoinDropDef : TestDropDef
{
    [DDE("currency")] public string currency = string.Empty;
}

[DDEObject]
[DDEImpl(typeof(TestDropDef), "card")]
public sealed class TestCardDropDef : TestDropDef
{
    [DDE("card", null)] public string? card;
}

/// <summary>Registered after <see cref="TestCoinDropDef"/> for the same value, so never chosen.</summary>
[DDEObject]
[DDEImpl(typeof(TestDropDef), "coin")]
public sealed class TestLateCoinDropDef : TestDropDef
{
}

/// <summary>
/// Has no parameterless constructor, so an instance cannot be made in the usual way. The value 9 in
/// initialised tells whether the field initialisers ran.
/// </summary>
[DDEObject]
public sealed class NoDefaultConstructorDef
{
    [DDE("x", 5)] public int x;
    public int initialised = 9;

    public NoDefaultConstructorDef(int x)
    {
        this.x = x;
    }
}

/// <summary>
/// The default is a double, 1.5, whereas ValueDef gives its BigDouble field the integer 0.
/// </summary>
[DDEObject]
public sealed class BadBigDefaultDef
{
    [DDE("big", 1.5)] public BigDouble big;
}

/// <summary>
/// The default is a date written as text, on a field that is not nullable.
/// </summary>
[DDEObject]
public sealed class BadTimeDefaultDef
{
    [DDE("time", "2024-01-01 00:00")] public GameTime time;
}

/// <summary>
/// Reflection on a derived class does not return private fields of its base, so basePrivate is
/// found only if the base type is examined too.
/// </summary>
[DDEObject]
public class OrderBaseDef
{
    [DDE("base_public")] public int basePublic;
#pragma warning disable CS0649 // filled by the reader
    [DDE("base_private")] private int basePrivate;
#pragma warning restore CS0649

    public int BasePrivate => basePrivate;
}

[DDEObject]
public sealed class OrderDerivedDef : OrderBaseDef
{
    [DDE("own")] public int own;
}

/// <summary>Two fields on one key: registering it must fail (it is not marked, so the scan skips it).</summary>
public sealed class CollidingDef
{
    [DDE("power")] public int a;
    [DDE("power")] public int b;
}
