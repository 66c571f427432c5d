/*
 * Keeps card battles in two layers. The repo's lookup has a long-lived record per definition, with
 * its active flag, claim flag and wins, while a single Battle node beside it holds the fight
 * itself: round counters and two sides of the same shape. The strings given to Child are the saved
 * names, so changing one detaches the data already stored under it.
 */
using Korvane.UserData;

namespace Game.Domain.UserData.LocationCardBattles;

/// <summary>The card battles by definition key, and the one battle in progress.</summary>
public sealed class LocationCardBattleRepo : UdRepo<LocationCardBattleData>
{
    public LocationCardBattleRepo(UdArgs args)
        : base(args, static a => new LocationCardBattleData(a))
    {
        // Built directly under its own node and not through the lookup, so it is there from
        // construction and there is one per repo. Starting another fight therefore reuses the same
        // values.
        Battle = new LocationCardBattleBattleData(Child("battle"));
    }

    public LocationCardBattleBattleData Battle { get; }
}

public sealed class LocationCardBattleData : UdObject
{
    public LocationCardBattleData(UdArgs args)
        : base(args)
    {
        Active = new UdValue<bool>(Child("active"));
        RewardClaimed = new UdValue<bool>(Child("claimed"));
        WinsCount = new UdValue<int>(Child("wins"));
    }

    public UdValue<bool> Active { get; }

    public UdValue<bool> RewardClaimed { get; }

    public UdValue<int> WinsCount { get; }
}

public sealed class LocationCardBattleBattleData : UdObject
{
    public LocationCardBattleBattleData(UdArgs args)
        : base(args)
    {
        // Both sides use the same class and the same inner names; only the parent nodes "me" and
        // "enemy" keep their decks and health apart.
        Me = new LocationCardBattleBattlePlayerData(Child("me"));
        Enemy = new LocationCardBattleBattlePlayerData(Child("enemy"));
        RoundNum = new UdValue<int>(Child("round"));
        LastAttackRoundNum = new UdValue<int>(Child("last_attack_round"));
    }

    public LocationCardBattleBattlePlayerData Me { get; }

    public LocationCardBattleBattlePlayerData Enemy { get; }

    public UdValue<int> RoundNum { get; }

    public UdValue<int> LastAttackRoundNum { get; }
}

/// <summary>One side of the battle: deck, table, health and the selected table card.</summary>
public sealed class LocationCardBattleBattlePlayerData : UdObject
{
    public LocationCardBattleBattlePlayerData(UdArgs args)
        : base(args)
    {
        CardsInDeck = new UdListValue<string>(Child("deck"));
        CardsOnTable = new UdListValue<string>(Child("table"));
        Health = new UdValue<int>(Child("health"));
        MaxHealth = new UdValue<int>(Child("max_health"));
        // A position and not a card key, so it has meaning only against the current order of the
        // table list.
        SelectedCardOnTableIndex = new UdValue<int>(Child("selected_card"));
    }

    public UdListValue<string> CardsInDeck { get; }

    public UdListValue<string> CardsOnTable { get; }

    public UdValue<int> Health { get; }

    public UdValue<int> MaxHealth { get; }

    public UdValue<int> SelectedCardOnTableIndex { get; }
}
