/*
 * Models the shop's currency packs over their definitions and saved data. Each pack evaluates its
 * definition's condition for availability and describes its reward as a loot box drop, while the
 * collection lists the packs in shop order. Building a drop neither grants it nor looks at
 * availability, so those steps belong to the caller.
 */
using Game.Domain.Defs.Shop;
using Game.Domain.UserData.Economy;
using Korvane;
using Korvane.Collections;
using Korvane.DropSystem;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Shop;

/// <summary>A currency pack of the shop: a store product and the currency it grants.</summary>
public sealed class ShopCurrencyItemModel : Model<ShopCurrencyItemDef, ShopCurrencyItemData>
{
    private readonly FormulaContext<int> ctx;
    private readonly Computed<bool> isAvailable;

    public ShopCurrencyItemModel(Lifetime lifetime, ShopCurrencyItemDef def, ShopCurrencyItemData data, AppSharedFormulaContext sharedContext)
        : base(lifetime, def, data)
    {
        // Assigned before the computed value below, whose lambda passes this context to the
        // condition.
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        isAvailable = new Computed<bool>(lifetime, () => Def.condition.Calc(ctx));
    }

    public string Key => Def.key;

    public bool IsAvailable => isAvailable.Value;

    public int OrderInShop => Def.orderInShop;

    public string CategoryInShop => Def.category;

    public string CurrencyKey => Def.currencyKey;

    /// <summary>
    /// Goes into the reward drop together with CurrencyKey.
    /// </summary>
    public int RewardAmount => Def.reward;

    public string PurchaseKey => Def.purchaseKey;

    /// <summary>Always a congratulations box, so that a purchase shows its reward.</summary>
    public Drop BuildRewardDrop() =>
        Drop.LootBox(CoreConstants.LootBoxTypes.CONGRATULATIONS, CoreConstants.LootBoxKey.SHOP_PURCHASE, [Drop.Int(CoreConstants.DropTypes.CURRENCY, CurrencyKey, RewardAmount)]);
}

public sealed class ShopCurrencyItemsModel : KeyedSingleInstanceModel<ShopCurrencyItemDef, ShopCurrencyItemData, ShopCurrencyItemModel>
{
    private readonly Computed<IReadOnlyList<ShopCurrencyItemModel>> allItemsOrdered;

    /// <summary>
    /// The null check sits in the base call because Lookup is read there, before the constructor
    /// body runs.
    /// </summary>
    public ShopCurrencyItemsModel(Lifetime lifetime, LookupCollection<ShopCurrencyItemDef> defs, UdRepo<ShopCurrencyItemData> data)
        : base(lifetime, defs, (data ?? throw new ArgumentNullException(nameof(data))).Lookup)
    {
        // A stable sort: equal orders keep definition order.
        allItemsOrdered = new Computed<IReadOnlyList<ShopCurrencyItemModel>>(lifetime, () => Values.OrderBy(static i => i.OrderInShop).ToList());
    }

    /// <summary>
    /// Includes packs whose condition is false; callers that want only purchasable ones must test
    /// IsAvailable themselves.
    /// </summary>
    public IReadOnlyList<ShopCurrencyItemModel> AllItemsOrdered => allItemsOrdered.Value;
}
