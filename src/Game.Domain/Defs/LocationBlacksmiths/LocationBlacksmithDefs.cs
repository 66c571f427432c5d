using Korvane.DirtyDataEditor;
using Korvane.Formulas;

namespace Game.Domain.Defs.LocationBlacksmiths;

[DDEObject]
public sealed class LocationBlacksmithDef
{
    [DDE("key")] public string key = null!;
}

/// <summary>An exchange: so many cards of one rarity for so many cards in return.</summary>
[DDEObject]
public sealed class LocationBlacksmithRecipeDef
{
    [DDE("key")] public string key = null!;

    /// <summary>Absent: available.</summary>
    [DDE("condition_expression", null)] public FormulaPredicate? condition;
    [DDE("rarity_from")] public int rarityFrom;
    [DDE("card_amount_from")] public int cardAmountFrom;
    [DDE("card_amount_to")] public int cardAmountTo;
}
