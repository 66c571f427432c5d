using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.Domain.UserData.CollectibleCards;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.UserData;

namespace Game.Domain.CollectibleCards;

/// <summary>Turns a broken card into one more copy of its kind.</summary>
public readonly record struct RepairCardCommand(string brokenCardGuid) : ICommand;

/// <summary>The repair: the broken card goes, one copy of its kind comes.</summary>
public sealed class RemoveBrokenCardCommandHandler(BrokenCardsModel brokenCards, GameData gameData) : ICommandHandler<RepairCardCommand>
{
    public void Execute(CommandContext context, RepairCardCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var card = brokenCards.GetByGuid(command.brokenCardGuid);
        var key = card.Key;
        gameData.BrokenCards.Lookup.Remove(command.brokenCardGuid);
        context.Execute(new CollectibleCardAddAmountCommand(key, 1));
    }
}
