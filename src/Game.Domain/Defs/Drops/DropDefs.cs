using Korvane.DirtyDataEditor;
using Korvane.DropSystem;

namespace Game.Domain.Defs.Drops;

/// <summary>So much of one currency.</summary>
[DDEObject]
[DDEImpl(typeof(DropDef), "currency")]
public sealed class CurrencyDropDef : DropDef
{
    [DDE("currency")] public string currency = null!;
    [DDE("amount")] public int amount;
}

/// <summary>Broken cards of one kind.</summary>
[DDEObject]
[DDEImpl(typeof(DropDef), "broken_card")]
public sealed class BrokenCardDropDef : DropDef
{
    [DDE("card")] public string card = null!;
    [DDE("amount", 1)] public int amount;
}

/// <summary>Broken cards of a kind picked from one rarity.</summary>
[DDEObject]
[DDEImpl(typeof(DropDef), "broken_card_of_rarity")]
public sealed class BrokenCardOfRarityDropDef : DropDef
{
    [DDE("rarity")] public int rarity;
    [DDE("amount", 1)] public int amount;
}
