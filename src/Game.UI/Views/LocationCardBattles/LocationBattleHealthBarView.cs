/*
 * Publishes health and its maximum as two separate integers; no ratio or clamping happens here, so
 * whatever draws the bar receives both raw values.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.LocationCardBattles;

public interface ILocationBattleHealthBarState
{
    int Health { get; }

    int MaxHealth { get; }
}

public sealed class LocationBattleHealthBarView(ViewNode node) : AutoView<ILocationBattleHealthBarState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("health", () => State.Health, 8),
        this.Variable("max_health", () => State.MaxHealth, 10),
    ];
}
