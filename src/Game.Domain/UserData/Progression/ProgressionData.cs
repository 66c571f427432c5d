using Korvane.DropSystem;
using Korvane.Numerics;
using Korvane.UserData;

namespace Game.Domain.UserData.Progression;

public sealed class StarLockData : UdObject
{
    public StarLockData(UdArgs args)
        : base(args)
    {
        CurrentLevel = new UdValue<int>(Child("currentLevel"));
    }

    /// <summary>Levels claimed.</summary>
    public UdValue<int> CurrentLevel { get; }
}

public sealed class TutorialData : UdObject
{
    public TutorialData(UdArgs args)
        : base(args)
    {
        IsDone = new UdValue<bool>(Child("done"));
    }

    public UdValue<bool> IsDone { get; }
}

/// <summary>The timed events: one record per definition, one per run, and the main run's GUID.</summary>
public sealed class TimedEventsRepo : UdObject
{
    public TimedEventsRepo(UdArgs args)
        : base(args)
    {
        Lookup = new UdDict<TimedEventData>(Child("list"), static a => new TimedEventData(a));
        ActiveLookup = new UdDict<ActiveTimedEventData>(Child("active_list"), static a => new ActiveTimedEventData(a));
        MainActiveEventGuid = new UdValue<string>(Child("main_active"));
    }

    public UdDict<TimedEventData> Lookup { get; }

    public UdDict<ActiveTimedEventData> ActiveLookup { get; }

    /// <summary>The GUID of the main running event, or empty.</summary>
    public UdValue<string> MainActiveEventGuid { get; }
}

public sealed class TimedEventData(UdArgs args) : UdObject(args);

/// <summary>One run of a timed event, keyed by GUID.</summary>
public sealed class ActiveTimedEventData : UdObject
{
    public ActiveTimedEventData(UdArgs args)
        : base(args)
    {
        Key = new UdValue<string>(Child("key"));
        Level = new UdValue<int>(Child("level"));
        NextReward = new UdValue<Drop>(Child("next_reward"));
        EndDate = new UdValue<GameTime>(Child("end_date"));
        ClaimedRewards = new UdListValue<Drop>(Child("claimed_rewards"));
    }

    public string Guid => MyKey!;

    public UdValue<string> Key { get; }

    public UdValue<int> Level { get; }

    /// <summary>The reward of the next level; a never-set drop until the run starts.</summary>
    public UdValue<Drop> NextReward { get; }

    public UdValue<GameTime> EndDate { get; }

    /// <summary>Rewards claimed and not yet handed to the player.</summary>
    public UdListValue<Drop> ClaimedRewards { get; }
}
