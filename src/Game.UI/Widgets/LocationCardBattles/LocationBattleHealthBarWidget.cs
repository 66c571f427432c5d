/*
 * Gives the health bar view the current and maximum health of one battle side, both read straight
 * from the player model held by the widget.
 */
using Game.Domain.Models.LocationCardBattles;
using Game.UI.Views.LocationCardBattles;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.LocationCardBattles;

/// <summary>
/// The side is chosen by the model passed in; a null model is rejected on construction.
/// </summary>
public sealed class LocationBattleHealthBarWidget(LocationCardBattleBattlePlayerModel playerModel) : Widget
{
    public LocationCardBattleBattlePlayerModel PlayerModel { get; } = playerModel ?? throw new ArgumentNullException(nameof(playerModel));
}

public sealed class LocationBattleHealthBarState : ViewState<LocationBattleHealthBarWidget>, ILocationBattleHealthBarState
{
    public override string View => UiConstants.Views.LocationCardBattles.LocationBattleHealthBar;

    // The side's model keeps it at 0 or above, offset included.
    public int Health => Widget.PlayerModel.Health;

    public int MaxHealth => Widget.PlayerModel.MaxHealth;
}
