using Game.Domain.CollectibleCards;
using Game.UI.Views.CollectibleCard;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.CollectibleCards;

/// <summary>What the card popup and the new-card reveal show of their card; each adds its one button.</summary>
public abstract class CollectibleCardDetailState<TWidget> : ViewState<TWidget>, ICollectibleCardDetails
    where TWidget : Widget
{
    // Protected: the resolver fills a base class's injected fields only when they are not private.
    [Inject] protected CollectibleCardsModel cards = null!;
    private Computed<CollectibleCardModel>? card;

    public CollectibleCardModel CollectibleCardModel => card!.Value;

    public string CardKey => CollectibleCardModel.Key;

    public string Rarity => CardLookup.RarityText(CollectibleCardModel.Rarity);

    public int Strength => CollectibleCardModel.Strength;

    public int Cost => CollectibleCardModel.Cost;

    public int Damage => CollectibleCardModel.Damage;

    public override void InitState() => card = CardLookup.Follow(Lifetime, cards, () => KeyOf(Widget));

    protected abstract string KeyOf(TWidget widget);
}
