using System.Globalization;
using System.Text;
using Korvane.DirtyDataEditor;
using Korvane.Numerics;
using BigNumber = Korvane.Numerics.BigDouble;

namespace Korvane.DropSystem;

/// <summary>Which payload of a drop is valid. No member is 0: a never-set drop has none.</summary>
public enum DropAmountType
{
    Int = 1,
    BigDouble = 2,
    LootBox = 3,
}

/// <summary>Where a queued reward came from; saved as its number.</summary>
public enum DropSourceType
{
    InGame = 1,
    Ads = 2,
    Iap = 3,
}

/// <summary>
/// The one reward value: so many of one item, or a box of further drops. Immutable; copies share
/// the children array, which is never changed after construction.
/// </summary>
public readonly struct Drop : IEquatable<Drop>
{
    private readonly string itemType;
    private readonly string itemKey;
    private readonly DropAmountType amountType;
    private readonly int intAmount;
    private readonly BigNumber bigDoubleAmount;
    private readonly Drop[] lootBoxDrops;

    private Drop(string itemType, string itemKey, DropAmountType amountType, int intAmount, BigNumber bigDoubleAmount, Drop[] lootBoxDrops)
    {
        this.itemType = itemType;
        this.itemKey = itemKey;
        this.amountType = amountType;
        this.intAmount = intAmount;
        this.bigDoubleAmount = bigDoubleAmount;
        this.lootBoxDrops = lootBoxDrops;
    }

    /// <summary>The empty box that stands for "no reward".</summary>
    public static Drop None { get; } = LootBox("none", "none", []);

    public string ItemKey => itemKey;

    public DropAmountType AmountType => amountType;

    public int IntAmount => amountType == DropAmountType.Int ? intAmount : throw WrongPayload("IntAmount");

    public BigNumber BigDoubleAmount => amountType == DropAmountType.BigDouble ? bigDoubleAmount : throw WrongPayload("BigDoubleAmount");

    public Drop[] LootBoxDrops => amountType == DropAmountType.LootBox ? lootBoxDrops : throw WrongPayload("LootBoxDrops");

    public static Drop Int(string itemType, string itemKey, int amount) =>
        new(itemType, itemKey, DropAmountType.Int, amount, BigNumber.Zero, null!);

    public static Drop BigDouble(string itemType, string itemKey, BigNumber amount) =>
        new(itemType, itemKey, DropAmountType.BigDouble, 0, amount, null!);

    /// <summary>A box of <paramref name="drops"/>; none gives an empty box.</summary>
    public static Drop LootBox(string itemType, string itemKey, Drop[]? drops) =>
        new(itemType, itemKey, DropAmountType.LootBox, 0, BigNumber.Zero, drops ?? []);

    public static bool operator ==(Drop left, Drop right) => left.Equals(right);

    public static bool operator !=(Drop left, Drop right) => !left.Equals(right);

    public string GetItemType() => itemType;

    public bool IsNone() => amountType == DropAmountType.LootBox && ItemTypeIs("none") && string.Equals(itemKey, "none", StringComparison.Ordinal);

#pragma warning disable CA1309 // item types have always been compared culture-invariantly
    public bool ItemTypeIs(string type) => string.Equals(itemType, type, StringComparison.InvariantCulture);
#pragma warning restore CA1309

    public bool AmountTypeIs(DropAmountType type) => amountType == type;

    /// <summary>The amount as shown: a box's child count, an integer, or a big number's display text.</summary>
    public string GetStringAmount() => amountType switch
    {
        DropAmountType.LootBox => lootBoxDrops.Length.ToString(CultureInfo.InvariantCulture),
        DropAmountType.Int => intAmount.ToString(CultureInfo.InvariantCulture),
        DropAmountType.BigDouble => BigString.ToString(bigDoubleAmount),
        _ => string.Empty,
    };

    /// <summary>Field by field; boxes compare their children in order.</summary>
    public bool Equals(Drop other)
    {
        if (amountType != other.amountType
            || !string.Equals(itemType, other.itemType, StringComparison.Ordinal)
            || !string.Equals(itemKey, other.itemKey, StringComparison.Ordinal)
            || intAmount != other.intAmount
            || bigDoubleAmount != other.bigDoubleAmount)
        {
            return false;
        }

        var mine = lootBoxDrops ?? [];
        var theirs = other.lootBoxDrops ?? [];
        return mine.AsSpan().SequenceEqual(theirs);
    }

    public override bool Equals(object? obj) => obj is Drop other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(amountType, itemType, itemKey, intAmount, bigDoubleAmount, lootBoxDrops?.Length ?? 0);

    public override string ToString()
    {
        switch (amountType)
        {
            case DropAmountType.LootBox:
                var builder = new StringBuilder();
                builder.Append("[Drop: type=").Append(itemType).Append(", key=").Append(itemKey).Append(", lootBoxDrops=");
                for (var i = 0; i < lootBoxDrops.Length; i++)
                {
                    if (i > 0)
                    {
                        builder.Append(", ");
                    }

                    builder.Append(lootBoxDrops[i].ToString());
                }

                return builder.Append(']').ToString();
            case DropAmountType.BigDouble:
                return string.Format(CultureInfo.InvariantCulture, "[Drop: type={0}, key={1}, bigDoubleAmount={2}]", itemType, itemKey, bigDoubleAmount);
            default:
                return string.Format(CultureInfo.InvariantCulture, "[Drop: type={0}, key={1}, intAmount={2}]", itemType, itemKey, intAmount);
        }
    }

    private InvalidOperationException WrongPayload(string payload) =>
        new(string.Format(CultureInfo.InvariantCulture, "Cannot get {0} for {1} drop", payload, amountType));
}

/// <summary>A drop as a definition describes it; the game's implementations are chosen by "type".</summary>
[DDEObject]
[DDEBase("type")]
public abstract class DropDef
{
    [DDE("type")] public string type = null!;
}

/// <summary>A definition that yields no drop.</summary>
public sealed class NoDropException : Exception
{
    public NoDropException()
    {
    }

    public NoDropException(string message)
        : base(message)
    {
    }

    public NoDropException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public NoDropException(DropDef def)
        : base("No drop at '" + (def ?? throw new ArgumentNullException(nameof(def))).GetType().Name + "'")
    {
    }
}

public static class DropUtils
{
    /// <summary>The only drop when there is exactly one, else a box of all of them (an empty box for none).</summary>
    public static Drop Combine(IReadOnlyList<Drop> drops, string itemType, string itemKey)
    {
        ArgumentNullException.ThrowIfNull(drops);
        if (drops.Count == 1)
        {
            return drops[0];
        }

        var array = new Drop[drops.Count];
        for (var i = 0; i < array.Length; i++)
        {
            array[i] = drops[i];
        }

        return Drop.LootBox(itemType, itemKey, array);
    }

    public static Drop Combine(Drop[] drops, string itemType, string itemKey)
    {
        ArgumentNullException.ThrowIfNull(drops);
        return drops.Length == 1 ? drops[0] : Drop.LootBox(itemType, itemKey, drops);
    }

    /// <summary>The leaves of <paramref name="drop"/>, depth first in child order.</summary>
    public static List<Drop> GetAllDrops(Drop drop)
    {
        var result = new List<Drop>();
        AddLeaves(result, drop);
        return result;
    }

    private static void AddLeaves(List<Drop> result, Drop drop)
    {
        if (!drop.AmountTypeIs(DropAmountType.LootBox))
        {
            result.Add(drop);
            return;
        }

        foreach (var child in drop.LootBoxDrops)
        {
            AddLeaves(result, child);
        }
    }
}
