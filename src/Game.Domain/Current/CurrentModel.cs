using System.Numerics;
using Game.Domain.Models.Current;
using Game.Domain.UserData.Current;
using Korvane;
using Korvane.Numerics;
using Korvane.Platform.Reactive;

namespace Game.Domain.Current;

/// <summary>
/// The player's standing state: where they are, whether the location is finished, what comes next,
/// the multiplier bookkeeping and two screen preferences, plus the out-of-energy flag of this run.
/// </summary>
public sealed class CurrentModel : Model
{
    private readonly Atom<bool> isOutOfEnergy = new(false);
    private readonly Computed<IngredientAddingState> ingredientsAddingState;
    private readonly Computed<InventoryCardsSorting> inventoryCardsSorting;

    public CurrentModel(Lifetime lifetime, CurrentData data)
        : base(lifetime)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        ingredientsAddingState = new Computed<IngredientAddingState>(lifetime, () => (IngredientAddingState)Data.IngredientsAddingState.Value);
        inventoryCardsSorting = new Computed<InventoryCardsSorting>(lifetime, () => (InventoryCardsSorting)Data.InventoryCardsSorting.Value);
    }

    public CurrentData Data { get; }

    /// <summary>Key of the current location.</summary>
    public string? Location => Data.Location.Value;

    /// <summary>The hero's last destination in the location; saved without a transaction.</summary>
    public Vector3? PlayerDestPosition
    {
        get => Data.PlayerDestPosition.Value;
        set => Data.PlayerDestPosition.Value = value;
    }

    /// <summary>Time of the last manual multiplier change.</summary>
    public GameTime PowerMultiplierLastModification => Data.PowerMultiplierLastModification.Value;

    public bool LocationFinished => Data.CurrentLocationFinished.Value;

    public IReadOnlyList<string> NextBiomeVariants => Data.NextBiomeVariants.AsList();

    /// <summary>Set when an attack found too little energy; cleared by the update pass. Not saved.</summary>
    public bool IsOutOfEnergy => isOutOfEnergy.Value;

    public IngredientAddingState IngredientsAddingState => ingredientsAddingState.Value;

    public InventoryCardsSorting InventoryCardsSorting => inventoryCardsSorting.Value;

    public void SetIsOutOfEnergy(bool value) => isOutOfEnergy.Value = value;
}
