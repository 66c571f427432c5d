using System.Globalization;
using Game.Domain.CollectibleCards;
using Korvane;
using Korvane.Platform.Reactive;

namespace Game.UI.Widgets.CollectibleCards;

/// <summary>The card model of a widget's key, looked up again when the widget brings another key.</summary>
internal static class CardLookup
{
    public static Computed<CollectibleCardModel> Follow(Lifetime lifetime, CollectibleCardsModel cards, Func<string> key) =>
        new(lifetime, () => cards.Get(key()));

    /// <summary>Rarity as the assets compare it: decimal text.</summary>
    public static string RarityText(int rarity) => rarity.ToString(CultureInfo.InvariantCulture);
}
