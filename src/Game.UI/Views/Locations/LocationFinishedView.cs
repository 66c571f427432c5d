/*
 * Shows the end of a location: the current and next biome keys go out as variables, the "continue"
 * event calls the state, and the nested NextBiomes state is rendered by a child panel.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Locations;

public interface ILocationFinishedState
{
    string CurrentBiomeKey { get; }

    string NextBiomeKey { get; }

    State NextBiomes { get; }

    void Continue();
}

public sealed class LocationFinishedView(ViewNode node, ViewPanel nextBiomesPanel) : AutoView<ILocationFinishedState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("current_biome_key", () => State.CurrentBiomeKey, "pine_grove"),
        this.Variable("next_biome_key", () => State.NextBiomeKey, "pine_grove"),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("continue", () => State.Continue())];

    /// <summary>
    /// NextBiomes is passed on unread, so it reaches the screen by a separate path from the
    /// NextBiomeKey variable.
    /// </summary>
    protected override void Render()
    {
        base.Render();
        nextBiomesPanel.Render(State.NextBiomes, link: false);
    }
}
