/*
 * Prepares the saved records of the shop's currency items by handing the definitions, their key
 * selector and the saved lookup to one shared helper.
 */
using Game.Domain.Configuration;
using Game.Domain.UserData.Economy;
using Korvane;
using Korvane.DropSystem;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Shop;

public readonly record struct InitialConfigureShopCurrencyItemsCommand : ICommand;

public sealed class InitialConfigureShopCurrencyItemsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureShopCurrencyItemsCommand>
{
    public void Execute(CommandContext context, InitialConfigureShopCurrencyItemsCommand command)
    {
        // Called for its effect on the lookup; nothing is read back here.
        SavedRecords.GetOrCreateAll(gameDef.ShopCurrencyItems.Items, static d => d.key, gameData.ShopCurrencyItems.Lookup);
    }
}
