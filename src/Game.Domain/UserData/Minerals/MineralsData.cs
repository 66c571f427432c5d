/*
 * Holds the saved progress of minerals and of the play around them: mastery and items per mineral,
 * spawned deposits, powers, heroes, locations and biomes. The classes only bind typed values to
 * child nodes, and the rules that change them are kept elsewhere; the one piece of logic is the
 * search for an item by rank. The strings given to Child are the saved names and sometimes differ
 * from the property, so a property can be renamed freely but its string cannot without losing
 * saved values.
 */
using System.Diagnostics.CodeAnalysis;
using Korvane.UserData;

namespace Game.Domain.UserData.Minerals;

/// <summary>A mineral's mastery progress and items, keyed by mineral key.</summary>
public sealed class MineralData : UdObject
{
    public MineralData(UdArgs args)
        : base(args)
    {
        TotalDestroyed = new UdValue<int>(Child("total_destroyed"));
        Level = new UdValue<int>(Child("level"));
        TotalPerfectItems = new UdValue<int>(Child("total_perfect_items"));
        Revealed = new UdValue<bool>(Child("revealed"));
        // Keyed by GUID and not by rank, which is why finding a rank takes a search.
        Items = new UdDict<MineralItemData>(Child("items"), static a => new MineralItemData(a));
    }

    public UdValue<int> TotalDestroyed { get; }

    public UdValue<int> Level { get; }

    public UdValue<int> TotalPerfectItems { get; }

    public UdValue<bool> Revealed { get; }

    public UdDict<MineralItemData> Items { get; }

    /// <summary>The first item record of <paramref name="rank"/> in collection order.</summary>
    public bool TryGetItemByRank(int rank, [NotNullWhen(true)] out MineralItemData? item)
    {
        // Nothing here keeps ranks unique. If two records have rank 3, with counts 2 and 5, the
        // first one met is returned and the counts are not added up.
        foreach (var candidate in Items)
        {
            // The count is not looked at, so a record with a count of 0 is still a match.
            if (candidate.Rank.Value == rank)
            {
                item = candidate;
                return true;
            }
        }

        // The item is null exactly when the result is false, as the NotNullWhen attribute promises
        // to callers.
        item = null;
        return false;
    }
}

/// <summary>Items of one rank held, keyed by GUID.</summary>
public sealed class MineralItemData : UdObject
{
    public MineralItemData(UdArgs args)
        : base(args)
    {
        Rank = new UdValue<int>(Child("rank"));
        Count = new UdValue<int>(Child("count"));
    }

    public string Guid => MyKey!;

    public UdValue<int> Rank { get; }

    public UdValue<int> Count { get; }
}

/// <summary>A spawned deposit, keyed by GUID.</summary>
public sealed class AliveMineralData : UdObject
{
    public AliveMineralData(UdArgs args)
        : base(args)
    {
        // These values belong to one spawned deposit; lasting progress for its mineral is in
        // MineralData, found through MineralKey.
        Index = new UdValue<int>(Child("index"));
        MineralKey = new UdValue<string>(Child("mineral"));
        Health = new UdValue<int>(Child("health"));
        Destroyed = new UdValue<bool>(Child("destroyed"));
        Hits = new UdValue<int>(Child("hits"));
        PowerMultiplier = new UdValue<int>(Child("mult"));
        // The NOTHING key is the default, so a deposit without an extra still reads as a real key
        // and callers need no null case.
        MineralExtraKey = new UdValue<string>(Child("extra"), CoreConstants.Game.MineralExtras.NOTHING);
    }

    public string Guid => MyKey!;

    public UdValue<int> Index { get; }

    public UdValue<string> MineralKey { get; }

    public UdValue<int> Health { get; }

    public UdValue<bool> Destroyed { get; }

    public UdValue<int> Hits { get; }

    /// <summary>The multiplier fixed at the first hit.</summary>
    public UdValue<int> PowerMultiplier { get; }

    public UdValue<string> MineralExtraKey { get; }
}

/// <summary>The presence of a mineral extra's record is all that is kept.</summary>
public sealed class MineralExtraData(UdArgs args) : UdObject(args);

/// <summary>
/// Keeps only the level of a power.
/// </summary>
public sealed class PowerData : UdObject
{
    public PowerData(UdArgs args)
        : base(args)
    {
        Level = new UdValue<int>(Child("level"));
    }

    public UdValue<int> Level { get; }
}

/// <summary>
/// Adds no values of its own.
/// </summary>
public sealed class PowerMultData(UdArgs args) : UdObject(args);

public sealed class HeroData : UdObject
{
    public HeroData(UdArgs args)
        : base(args)
    {
        HeroKey = new UdValue<string>(Child("hero_key"));
    }

    public UdValue<string> HeroKey { get; }
}

public sealed class LocationData : UdObject
{
    public LocationData(UdArgs args)
        : base(args)
    {
        // Saved as "probability"; the 01 in the property name marks a fraction from 0 to 1, but
        // nothing here clamps it.
        CurrentProbability01 = new UdValue<float>(Child("probability"));
    }

    public UdValue<float> CurrentProbability01 { get; }
}

public sealed class BiomeData : UdObject
{
    public BiomeData(UdArgs args)
        : base(args)
    {
        // Unlocking and granting the reward are saved as separate flags, so one can be set without
        // the other.
        IsUnlocked = new UdValue<bool>(Child("unlocked"));
        IsRewardGranted = new UdValue<bool>(Child("is_reward_granted"));
        CompletedLocationsCount = new UdValue<int>(Child("completed_locations_count"));
    }

    public UdValue<bool> IsUnlocked { get; }

    public UdValue<bool> IsRewardGranted { get; }

    public UdValue<int> CompletedLocationsCount { get; }
}
