using Korvane.DirtyDataEditor;
using Korvane.Formulas;

namespace Game.Domain.Defs.MineralExtras;

/// <summary>An extra a deposit may carry; "nothing" is the extra meaning none.</summary>
[DDEObject]
public sealed class MineralExtraDef
{
    [DDE("key")] public string key = null!;
    [DDE("condition_expression")] public FormulaPredicate condition = null!;
    [DDE("probability")] public float probability;
    [DDE("rewards", DDE.Empty)] public List<MineralExtraItemDef> rewards = null!;

    /// <summary>The currency and amount of reward <paramref name="index"/>; false with no key and 0 outside the list.</summary>
    public bool TryGetRewardCurrencyByIndex(int index, out string? currencyKey, out int amount)
    {
        if (index < 0 || index >= rewards.Count)
        {
            currencyKey = null;
            amount = 0;
            return false;
        }

        currencyKey = rewards[index].currency;
        amount = rewards[index].amount;
        return true;
    }
}

[DDEObject]
public sealed class MineralExtraItemDef
{
    [DDE("currency")] public string currency = null!;
    [DDE("amount")] public int amount;
}
