/*
 * Binds the face of a collectible card: the state supplies a key, a rarity, three numbers and
 * three visibility flags, and the view passes them on under the variable names its asset reads. It
 * declares no events and no child panels.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.CollectibleCard;

public interface ICollectibleCardPreviewState
{
    string CollectibleCardKey { get; }

    string Rarity { get; }

    /// <summary>
    /// Hiding a number does not remove it: with CostVisible false and Cost 2, the view still binds
    /// cost as 2 next to cost_visible as false.
    /// </summary>
    bool CostVisible { get; }

    bool StrengthVisible { get; }

    bool DamageVisible { get; }

    int Cost { get; }

    int Strength { get; }

    int Damage { get; }
}

/// <summary>The card face; taps on it belong to the view that embeds it.</summary>
public sealed class CollectibleCardPreviewView(ViewNode node) : AutoView<ICollectibleCardPreviewState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("card_key", () => State.CollectibleCardKey, "white_knight"),
        this.Variable("rarity", () => State.Rarity, "1"),
        this.Variable("cost", () => State.Cost, 2),
        this.Variable("strength", () => State.Strength, 3),
        this.Variable("damage", () => State.Damage, 4),
        this.Variable("cost_visible", () => State.CostVisible, true),
        this.Variable("strength_visible", () => State.StrengthVisible, true),
        this.Variable("damage_visible", () => State.DamageVisible, true),
    ];
}
