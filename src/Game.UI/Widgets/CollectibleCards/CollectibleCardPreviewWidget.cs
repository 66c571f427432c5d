/*
 * Shows one card's face inside other screens. The widget carries only a card key and three
 * visibility flags; the state turns the key into a model through CardLookup.Follow and reads the
 * card's values from it, while the flags come straight from the widget. A hidden stat still has
 * its value here, so hiding is left to the view.
 */
using Game.Domain.CollectibleCards;
using Game.UI.Views.CollectibleCard;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.CollectibleCards;

/// <summary>The face of one card kind, embedded by the screens that show cards; each stat can be hidden.</summary>
public sealed class CollectibleCardPreviewWidget : Widget
{
    public CollectibleCardPreviewWidget(string collectibleCardKey)
    {
        CollectibleCardKey = collectibleCardKey ?? throw new ArgumentNullException(nameof(collectibleCardKey));
    }

    public string CollectibleCardKey { get; }

    public bool CostVisible { get; init; } = true;

    public bool StrengthVisible { get; init; } = true;

    public bool DamageVisible { get; init; } = true;
}

public sealed class CollectibleCardPreviewState : ViewState<CollectibleCardPreviewWidget>, ICollectibleCardPreviewState
{
    [Inject] private CollectibleCardsModel cards = null!;
    private Computed<CollectibleCardModel>? card;

    /// <summary>
    /// The key goes in as a lambda so that each evaluation reads the current Widget; a string
    /// captured here would pin the first card. Until this runs, card is null and reading Card
    /// throws.
    /// </summary>
    public override void InitState() => card = CardLookup.Follow(Lifetime, cards, () => Widget.CollectibleCardKey);

    public override string View => UiConstants.Views.CollectibleCards.CollectibleCardPreview;

    public CollectibleCardModel Card => card!.Value;

    public string CollectibleCardKey => Card.Key;

    public string Rarity => CardLookup.RarityText(Card.Rarity);

    public bool CostVisible => Widget.CostVisible;

    public bool StrengthVisible => Widget.StrengthVisible;

    public bool DamageVisible => Widget.DamageVisible;

    public int Cost => Card.Cost;

    public int Strength => Card.Strength;

    public int Damage => Card.Damage;
}
