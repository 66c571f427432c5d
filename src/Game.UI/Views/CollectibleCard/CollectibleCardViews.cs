using Korvane.UI;

namespace Game.UI.Views.CollectibleCard;

/// <summary>What the card popup and the new-card reveal both show.</summary>
public interface ICollectibleCardDetails
{
    string CardKey { get; }

    string Rarity { get; }

    int Strength { get; }

    int Cost { get; }

    int Damage { get; }
}

/// <summary>The five variables of a card's detail screens, in their order.</summary>
internal static class CollectibleCardDetailBindings
{
    public static AutoViewVariableBinding[] Of(AutoViewBase view, Func<ICollectibleCardDetails> state) =>
    [
        view.Variable("card_key", () => state().CardKey, "white_knight"),
        view.Variable("rarity", () => state().Rarity, "1"),
        view.Variable("strength", () => state().Strength, 3),
        view.Variable("cost", () => state().Cost, 2),
        view.Variable("damage", () => state().Damage, 4),
    ];
}
