using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.CollectibleCard;

public interface ICollectibleCardPreviewState
{
    string CollectibleCardKey { get; }

    string Rarity { get; }

    bool CostVisible { get; }

    bool StrengthVisible { get; }

    bool DamageVisible { get; }

    int Cost { get; }

    int Strength { get; }

    int Damage { get; }
}

/// <summary>What the card popup and the new-card reveal both show.</summary>
public interface ICollectibleCardDetails
{
    string CardKey { get; }

    string Rarity { get; }

    int Strength { get; }

    int Cost { get; }

    int Damage { get; }
}

public interface ICollectibleCardState : ICollectibleCardDetails
{
    void OnClose();
}

public interface INewCollectibleCardViewState : ICollectibleCardDetails
{
    void ClaimNewCard();
}

/// <summary>The card face; taps on it belong to the view that embeds it.</summary>
public sealed class CollectibleCardPreviewView(ViewNode node) : AutoView<ICollectibleCardPreviewState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("card_key", () => State.CollectibleCardKey, "white_knight"),
        this.Variable("rarity", () => State.Rarity, "1"),
        this.Variable("cost", () => State.Cost, 2),
        this.Variable("strength", () => State.Strength, 3),
        this.Variable("damage", () => State.Damage, 4),
        this.Variable("cost_visible", () => State.CostVisible, true),
        this.Variable("strength_visible", () => State.StrengthVisible, true),
        this.Variable("damage_visible", () => State.DamageVisible, true),
    ];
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

public sealed class CollectibleCardView(ViewNode node) : AutoView<ICollectibleCardState>(node)
{
    protected override AutoViewVariableBinding[] Variables => CollectibleCardDetailBindings.Of(this, () => State);

    protected override AutoViewEventBinding[] Events => [this.Event("on_close", () => State.OnClose())];
}

public sealed class NewCollectibleCardView(ViewNode node) : AutoView<INewCollectibleCardViewState>(node)
{
    protected override AutoViewVariableBinding[] Variables => CollectibleCardDetailBindings.Of(this, () => State);

    protected override AutoViewEventBinding[] Events => [this.Event("on_click", () => State.ClaimNewCard())];
}
