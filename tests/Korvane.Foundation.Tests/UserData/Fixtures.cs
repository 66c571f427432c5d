using Korvane.UserData;

namespace Korvane.Foundation.Tests.UserData;

public sealed class StatsData : UdObject
{
    public StatsData(UdArgs args)
        : base(args)
    {
        Level = new UdValue<int>(Child("level"));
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

public sealed class TestGameData : UdObject
{
    public TestGameData(UdArgs args)
        : base(args)
    {
        Coins = new UdValue<long>(Child("coins"));
        Deep = new DeepData(Child("deep"));
        Flag = new UdValue<bool>(Child("flag"));
    }

    public UdValue<long> Coins { get; }

    public DeepData Deep { get; }

    public UdValue<bool> Flag { get; }

    public static UdRoot<TestGameData> NewRoot() => new(a => new TestGameData(a));
}

public sealed class DuplicatedKeyData : UdObject
{
    public DuplicatedKeyData(UdArgs args)
        : base(args)
    {
        _ = new UdValue<int>(Child("level"));
        _ = new UdValue<int>(Child("level"));
    }
}
