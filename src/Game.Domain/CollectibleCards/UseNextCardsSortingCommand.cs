/*
 * Advances the saved inventory card sorting by one step, so that repeated calls go round the four
 * orders in a loop.
 */
using Game.Domain.Current;
using Game.Domain.Models.Current;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.UserData;

namespace Game.Domain.CollectibleCards;

/// <summary>Steps the inventory's sort order to the next one.</summary>
public readonly record struct UseNextCardsSortingCommand : ICommand;

public sealed class UseNextCardsSortingCommandHandler(CurrentModel current) : ICommandHandler<UseNextCardsSortingCommand>
{
    public void Execute(CommandContext context, UseNextCardsSortingCommand command)
    {
        var sorting = current.Data.InventoryCardsSorting;
        // Matching is done on the enum, but the saved value is an int, hence the casts both ways.
        // Filling, and a number no arm names, fall to the last arm and go back to Default.
        sorting.Value = (InventoryCardsSorting)sorting.Value switch
        {
            InventoryCardsSorting.Default => (int)InventoryCardsSorting.AscentRarity,
            InventoryCardsSorting.AscentRarity => (int)InventoryCardsSorting.DescentRarity,
            InventoryCardsSorting.DescentRarity => (int)InventoryCardsSorting.Filling,
            _ => (int)InventoryCardsSorting.Default,
        };
    }
}
