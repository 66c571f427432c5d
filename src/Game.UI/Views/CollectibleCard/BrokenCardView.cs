/*
 * Connects the card repair popup to its state: card values go out as variables, while the close,
 * repair and amount-switch events call back into the state. Rendering has a second step, which
 * puts the state's Content, a child state, into the panel.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.CollectibleCard;

public interface IBrokenCardViewState
{
    string CardKey { get; }

    State Content { get; }

    string AmountToAdd { get; }

    bool IsUnlocked { get; }

    string Rarity { get; }

    void Close();

    void Repair();

    void SwitchAmount();
}

/// <summary>The repair popup; its ingredient rows show in the <c>content</c> slot.</summary>
public sealed class BrokenCardView(ViewNode node, ViewPanel content) : AutoView<IBrokenCardViewState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("card_key", () => State.CardKey, "white_knight"),
        this.Variable("is_unlocked", () => State.IsUnlocked, false),
        this.Variable("amount_to_add", () => State.AmountToAdd, "max"),
        this.Variable("rarity", () => State.Rarity, "1"),
    ];

    protected override AutoViewEventBinding[] Events =>
    [
        this.Event("close", () => State.Close()),
        this.Event("repair", () => State.Repair()),
        this.Event("switch_amount", () => State.SwitchAmount()),
    ];

    protected override void Render()
    {
        // The view's own bindings go first, as in AlertDialogView; Content is then read anew, so
        // each render shows the state's current child.
        base.Render();
        content.Render(State.Content, link: false);
    }
}
