/*
 * Supplies the reveal of a repaired card with its key and claim callback. The shared detail state
 * looks the card up through KeyOf and exposes its values, so this state adds only its view and the
 * claim.
 */
using Game.Domain.CollectibleCards;
using Game.UI.Views.CollectibleCard;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.CollectibleCards;

/// <summary>The full-screen reveal of a card just repaired.</summary>
public sealed class NewCollectiblesCardWidget : Widget
{
    public NewCollectiblesCardWidget(string collectibleCardKey)
    {
        CollectibleCardKey = collectibleCardKey ?? throw new ArgumentNullException(nameof(collectibleCardKey));
    }

    public string CollectibleCardKey { get; }

    public Action? ClaimCard { get; init; }
}

public sealed class NewCollectibleCardWidgetState : CollectibleCardDetailState<NewCollectiblesCardWidget>, INewCollectibleCardViewState
{
    public override string View => UiConstants.Views.CollectibleCards.NewCollectibleCard;

    /// <summary>
    /// Changes no card data itself: the claim is whatever the callback does, and without one the
    /// press has no effect.
    /// </summary>
    public void ClaimNewCard() => Widget.ClaimCard?.Invoke();

    protected override string KeyOf(NewCollectiblesCardWidget widget) => widget.CollectibleCardKey;
}
