/*
 * Drives the drop screen: type and key are bound as variables, the claim event calls Claim on the
 * state, and Render draws the drops into their own panel.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Drops;

public interface IDropScreenState
{
    string DropType { get; }

    string DropKey { get; }

    /// <summary>
    /// A single State stands for all the drops, so their layout is decided there.
    /// </summary>
    State Drops { get; }

    void Claim();
}

public sealed class DropScreenView(ViewNode node, ViewPanel dropsPanel) : AutoView<IDropScreenState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("drop_type", () => State.DropType, "congratulations"),
        this.Variable("drop_key", () => State.DropKey, "daily_reward"),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("claim", () => State.Claim())];

    protected override void Render()
    {
        base.Render();
        dropsPanel.Render(State.Drops, link: false);
    }
}
