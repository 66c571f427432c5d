/*
 * Shows a collectible card the player holds with its count, passes clicks to the state and draws
 * the card face from CardPreview.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Inventory;

public interface IInventoryCollectibleCardState
{
    string CollectibleCardKey { get; }

    int ItemsCount { get; }

    State CardPreview { get; }

    void OnClick();
}

public sealed class InventoryCollectibleCardView(ViewNode node, ViewPanel cardPreviewView) : AutoView<IInventoryCollectibleCardState>(node)
{
    /// <summary>
    /// The count is bound as text, and the invariant culture keeps it the same under any locale: 99
    /// becomes "99".
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("collectible_card_key", () => State.CollectibleCardKey, "white_knight"),
        this.Variable("items_count", () => State.ItemsCount.ToString(System.Globalization.CultureInfo.InvariantCulture), "99"),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("on_click", () => State.OnClick())];

    protected override void Render()
    {
        base.Render();
        cardPreviewView.Render(State.CardPreview, link: false);
    }
}
