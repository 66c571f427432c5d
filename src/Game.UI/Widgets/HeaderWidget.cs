using Game.Domain;
using Game.Domain.Currencies;
using Game.Domain.StarLocks;
using Game.UI.Flows;
using Game.UI.Views;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets;

/// <summary>The strip at the top of the main menu and of the menus over it: coins, stars and the star-road progress.</summary>
public sealed class HeaderWidget : StatefulWidget
{
}

/// <summary>
/// The header's state. Coins and stars leave out what is still flying to their counters, so a
/// counter rises when a flying reward lands. Both taps start flows, so they obey the single-flow rule.
/// </summary>
public sealed class HeaderState(CurrenciesModel currencies, StarLocksModel starLocks, World world) : ViewState<HeaderWidget>, IHeaderState
{
    public override string View => UiConstants.Views.Header;

    public int Stars => currencies.Stars.AmountWithDelayedVisualization;

    public int BeginStars => starLocks.LastClaimedStars;

    public int TargetStars => starLocks.NextTargetStars;

    public int Coins => currencies.Coins.AmountWithDelayedVisualization;

    public bool ShowCoinsPlus => starLocks.IsAvailable(CoreConstants.Game.StarLocks.SHOP);

    public void OpenStarRoad() => world.InitiateFlow(new OpenStarRoadMenuFlow());

    public void OpenShop() => world.InitiateFlow(new OpenShopFlow());
}
