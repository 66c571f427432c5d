/*
 * Holds the saved state of what can appear at a location. A spawned event has its own record under
 * a GUID, which names its event definition and, by key, the typed definition it became; a chest's
 * flags and drawn reward are kept in a separate record.
 */
using Korvane.DropSystem;
using Korvane.UserData;

namespace Game.Domain.UserData.LocationEvents;

public sealed class LocationChestData : UdObject
{
    public LocationChestData(UdArgs args)
        : base(args)
    {
        Active = new UdValue<bool>(Child("active"));
        RewardClaimed = new UdValue<bool>(Child("claimed"));
        // Drop.None is passed as the default, so a chest without a drawn reward reads as no reward
        // and not as null.
        Reward = new UdValue<Drop>(Child("reward"), Drop.None);
    }

    public UdValue<bool> Active { get; }

    public UdValue<bool> RewardClaimed { get; }

    /// <summary>The reward drawn at activation; no reward before.</summary>
    public UdValue<Drop> Reward { get; }
}

/// <summary>
/// This record and the two after it add no values of their own.
/// </summary>
public sealed class LocationBlacksmithData(UdArgs args) : UdObject(args);

public sealed class LocationBlacksmithRecipeData(UdArgs args) : UdObject(args);

public sealed class LocationEventsData(UdArgs args) : UdObject(args);

/// <summary>A spawned location event, keyed by GUID.</summary>
public sealed class AliveLocationEventData : UdObject
{
    public AliveLocationEventData(UdArgs args)
        : base(args)
    {
        Index = new UdValue<int>(Child("index"));
        LocationEventKey = new UdValue<string>(Child("location_event_key"));
        FinishedAndDestroyed = new UdValue<bool>(Child("destroyed"));
        TypedModelKey = new UdValue<string>(Child("typed_model_key"));
    }

    /// <summary>
    /// The key of the record doubles as its GUID. The null-forgiving mark checks nothing, so this
    /// relies on the record having been created under a key.
    /// </summary>
    public string Guid => MyKey!;

    public UdValue<int> Index { get; }

    public UdValue<string> LocationEventKey { get; }

    public UdValue<bool> FinishedAndDestroyed { get; }

    /// <summary>The chest, card battle or blacksmith definition the event became.</summary>
    public UdValue<string> TypedModelKey { get; }
}
