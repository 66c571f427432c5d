/*
 * Lists the module descriptors for the smart offer, the shop's currency items and the two card
 * collections, and registers nothing beyond them. BuildSubModules answers ISubModuleProvider with
 * the list from the static SubModules, which can also be read without an instance.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Defs.CollectibleCards;
using Game.Domain.Defs.Shop;
using Game.Domain.Shop;
using Game.Domain.SmartOffers;
using Game.Domain.UserData.CollectibleCards;
using Game.Domain.UserData.Economy;
using Korvane.Install;

namespace Game.Domain.Modules;

/// <summary>Installs the models of cards, the shop's packs and the smart offer, as sub-modules in the order the game's main module lists them.</summary>
[ScriptableModule("Game Features")]
public sealed class CardsModule : ScriptableModule, ISubModuleProvider
{
    /// <summary>
    /// Both card collections join the same CollectibleCardDef definitions with different saved
    /// records, BrokenCardData and CollectibleCardData, so a change to that definition reaches
    /// both.
    /// </summary>
    public static IScriptableModule[] SubModules() =>
    [
        ScriptableModuleFactory.Model<SmartOffersModel>(),
        ScriptableModuleFactory.KeyedModel<ShopCurrencyItemDef, ShopCurrencyItemData, ShopCurrencyItemModel, ShopCurrencyItemsModel>(),
        ScriptableModuleFactory.KeyedModel<CollectibleCardDef, BrokenCardData, BrokenCardModel, BrokenCardsModel>(),
        ScriptableModuleFactory.KeyedModel<CollectibleCardDef, CollectibleCardData, CollectibleCardModel, CollectibleCardsModel>(),
    ];

    public IScriptableModule[] BuildSubModules() => SubModules();

    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver) => Task.CompletedTask;
}
