using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.LocationEvents;

public interface ILocationChestScreenViewState
{
    string UnlockCurrencyKey { get; }

    int UnlockCost { get; }

    int UnlockCurrencyAmount { get; }

    bool CanUnlockWithAd { get; }

    bool IsMegaChest { get; }

    void Claim();

    void WatchAdWithClaim();
}

public sealed class LocationChestScreenView(ViewNode node) : AutoView<ILocationChestScreenViewState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("unlock_currency_key", () => State.UnlockCurrencyKey, "coins"),
        this.Variable("unlock_cost", () => State.UnlockCost, 1),
        this.Variable("unlock_currency_amount", () => State.UnlockCurrencyAmount, 3),

        // "Open" with too few keys would close the popup on a claim that cannot be paid, and the
        // chest would be lost; the button waits until the keys are held.
        this.Variable("can_unlock", () => State.UnlockCurrencyAmount >= State.UnlockCost, true),
        this.Variable("can_unlock_with_ad", () => State.CanUnlockWithAd, true),
        this.Variable("is_mega_chest", () => State.IsMegaChest, false),
    ];

    protected override AutoViewEventBinding[] Events =>
    [
        this.Event("claim", () => State.Claim()),
        this.Event("watchAdWithClaim", () => State.WatchAdWithClaim()),
    ];
}
