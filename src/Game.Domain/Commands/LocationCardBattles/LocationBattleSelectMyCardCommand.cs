using Game.Domain.Commands.LocationEvents;
using Game.Domain.Configuration;
using Game.Domain.Models.LocationCardBattles;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationCardBattles;

/// <summary>The player chooses a table card by index; -1 clears the choice.</summary>
public readonly record struct LocationBattleSelectMyCardCommand(int index) : ICommand;

public sealed class LocationBattleSelectMyCardCommandHandler(LocationCardBattleBattleModel battle)
    : ICommandHandler<LocationBattleSelectMyCardCommand>, INonLoggedCommandHandler
{
    public void Execute(CommandContext context, LocationBattleSelectMyCardCommand command)
    {
        // An index past the table (a slot left empty when the deck ran out) would make the round's
        // resolution fail inside its transaction.
        var index = command.index;
        if (index != LocationCardBattleRules.NoSelection && (index < 0 || index >= battle.Me.CardsOnTable.Count))
        {
            Log.Error("invalid card index");
            return;
        }

        battle.Me.Data.SelectedCardOnTableIndex.Value = index;
    }
}
