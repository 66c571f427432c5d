/*
 * Describes a shop item that gives a whole amount of one currency, placed in a category and
 * subject to a predicate.
 */
using Korvane.DirtyDataEditor;
using Korvane.Formulas;

namespace Game.Domain.Defs.Shop;

[DDEObject]
public sealed class ShopCurrencyItemDef
{
    [DDE("key")] public string key = null!;
    [DDE("condition_expression")] public FormulaPredicate condition = null!;
    /// <summary>
    /// Falls back to 0 when the record has no order_in_shop, so such items share one order value.
    /// </summary>
    [DDE("order_in_shop", 0)] public int orderInShop;
    [DDE("category")] public string category = null!;
    [DDE("currency_key")] public string currencyKey = null!;
    [DDE("reward")] public int reward;

    /// <summary>Accepted for older files; nothing reads it.</summary>
    [DDE("old_reward", null)] public int? oldReward;

    /// <summary>Accepted for older files; nothing reads it.</summary>
    [DDE("first_purchase_extra_reward", null)] public int? firstPurchaseExtraReward;
    [DDE("purchase_key")] public string purchaseKey = null!;
}
