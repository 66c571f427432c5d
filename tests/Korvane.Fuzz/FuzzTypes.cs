/*
 * Holds the types that the fuzz harnesses read their inputs into. The save reader fills
 * FuzzSaveData, the definition parser fills FuzzDef and the module reader fills FuzzModule, while
 * NullAnalytics serves the save service. Between them they use many kinds of value, so that
 * mutated inputs reach many value readers. The names given as strings and the module's field names
 * are the keys in those inputs, so they must agree with the seeds and tokens in Harnesses.
 */
using Korvane.Analytics;
using Korvane.DirtyDataEditor;
using Korvane.Formulas;
using Korvane.Install;
using Korvane.Numerics;
using Korvane.UserData;

namespace Korvane.Fuzz;

/// <summary>A saved tree with a leaf of every common kind, a nested record and a keyed collection.</summary>
public sealed class FuzzSaveData : UdObject
{
    public FuzzSaveData(UdArgs args)
        : base(args)
    {
        // The child names are the map keys in a save. The save-loader tokens and the cases in
        // FindingsTests spell some of them in bytes, so renaming a leaf only here makes those
        // inputs miss it.
        Counter = new UdValue<long>(Child("counter"));
        Name = new UdValue<string>(Child("name"), "hero");
        Gold = new UdValue<BigDouble>(Child("gold"), BigDouble.Create(1.5, 40));
        Fixed = new UdValue<FixedDouble>(Child("fixed"));
        Time = new UdValue<GameTime>(Child("time"));
        Levels = new UdListValue<int>(Child("levels"));
        Tags = new UdDictValue<string>(Child("tags"));
        Items = new UdDict<FuzzItemData>(Child("items"), a => new FuzzItemData(a));
    }

    public UdValue<long> Counter { get; }

    public UdValue<string> Name { get; }

    public UdValue<BigDouble> Gold { get; }

    public UdValue<FixedDouble> Fixed { get; }

    public UdValue<GameTime> Time { get; }

    public UdListValue<int> Levels { get; }

    public UdDictValue<string> Tags { get; }

    public UdDict<FuzzItemData> Items { get; }
}

/// <summary>
/// The record under each key of FuzzSaveData.Items, made by the factory passed to that collection.
/// </summary>
public sealed class FuzzItemData : UdObject
{
    public FuzzItemData(UdArgs args)
        : base(args)
    {
        Amount = new UdValue<int>(Child("amount"), 1);
        Flag = new UdValue<bool>(Child("flag"));
    }

    public UdValue<int> Amount { get; }

    public UdValue<bool> Flag { get; }
}

/// <summary>
/// Inputs give it by member name, as in e: "Green".
/// </summary>
public enum FuzzColor
{
    Red,
    Green,
}

/// <summary>
/// The record that the definitions harness parses, singly or as a list. child and children are of
/// this same type, so an input can nest records inside records.
/// </summary>
[DDEObject]
public sealed class FuzzDef
{
    [DDE("key")] public string key = string.Empty;
    [DDE("i", 0)] public int i;
    [DDE("l", 0)] public long l;
    [DDE("f", 0)] public float f;
    [DDE("b", null)] public bool b;
    [DDE("e", FuzzColor.Red)] public FuzzColor e;
    [DDE("n", null)] public int? n;
    /// <summary>
    /// The null! only quiets the nullable check; the list is null until something assigns it.
    /// </summary>
    [DDE("list", DDE.Empty)] public List<int> list = null!;
    [DDE("nested", DDE.Empty)] public List<List<string>> nested = null!;
    [DDE("dict", DDE.Empty)] public Dictionary<string, double> dict = null!;
    [DDE("big", 0)] public BigDouble big;
    [DDE("fix", 0)] public FixedDouble fix;
    [DDE("time", null)] public GameTime? time;
    [DDE("fi", null)] public FormulaInt? fi;
    [DDE("fb", null)] public FormulaBigDouble? fb;
    [DDE("child", null)] public FuzzDef? child;
    [DDE("children", DDE.Empty)] public List<FuzzDef> children = null!;
    [DDE("drop", null)] public FuzzDropDef? drop;
}

/// <summary>
/// DDEBase names the field that picks the class to build: {type: "coin", coins: 5} gives a
/// FuzzCoinDropDef, whose DDEImpl claims "coin".
/// </summary>
[DDEObject]
[DDEBase("type")]
public class FuzzDropDef
{
    [DDE("type")] public string type = string.Empty;
    [DDE("amount", 1)] public int amount;
}

[DDEObject]
[DDEImpl(typeof(FuzzDropDef), "coin")]
public sealed class FuzzCoinDropDef : FuzzDropDef
{
    [DDE("coins", 0)] public long coins;
}

/// <summary>
/// The module-reader seeds name this class by its full name and set its public fields by theirs,
/// for example "retries": 3. Setup and Install do nothing, since the harness only loads the module.
/// </summary>
public sealed class FuzzModule : ScriptableModule
{
    public string title = string.Empty;
    public int retries;
    public List<string> keys = new();
    public FuzzColor color;
    public Dictionary<string, int> limits = new();

    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver) => Task.CompletedTask;
}

/// <summary>
/// Keeps the event objects it is sent in memory and drops events sent by name, so there is nothing
/// for Flush to do.
/// </summary>
public sealed class NullAnalytics : IAnalytics
{
    public List<IAnalyticsEvent> Events { get; } = new();

    public void Send(IAnalyticsEvent evt) => Events.Add(evt);

    public void Send(string name, params AnalyticsArg[] args)
    {
    }

    public void Flush()
    {
    }
}
