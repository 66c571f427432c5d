/*
 * Shows one received card as a full face with its amount. The state supplies key and amount to its
 * own template and hosts the face as a child state, which CreateChildren must set up before
 * CardPreview is read.
 */
using Game.UI.Views.Drops;
using Game.UI.Widgets.CollectibleCards;
using Korvane.UI;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Drops;

/// <summary>A card of the congratulations screen's card page: the card face with the number received.</summary>
public sealed class DropCollectibleCardPreviewWidget(string cardKey, int cardAmount) : Widget
{
    public string CardKey { get; } = cardKey ?? throw new ArgumentNullException(nameof(cardKey));

    public int CardAmount { get; } = cardAmount;
}

public sealed class DropCollectibleCardPreviewState : ViewStateWithChildren<DropCollectibleCardPreviewWidget>, IDropCollectibleCardPreviewState
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    private ChildState? preview;

    public override string View => UiConstants.Views.Drops.CollectibleCardPreview;

    public string CardKey => Widget.CardKey;

    public int Amount => Widget.CardAmount;

    public State CardPreview => preview!.State!;

    /// <summary>
    /// The delegate reads the key from Widget when it runs, so the face is built from the key the
    /// widget has at that moment.
    /// </summary>
    protected override void CreateChildren() => preview = new ChildState(this, () => new CollectibleCardPreviewWidget(Widget.CardKey));
}
