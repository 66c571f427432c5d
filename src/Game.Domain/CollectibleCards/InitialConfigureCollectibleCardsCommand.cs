/*
 * Hands the card definitions and the saved card lookup to SavedRecords.GetOrCreateAll, so that
 * each kind has a record to count its copies in.
 */
using Game.Domain.Configuration;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.Domain.UserData.CollectibleCards;
using Korvane;
using Korvane.Platform.Logging;
using Korvane.UserData;

namespace Game.Domain.CollectibleCards;

/// <summary>Makes sure every card kind has its saved count.</summary>
public readonly record struct InitialConfigureCollectibleCardsCommand : ICommand;

public sealed class InitialConfigureCollectibleCardsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureCollectibleCardsCommand>
{
    public void Execute(CommandContext context, InitialConfigureCollectibleCardsCommand command)
    {
        // Records are matched to definitions by this key, so a definition whose key changes no
        // longer matches the record saved under the old one.
        SavedRecords.GetOrCreateAll(gameDef.CollectibleCards.Items, static d => d.key, gameData.CollectibleCards.Lookup);
    }
}
