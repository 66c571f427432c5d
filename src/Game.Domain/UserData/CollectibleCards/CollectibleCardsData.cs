/*
 * Holds the saved state of cards: how many of a collectible card there are, and which card a
 * broken one is, with an int per saved ingredient. The properties are bound to the names given to
 * Child, so renaming such a string loses touch with values already saved.
 */
using Korvane.UserData;

namespace Game.Domain.UserData.CollectibleCards;

/// <summary>One broken card, keyed by GUID, with the ingredients already put into its repair.</summary>
public sealed class BrokenCardData : UdObject
{
    public BrokenCardData(UdArgs args)
        : base(args)
    {
        CardKey = new UdValue<string>(Child("card_key"));
        SavedIngredients = new UdDictValue<int>(Child("saved_ingredients"));
    }

    public string Guid => MyKey!;

    public UdValue<string> CardKey { get; }

    public UdDictValue<int> SavedIngredients { get; }
}

public sealed class CollectibleCardData : UdObject
{
    public CollectibleCardData(UdArgs args)
        : base(args)
    {
        CardsCount = new UdValue<int>(Child("card_count"));
    }

    public UdValue<int> CardsCount { get; }
}
