using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MasteryMenu;

public interface IMasteryMenuMineralState
{
    string MineralKey { get; }

    int Level { get; }

    int MaxLevel { get; }

    int CoinsReward { get; }

    State Button { get; }

    /// <summary>Set by the view: fires the asset's "on_upgraded" event; null while no view is bound.</summary>
    Action? OnMineralUpgraded { set; }
}

public sealed class MasteryMenuMineralView(ViewNode node, ViewPanel buttonViewPanel) : AutoView<IMasteryMenuMineralState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("mineral_key", () => State.MineralKey, "wood"),
        // Read once: the upgrade sequence re-reads them when the new level is shown.
        this.Variable("level", () => State.Level, 1, AutoViewSyncMode.Once),
        this.Variable("max_level", () => State.MaxLevel, 99),
        this.Variable("coins_reward", () => State.CoinsReward, 10, AutoViewSyncMode.Once),
    ];

    protected override AutoViewEventBinding[] Events => [this.EventInvoker("on_upgraded", action => State.OnMineralUpgraded = action)];

    protected override void Render()
    {
        base.Render();
        buttonViewPanel.Render(State.Button, link: false);
    }
}
