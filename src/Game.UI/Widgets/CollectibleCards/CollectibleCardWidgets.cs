using System.Globalization;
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

/// <summary>The card model of a widget's key, looked up again when the widget brings another key.</summary>
internal static class CardLookup
{
    public static Computed<CollectibleCardModel> Follow(Lifetime lifetime, CollectibleCardsModel cards, Func<string> key) =>
        new(lifetime, () => cards.Get(key()));

    /// <summary>Rarity as the assets compare it: decimal text.</summary>
    public static string RarityText(int rarity) => rarity.ToString(CultureInfo.InvariantCulture);
}

public sealed class CollectibleCardPreviewState : ViewState<CollectibleCardPreviewWidget>, ICollectibleCardPreviewState
{
    [Inject] private CollectibleCardsModel cards = null!;
    private Computed<CollectibleCardModel>? card;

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

public sealed class CollectibleCardWidgetState : CollectibleCardDetailState<CollectibleCardWidget>, ICollectibleCardState
{
    public override string View => UiConstants.Views.CollectibleCards.CollectibleCard;

    public void OnClose() => Widget.OnClose?.Invoke();

    protected override string KeyOf(CollectibleCardWidget widget) => widget.CollectibleCardKey;
}

public sealed class NewCollectibleCardWidgetState : CollectibleCardDetailState<NewCollectiblesCardWidget>, INewCollectibleCardViewState
{
    public override string View => UiConstants.Views.CollectibleCards.NewCollectibleCard;

    public void ClaimNewCard() => Widget.ClaimCard?.Invoke();

    protected override string KeyOf(NewCollectiblesCardWidget widget) => widget.CollectibleCardKey;
}
