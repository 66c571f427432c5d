using Korvane.GameProperties;
using Korvane.UserData;
using Korvane.UserStats;

namespace Korvane.Foundation.Tests.Support;

public sealed class WalletData : UdObject
{
    public WalletData(UdArgs args)
        : base(args)
    {
        Coins = new UdValue<long>(Child("coins"));
    }

    public UdValue<long> Coins { get; }
}

/// <summary>A saved entry keyed by its definition key.</summary>
public sealed class MineralData : UdObject
{
    public MineralData(UdArgs args)
        : base(args)
    {
        Level = new UdValue<int>(Child("level"), 1);
    }

    public UdValue<int> Level { get; }
}

/// <summary>A saved entry keyed by a guid that carries its definition key inside.</summary>
public sealed class AliveMineralData : UdObject
{
    public AliveMineralData(UdArgs args)
        : base(args)
    {
        Key = new UdValue<string>(Child("key"));
        Health = new UdValue<int>(Child("hp"), 10);
    }

    public UdValue<string> Key { get; }

    public UdValue<int> Health { get; }
}

/// <summary>
/// The root record of a small saved game: sub-records offered for injection by type (two of them
/// share a type), and the dictionaries the keyed collections mirror.
/// </summary>
public sealed class TestGameData : UdObject
{
    public TestGameData(UdArgs args)
        : base(args)
    {
        Properties = new UdGamePropertiesData(Child("properties"));
        UserStats = new UdUserStatsRepo(Child("user_stats"));
        Wallet = new WalletData(Child("wallet"));
        SpareWallet = new WalletData(Child("spare_wallet"));
        Minerals = new UdDict<MineralData>(Child("minerals"), a => new MineralData(a));
        AliveMinerals = new UdDict<AliveMineralData>(Child("alive_minerals"), a => new AliveMineralData(a));
        Level = new UdValue<int>(Child("level"));
    }

    public UdGamePropertiesData Properties { get; }

    public UdUserStatsRepo UserStats { get; }

    public WalletData Wallet { get; }

    public WalletData SpareWallet { get; }

    public UdDict<MineralData> Minerals { get; }

    public UdDict<AliveMineralData> AliveMinerals { get; }

    /// <summary>Not a record: never offered by type.</summary>
    public UdValue<int> Level { get; }

    public static UdRoot<TestGameData> NewRoot() => new(a => new TestGameData(a));
}
