/*
 * Shows a new card through the same shared detail variables as the card popup, but its single
 * event, on_click, leads to ClaimNewCard instead of closing.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.CollectibleCard;

public interface INewCollectibleCardViewState : ICollectibleCardDetails
{
    void ClaimNewCard();
}

public sealed class NewCollectibleCardView(ViewNode node) : AutoView<INewCollectibleCardViewState>(node)
{
    protected override AutoViewVariableBinding[] Variables => CollectibleCardDetailBindings.Of(this, () => State);

    protected override AutoViewEventBinding[] Events => [this.Event("on_click", () => State.ClaimNewCard())];
}
