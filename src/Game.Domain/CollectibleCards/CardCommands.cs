/*
 * Carries out the changes a player's cards go through: gaining copies or broken cards, feeding and
 * repairing a broken card, stepping the inventory sorting and setting up the saved counts.
 * Handlers that take an amount check it, and on a bad one log an error and return before anything
 * is written. A repair removes the broken record and then runs CollectibleCardAddAmountCommand, so
 * the new copy is added by that command's handler. Both add-amount handlers end with
 * SyncGamePropertiesCommand, while feeding a card asks for a user data save itself.
 */
using Game.Domain.Configuration;
using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.Domain.UserData.CollectibleCards;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Logging;
using Korvane.UserData;

namespace Game.Domain.CollectibleCards;

/// <summary>Adds broken cards of one kind, one saved record each.</summary>
public readonly record struct BrokenCardAddAmountCommand(string brokenCardKey, int amountToAdd) : ICommand;

/// <summary>Adds copies of one card kind.</summary>
public readonly record struct CollectibleCardAddAmountCommand(string collectibleCardKey, int amountToAdd) : ICommand;

/// <summary>Puts mineral items of one rank into a broken card's repair.</summary>
public readonly record struct AddResourceToBrokenCardCommand(string guid, string repairIngrKey, int repairIngrAmount, int repairIngrRank) : ICommand;

/// <summary>Turns a broken card into one more copy of its kind.</summary>
public readonly record struct RepairCardCommand(string brokenCardGuid) : ICommand;

/// <summary>Steps the inventory's sort order to the next one.</summary>
public readonly record struct UseNextCardsSortingCommand : ICommand;

/// <summary>Makes sure every card kind has its saved count.</summary>
public readonly record struct InitialConfigureCollectibleCardsCommand : ICommand;

public sealed class BrokenCardAddAmountCommandHandler(GameData gameData) : ICommandHandler<BrokenCardAddAmountCommand>
{
    public void Execute(CommandContext context, BrokenCardAddAmountCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Zero passes this check: the loop then creates nothing and the sync still runs.
        if (command.amountToAdd < 0)
        {
            Log.Error("BrokenCardAddAmountCommand.amountToAdd must be non negative");
            return;
        }

        for (var i = 0; i < command.amountToAdd; i++)
        {
            // The record key is a new GUID and not the card kind, since two broken cards of one
            // kind must be separate records, each with its own saved ingredients.
            gameData.BrokenCards.Lookup.Create(Guid.NewGuid().ToString("D")).CardKey.Value = command.brokenCardKey;
        }

        context.Execute(new SyncGamePropertiesCommand());
    }
}

public sealed class CollectibleCardAddAmountCommandHandler(CollectibleCardsModel cards) : ICommandHandler<CollectibleCardAddAmountCommand>
{
    public void Execute(CommandContext context, CollectibleCardAddAmountCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (command.amountToAdd < 0)
        {
            Log.Error("CollectibleCardAddAmountCommand.amountToAdd must be non negative");
            return;
        }

        // Get finds the kind's model by key, and writing through its Data changes the saved count
        // that the model's CardCount reads.
        cards.Get(command.collectibleCardKey).Data.CardsCount.Value += command.amountToAdd;
        context.Execute(new SyncGamePropertiesCommand());
    }
}

public sealed class AddResourceToBrokenCardCommandHandler(BrokenCardsModel brokenCards, MineralsModel minerals) : ICommandHandler<AddResourceToBrokenCardCommand>
{
    public void Execute(CommandContext context, AddResourceToBrokenCardCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var card = brokenCards.GetByGuid(command.guid);
        var mineral = minerals.Get(command.repairIngrKey);

        // The amount comes from a screen: a negative one would turn the take into a gift.
        if (command.repairIngrAmount <= 0)
        {
            Log.Error("repairIngrAmount must be positive");
            return;
        }

        // Only stock of the asked rank counts: with 2 items of rank 1 and 9 of rank 2, asking for
        // 3 of rank 1 is refused.
        if (mineral.GetItemsOfRank(command.repairIngrRank) < command.repairIngrAmount)
        {
            Log.Error("not enough mineral to add to broken card");
            return;
        }

        if (!mineral.Data.TryGetItemByRank(command.repairIngrRank, out var item))
        {
            Log.Error("failed to get mineral item");
            return;
        }

        // The last check is behind us here, and no return stands between the two writes, so what
        // leaves the stock is also entered on the card.
        item.Count.Value -= command.repairIngrAmount;
        var saved = card.Data.SavedIngredients;
        // A mineral not yet saved gets a 0 entry so that the += has a value to read; 0 + 4 then
        // leaves 4 saved.
        if (!saved.ContainsKey(command.repairIngrKey))
        {
            saved.Add(command.repairIngrKey, 0);
        }

        saved[command.repairIngrKey] += command.repairIngrAmount;
        context.RequestUserDataSave();
    }
}

/// <summary>The repair: the broken card goes, one copy of its kind comes.</summary>
public sealed class RemoveBrokenCardCommandHandler(BrokenCardsModel brokenCards, GameData gameData) : ICommandHandler<RepairCardCommand>
{
    public void Execute(CommandContext context, RepairCardCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var card = brokenCards.GetByGuid(command.brokenCardGuid);
        // The kind is read while the record is still in the lookup, because the model is built on
        // that record and the next step removes it.
        var key = card.Key;
        gameData.BrokenCards.Lookup.Remove(command.brokenCardGuid);
        // Running the add as a nested command also brings its sync of the game properties, which
        // therefore comes after the broken record is gone.
        context.Execute(new CollectibleCardAddAmountCommand(key, 1));
    }
}

public sealed class UseNextCardsSortingCommandHandler(CurrentModel current) : ICommandHandler<UseNextCardsSortingCommand>
{
    public void Execute(CommandContext context, UseNextCardsSortingCommand command)
    {
        var sorting = current.Data.InventoryCardsSorting;
        // The saved value is an int, so it is cast to the enum for matching and stored back as an
        // int. The last arm takes Filling, and a number that no arm names, back to Default, which
        // closes the loop.
        sorting.Value = (InventoryCardsSorting)sorting.Value switch
        {
            InventoryCardsSorting.Default => (int)InventoryCardsSorting.AscentRarity,
            InventoryCardsSorting.AscentRarity => (int)InventoryCardsSorting.DescentRarity,
            InventoryCardsSorting.DescentRarity => (int)InventoryCardsSorting.Filling,
            _ => (int)InventoryCardsSorting.Default,
        };
    }
}

public sealed class InitialConfigureCollectibleCardsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureCollectibleCardsCommand>
{
    public void Execute(CommandContext context, InitialConfigureCollectibleCardsCommand command)
    {
        // The selector uses each definition's key as the key of its saved record, so the two are
        // matched by that text.
        SavedRecords.GetOrCreateAll(gameDef.CollectibleCards.Items, static d => d.key, gameData.CollectibleCards.Lookup);
    }
}
