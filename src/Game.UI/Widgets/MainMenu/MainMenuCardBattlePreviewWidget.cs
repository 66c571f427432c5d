/*
 * Feeds the card battle preview with the key, win coins and win counts of whichever battle the
 * model holds as current, and starts an info flow on a tap. The right panel builds this widget
 * only while the card battle event exists and is available, so no such check is made here.
 */
using Game.Domain.Models.LocationCardBattles;
using Game.Domain.Locations;
using Game.Domain.SmartOffers;
using Game.Domain.TimedEvents;
using Game.UI.Flows;
using Game.UI.Views.Advertisement;
using Game.UI.Views.MainMenu;
using Game.UI.Widgets.Locations;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.MainMenu;

/// <summary>The current card battle: its win reward and the wins so far; a tap explains card battles.</summary>
public sealed class MainMenuCardBattlePreviewWidget : Widget
{
}

public sealed class MainMenuCardBattlePreviewState : ViewState<MainMenuCardBattlePreviewWidget>, IMainMenuCardBattlePreviewState
{
    [Inject] private LocationCardBattlesModel cardBattles = null!;
    [Inject] private World world = null!;

    public override string View => UiConstants.Views.MainMenu.CardBattlePreview;

    /// <summary>
    /// Read from the model on each access rather than stored, so the values below follow a change
    /// of battle without a new widget.
    /// </summary>
    public LocationCardBattleModel Current => cardBattles.Current;

    public string CardBattleKey => Current.Key;

    public int WinCoins => Current.WinCoins;

    public int CurrentWins => Current.CurrentWins;

    public int RequiredWins => Current.RequiredWins;

    public void Info() => world.InitiateFlow(new ShowCardBattlePreviewInfoFlow());

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());
}
