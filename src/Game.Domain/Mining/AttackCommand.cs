using Game.Domain.Events;

namespace Game.Domain.Mining;

/// <summary>One hit of the hero on the deposit saved under <paramref name="targetAliveMineralGuid"/>.</summary>
public readonly record struct AttackCommand(string targetAliveMineralGuid) : Korvane.ICommand<AttackCommandResult>;

/// <summary>A mineral's items paid by a destroyed deposit.</summary>
public readonly record struct AttackAddedItem(string mineralKey, int amount);

/// <summary>One extra currency paid by a destroyed deposit; <paramref name="num"/> counts from 1.</summary>
public readonly record struct AttackCommandResultExtraRewardInfo(int num, string aliveMineralGuid, string extraCurrencyKey, int extraCurrencyAmount);

/// <summary>
/// What a hit paid; empty unless it destroyed the deposit. <see cref="extraRewards"/> is a pooled list:
/// the receiver hands it back with <see cref="ReturnExtraRewards"/> when done with it.
/// </summary>
public readonly record struct AttackCommandResult(
    int coinsAdded,
    AttackAddedItem? addedItem,
    List<AttackCommandResultExtraRewardInfo>? extraRewards,
    MineralDestroyedEventData? mineralDestroyedEventData)
{
    public static AttackCommandResult Empty => default;

    public bool IsDestroyed => mineralDestroyedEventData.HasValue;

    /// <summary>Returns <see cref="extraRewards"/> to the pool; the list must not be used afterwards.</summary>
    public void ReturnExtraRewards()
    {
        if (extraRewards != null)
        {
            ExtraRewardListPool.Return(extraRewards);
        }
    }
}

/// <summary>The lists of extra rewards handed out by attacks, reused once their receiver is done.</summary>
public static class ExtraRewardListPool
{
    private const int MaxKept = 8;

    [ThreadStatic]
    private static Stack<List<AttackCommandResultExtraRewardInfo>>? pool;

    public static List<AttackCommandResultExtraRewardInfo> Rent()
    {
        var stack = pool ??= new Stack<List<AttackCommandResultExtraRewardInfo>>();
        return stack.Count > 0 ? stack.Pop() : new List<AttackCommandResultExtraRewardInfo>(4);
    }

    public static void Return(List<AttackCommandResultExtraRewardInfo> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        var stack = pool ??= new Stack<List<AttackCommandResultExtraRewardInfo>>();
        if (stack.Count < MaxKept && !stack.Contains(list))
        {
            stack.Push(list);
        }
    }
}
