using Korvane.DropSystem;

namespace Korvane.TestSupport;

/// <summary>Drops as short texts, so that a test compares what a reward holds at a glance.</summary>
public static class DropTexts
{
    /// <summary>"type/key:amount" for a leaf, "type/key[...]" for a box.</summary>
    public static string Text(this Drop drop)
    {
        return drop.GetItemType() + "/" + drop.ItemKey + (drop.AmountTypeIs(DropAmountType.LootBox)
            ? "[" + string.Join(", ", drop.LootBoxDrops.Select(Text)) + "]"
            : ":" + drop.GetStringAmount());
    }
}
