using Korvane.DropSystem;
using Korvane.Numerics;
using Korvane.UserData;

namespace Game.Domain.UserData.DailyRewards;

/// <summary>The daily-reward sets by definition key, and the key of the active set.</summary>
public sealed class DailyRewardsRepo : UdObject
{
    public DailyRewardsRepo(UdArgs args)
        : base(args)
    {
        Lookup = new UdDict<DailyRewardsData>(Child("list"), static a => new DailyRewardsData(a));
        ActiveDailyModelKey = new UdValue<string>(Child("main_active_daily"));
    }

    public UdDict<DailyRewardsData> Lookup { get; }

    public UdValue<string> ActiveDailyModelKey { get; }
}

/// <summary>One set's seven days, keyed "day_1" to "day_7", and the date of the last claim.</summary>
public sealed class DailyRewardsData : UdObject
{
    /// <summary>The day keys, index 0 to 6.</summary>
    public static readonly IReadOnlyList<string> DayNames = ["day_1", "day_2", "day_3", "day_4", "day_5", "day_6", "day_7"];

    public DailyRewardsData(UdArgs args)
        : base(args)
    {
        RewardDays = new UdDict<RewardDayData>(Child("reward_day_data"), static a => new RewardDayData(a));
        LastClaimedTime = new UdValue<GameTime>(Child("last_claimed_date"));
    }

    public UdDict<RewardDayData> RewardDays { get; }

    public UdValue<GameTime> LastClaimedTime { get; }

    public static string GetDayNameByIndex(int index) =>
        (uint)index < (uint)DayNames.Count ? DayNames[index] : throw new ArgumentOutOfRangeException(nameof(index), index, "There are seven days, 0 to 6");

    /// <summary>The saved day of <paramref name="index"/>; the record must exist.</summary>
    public RewardDayData GetDayDataByIndex(int index) => RewardDays[GetDayNameByIndex(index)];

    public bool IsDayClaimedByIndex(int index) => GetDayDataByIndex(index).IsClaimed.Value;
}

public sealed class RewardDayData : UdObject
{
    public RewardDayData(UdArgs args)
        : base(args)
    {
        IsClaimed = new UdValue<bool>(Child("is_claimed"));
        Reward = new UdListValue<Drop>(Child("reward"));
    }

    public UdValue<bool> IsClaimed { get; }

    public UdListValue<Drop> Reward { get; }
}
