/*
 * Connects the card popup to its state: the variables come from the shared
 * CollectibleCardDetailBindings, and the on_close event calls OnClose on the state.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.CollectibleCard;

public interface ICollectibleCardState : ICollectibleCardDetails
{
    void OnClose();
}

public sealed class CollectibleCardView(ViewNode node) : AutoView<ICollectibleCardState>(node)
{
    protected override AutoViewVariableBinding[] Variables => CollectibleCardDetailBindings.Of(this, () => State);

    protected override AutoViewEventBinding[] Events => [this.Event("on_close", () => State.OnClose())];
}
