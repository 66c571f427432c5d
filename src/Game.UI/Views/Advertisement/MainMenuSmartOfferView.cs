/*
 * Connects the main menu's smart offer asset to its state: four named variables carry the offer's
 * values out, and the asset's "open" event calls Open on the state.
 */
using Game.UI.Views.Advertisement;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Advertisement;

public interface IMainMenuSmartOfferState
{
    bool IsOfferActive { get; }

    string MineralKey { get; }

    int MineralAmount { get; }

    float SliderValue { get; }

    void Open();
}

public sealed class MainMenuSmartOfferView(ViewNode node) : AutoView<IMainMenuSmartOfferState>(node)
{
    /// <summary>
    /// The lambdas read State when they run, so no offer value is fixed while this array is built.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("mineral_key", () => State.MineralKey, "wood"),
        this.Variable("mineral_amount", () => State.MineralAmount, 25),
        this.Variable("is_offer_active", () => State.IsOfferActive, true),
        this.Variable("slider_value", () => State.SliderValue, 0.6f),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("open", () => State.Open())];
}
