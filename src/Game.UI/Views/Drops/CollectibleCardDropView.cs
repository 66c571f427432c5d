/*
 * Binds a dropped collectible card to its asset: key, rarity and amount are read from the state
 * through getters, with no events and no child panel.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Drops;

public interface ICollectibleCardDropState
{
    string CardKey { get; }

    string Rarity { get; }

    int Amount { get; }
}

public sealed class CollectibleCardDropView(ViewNode node) : AutoView<ICollectibleCardDropState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("card_key", () => State.CardKey, "white_thief"),
        this.Variable("card_amount", () => State.Amount, 1),
        this.Variable("rarity", () => State.Rarity, "1"),
    ];
}
