/*
 * Binds one card exchange offer to its node: the amounts and the exchange flag go out as named
 * variables, the "exchange" event comes back as a call to the state, and the two card faces are
 * drawn by child panels.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.LocationBlacksmith;

public interface ILocationBlacksmithRecipeState
{
    State CardFrom { get; }

    State CardTo { get; }

    bool CanExchange { get; }

    int CurrentCardAmountFrom { get; }

    int RequiredCardAmountFrom { get; }

    int RequiredCardAmountTo { get; }

    void Exchange();
}

/// <summary>One offer row; the two card faces show in the <c>cardFrom</c> and <c>cardTo</c> slots.</summary>
public sealed class LocationBlacksmithRecipeView(ViewNode node, ViewPanel cardFrom, ViewPanel cardTo) : AutoView<ILocationBlacksmithRecipeState>(node)
{
    /// <summary>
    /// Each lambda reads State when it is invoked, so a binding follows the state of that moment,
    /// not the one present when the array was built.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("required_card_amount_from", () => State.RequiredCardAmountFrom, 3),
        this.Variable("required_card_amount_to", () => State.RequiredCardAmountTo, 1),
        this.Variable("current_card_amount_from", () => State.CurrentCardAmountFrom, 4),
        this.Variable("can_exchange", () => State.CanExchange, true),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("exchange", () => State.Exchange())];

    protected override void Render()
    {
        base.Render();
        cardFrom.Render(State.CardFrom, link: false);
        cardTo.Render(State.CardTo, link: false);
    }
}
