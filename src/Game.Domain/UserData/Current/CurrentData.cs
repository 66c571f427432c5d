using System.Numerics;
using Korvane.Numerics;
using Korvane.UserData;

namespace Game.Domain.UserData.Current;

/// <summary>The player's current state: where the hero is, the location, the multiplier and screen modes.</summary>
public sealed class CurrentData : UdObject
{
    public CurrentData(UdArgs args)
        : base(args)
    {
        PlayerDestPosition = new UdLocalValue<Vector3?>(Child("player_position"));
        CurrentLocationFinished = new UdValue<bool>(Child("location_finished"));
        NextBiomeVariants = new UdListValue<string>(Child("next_biome_variants"));
        Location = new UdValue<string>(Child("location"));
        PowerMultiplierKey = new UdValue<string>(Child("key"));
        PowerMultiplierLastModification = new UdValue<GameTime>(Child("power_mult_mod"));
        IngredientsAddingState = new UdValue<int>(Child("ingredients_adding_state"));
        InventoryCardsSorting = new UdValue<int>(Child("inventory_cards_sorting"));
        IsAutoMoveEnabledOnce = new UdValue<bool>(Child("is_avtomove_enabled_once"));
        BlacksmithCards = new UdDict<CurrentRecipeData>(Child("blacksmith_cards"), static a => new CurrentRecipeData(a));
    }

    /// <summary>The hero's last destination; kept without a transaction.</summary>
    public UdLocalValue<Vector3?> PlayerDestPosition { get; }

    public UdValue<bool> CurrentLocationFinished { get; }

    public UdListValue<string> NextBiomeVariants { get; }

    public UdValue<string> Location { get; }

    /// <summary>The key of the current power multiplier (saved as "key").</summary>
    public UdValue<string> PowerMultiplierKey { get; }

    public UdValue<GameTime> PowerMultiplierLastModification { get; }

    public UdValue<int> IngredientsAddingState { get; }

    public UdValue<int> InventoryCardsSorting { get; }

    /// <summary>Kept in the save; nothing reads or writes it.</summary>
    public UdValue<bool> IsAutoMoveEnabledOnce { get; }

    /// <summary>The blacksmith's current offers, one per GUID.</summary>
    public UdDict<CurrentRecipeData> BlacksmithCards { get; }
}

/// <summary>One blacksmith offer: a recipe and the card offered.</summary>
public sealed class CurrentRecipeData : UdObject
{
    public CurrentRecipeData(UdArgs args)
        : base(args)
    {
        RecipeKey = new UdValue<string>(Child("recipe"));
        CardKey = new UdValue<string>(Child("card"));
    }

    public string Guid => MyKey!;

    public UdValue<string> RecipeKey { get; }

    public UdValue<string> CardKey { get; }
}
