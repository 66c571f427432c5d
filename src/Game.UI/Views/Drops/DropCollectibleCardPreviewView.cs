/*
 * Shows a card with its amount, and leaves the card face to a nested state that Render draws into
 * the cardPreviewView panel.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Drops;

public interface IDropCollectibleCardPreviewState
{
    string CardKey { get; }

    int Amount { get; }

    State CardPreview { get; }
}

/// <summary>A card of the card page; the card face shows in the <c>cardPreviewView</c> slot.</summary>
public sealed class DropCollectibleCardPreviewView(ViewNode node, ViewPanel cardPreviewView) : AutoView<IDropCollectibleCardPreviewState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("card_key", () => State.CardKey, "white_thief"),
        this.Variable("card_amount", () => State.Amount, 1),
    ];

    protected override void Render()
    {
        base.Render();
        // The face's rarity and numbers are not variables of this view; they have to come from the
        // CardPreview state.
        cardPreviewView.Render(State.CardPreview, link: false);
    }
}
