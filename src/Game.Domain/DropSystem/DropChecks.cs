/*
 * Guards the openers: throws InvalidOperationException with the caller's message unless the drop
 * has the expected item type and, tested second, an int amount; otherwise it returns silently.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Currencies;
using Game.Domain.Defs.Drops;
using Game.Domain.Locations;
using Game.Domain.Mastery;
using Korvane;
using Korvane.DropSystem;

namespace Game.Domain.DropSystem;

internal static class DropChecks
{
    public static void Check(Drop drop, string itemType, string wrongType, string wrongAmount)
    {
        if (!drop.ItemTypeIs(itemType))
        {
            throw new InvalidOperationException(wrongType);
        }

        if (!drop.AmountTypeIs(DropAmountType.Int))
        {
            throw new InvalidOperationException(wrongAmount);
        }
    }
}
