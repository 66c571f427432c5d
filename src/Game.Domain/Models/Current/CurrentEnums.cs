namespace Game.Domain.Models.Current;

/// <summary>How many ingredients one tap adds to a broken card.</summary>
public enum IngredientAddingState
{
    MaxIngredient = 0,
    OneIngredient = 1,
}

/// <summary>The order of the inventory's cards.</summary>
public enum InventoryCardsSorting
{
    Default = 0,
    AscentRarity = 1,
    DescentRarity = 2,
    Filling = 3,
}
