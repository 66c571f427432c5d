/*
 * Small user data trees shared by the tests. Each record makes its child nodes in its constructor
 * and attaches them with Child and a key. Those keys and their order show up in the paths, JSON
 * texts and change lists that the tests expect, so renaming or moving one breaks them.
 */
using Korvane.UserData;

namespace Korvane.Foundation.Tests.UserData;

public sealed class StatsData : UdObject
{
    public StatsData(UdArgs args)
        : base(args)
    {
        Level = new UdValue<int>(Child("level"));
        // The default matters to the loading test, which expects it to survive when the saved map
        // has no name.
        Name = new UdValue<string>(Child("name"), "hero");
        Seen = new UdLocalValue<int>(Child("seen"));
    }

    public UdValue<int> Level { get; }

    public UdValue<string> Name { get; }

    public UdLocalValue<int> Seen { get; }
}

public sealed class DeepData : UdObject
{
    public DeepData(UdArgs args)
        : base(args)
    {
        Stats = new StatsData(Child("stats"));
    }

    public StatsData Stats { get; }
}

/// <summary>A small saved tree for the node and transaction tests: a value, a nested record and a flag.</summary>
public sealed class TreeData : UdObject
{
    public TreeData(UdArgs args)
        : base(args)
    {
        Coins = new UdValue<long>(Child("coins"));
        Deep = new DeepData(Child("deep"));
        Flag = new UdValue<bool>(Child("flag"));
    }

    public UdValue<long> Coins { get; }

    public DeepData Deep { get; }

    public UdValue<bool> Flag { get; }

    public static UdRoot<TreeData> NewRoot() => new(a => new TreeData(a));
}

/// <summary>
/// Cannot be built: using the same key twice makes the constructor throw, which is what its test
/// expects.
/// </summary>
public sealed class DuplicatedKeyData : UdObject
{
    public DuplicatedKeyData(UdArgs args)
        : base(args)
    {
        _ = new UdValue<int>(Child("level"));
        _ = new UdValue<int>(Child("level"));
    }
}

public sealed class ItemData : UdObject
{
    public ItemData(UdArgs args)
        : base(args)
    {
        // A default of 1 lets tests tell an untouched child from one holding zero.
        Count = new UdValue<int>(Child("count"), 1);
    }

    public UdValue<int> Count { get; }
}

/// <summary>
/// Items and Repo hold child nodes with values of their own, while Tags and Counts each act as one
/// value that changes as a whole.
/// </summary>
public sealed class ShelfData : UdObject
{
    public ShelfData(UdArgs args)
        : base(args)
    {
        Items = new UdDict<ItemData>(Child("items"), a => new ItemData(a));
        Repo = new UdRepo<ItemData>(Child("repo"), a => new ItemData(a));
        Tags = new UdListValue<int>(Child("tags"));
        Counts = new UdDictValue<int>(Child("counts"));
    }

    public UdDict<ItemData> Items { get; }

    public UdRepo<ItemData> Repo { get; }

    public UdListValue<int> Tags { get; }

    public UdDictValue<int> Counts { get; }

    public static UdRoot<ShelfData> NewRoot() => new(a => new ShelfData(a));
}
