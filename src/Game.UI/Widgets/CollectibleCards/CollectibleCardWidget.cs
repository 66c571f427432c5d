/*
 * Supplies the card popup with its key and close callback. The card values and their lookup come
 * from CollectibleCardDetailState, which asks this state for the key through KeyOf.
 */
using Game.Domain.CollectibleCards;
using Game.UI.Views.CollectibleCard;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.CollectibleCards;

/// <summary>The detail popup of one card kind, opened from the inventory.</summary>
public sealed class CollectibleCardWidget : Widget
{
    public CollectibleCardWidget(string collectibleCardKey)
    {
        CollectibleCardKey = collectibleCardKey ?? throw new ArgumentNullException(nameof(collectibleCardKey));
    }

    public string CollectibleCardKey { get; }

    public Action? OnClose { get; init; }
}

public sealed class CollectibleCardWidgetState : CollectibleCardDetailState<CollectibleCardWidget>, ICollectibleCardState
{
    public override string View => UiConstants.Views.CollectibleCards.CollectibleCard;

    /// <summary>
    /// Only forwards the press; with no callback set, nothing happens and the popup stays as it is.
    /// </summary>
    public void OnClose() => Widget.OnClose?.Invoke();

    protected override string KeyOf(CollectibleCardWidget widget) => widget.CollectibleCardKey;
}
