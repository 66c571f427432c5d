/*
 * Connects one ingredient row of the card repair to its state, deriving the row's fill and its add
 * or none-held condition from the state's plain counts and flags.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.CollectibleCard;

public interface IBrokenCardIngredientState
{
    int Amount { get; }

    string RepairIngredientKey { get; }

    int RequiredIngredients { get; }

    int SavedIngredients { get; }

    bool IsEnoughOneIngr { get; }

    bool IsFull { get; }

    /// <summary>The plain items of the mineral the player holds, beside the row's progress.</summary>
    int HeldIngredients { get; }

    void AddResources();
}

public sealed class BrokenCardIngredientView(ViewNode node) : AutoView<IBrokenCardIngredientState>(node)
{
    /// <summary>
    /// While the row is not full, exactly one of can_add_ingredient and none_held is true; once
    /// full, both are false. For filling, 20 saved of 50 gives 0.4 and 60 of 50 stops at 1. A
    /// requirement of zero or less counts as filled, which avoids the division, and the float cast
    /// keeps 20 / 50 from becoming 0.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("currency_key", () => State.RepairIngredientKey, "wood"),
        this.Variable("required_res", () => State.RequiredIngredients, 50),
        this.Variable("saved_res", () => State.SavedIngredients, 20),
        this.Variable("can_add_ingredient", () => !State.IsFull && State.IsEnoughOneIngr, true),
        this.Variable("amount", () => State.Amount, 12),
        this.Variable("is_full", () => State.IsFull, false),
        this.Variable("filling", () => State.RequiredIngredients <= 0 ? 1f : Math.Min(1f, (float)State.SavedIngredients / State.RequiredIngredients), 0.4f),
        this.Variable("none_held", () => !State.IsFull && !State.IsEnoughOneIngr, false),
        this.Variable("held", () => State.HeldIngredients, 7),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("add_ingredients", () => State.AddResources())];
}
