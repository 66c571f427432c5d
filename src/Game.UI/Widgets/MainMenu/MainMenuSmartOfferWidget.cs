using Game.Domain.Currencies;
using Game.Domain.Locations;
using Game.Domain.SmartOffers;
using Game.UI.Flows;
using Game.UI.Views.Advertisement;
using Game.UI.Widgets.Drops;
using Game.UI.Widgets.Locations;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MainMenu;

/// <summary>The time-limited offer of mineral items for watching an advertisement.</summary>
public sealed class MainMenuSmartOfferWidget : Widget
{
}

public sealed class MainMenuSmartOfferState : ViewState<MainMenuSmartOfferWidget>, IMainMenuSmartOfferState
{
    public const string Placement = "smart_offer";

    [Inject] private SmartOffersModel smartOffers = null!;
    [Inject] private World world = null!;
    private Computed<bool>? isOfferActive;
    private Computed<string>? mineralKey;
    private Computed<int>? mineralAmount;
    private Computed<float>? sliderValue;

    public override string View => UiConstants.Views.MainMenu.SmartOffer;

    public bool IsOfferActive => isOfferActive!.Value;

    public string MineralKey => mineralKey!.Value;

    public int MineralAmount => mineralAmount!.Value;

    public float SliderValue => sliderValue!.Value;

    public override void InitState()
    {
        isOfferActive = new Computed<bool>(Lifetime, () => smartOffers.IsOfferActive);
        mineralKey = new Computed<string>(Lifetime, () => smartOffers.MineralKey);
        mineralAmount = new Computed<int>(Lifetime, () => smartOffers.Amount);
        sliderValue = new Computed<float>(Lifetime, () => smartOffers.SliderTimer);
    }

    /// <summary>
    /// Starts the advertisement and withdraws the offer in the same tap: a tap refused because
    /// another flow runs still takes the offer away, so it can never be taken twice.
    /// </summary>
    public void Open()
    {
        world.InitiateFlow(new MineralRewardedFlow(Placement, MineralKey, MineralAmount, false));
        smartOffers.IsOfferActive = false;
        smartOffers.NeedSetData = false;
    }
}
