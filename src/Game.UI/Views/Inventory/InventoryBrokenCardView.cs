/*
 * Shows a broken card in the inventory: key, fill level and notifier become variables, a click
 * goes to the state, and the card face is drawn from CardPreview.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Inventory;

public interface IInventoryBrokenCardViewState
{
    string BrokenCardKey { get; }

    /// <summary>
    /// Despite its name this is a float bound unchanged to card_filling, so any division must be
    /// done before it gets here.
    /// </summary>
    float IngredientsCount { get; }

    int Notifier { get; }

    State CardPreview { get; }

    void OnClick();
}

public sealed class InventoryBrokenCardView(ViewNode node, ViewPanel cardPreviewView) : AutoView<IInventoryBrokenCardViewState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("broken_card_key", () => State.BrokenCardKey, "white_knight"),
        this.Variable("card_filling", () => State.IngredientsCount, 0.65f),
        this.Variable("notifier", () => State.Notifier, 1),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("on_click", () => State.OnClick())];

    protected override void Render()
    {
        base.Render();
        cardPreviewView.Render(State.CardPreview, link: false);
    }
}
