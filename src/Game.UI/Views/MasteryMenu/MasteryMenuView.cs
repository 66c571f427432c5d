/*
 * Shows the mastery menu as two nested panels, powers and biomes, each rendered from its own child
 * state, and passes the info event to the state.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MasteryMenu;

public interface IMasteryMenuState
{
    State Powers { get; }

    State Biomes { get; }

    void ShowInfo();
}

public sealed class MasteryMenuView(ViewNode node, ViewPanel powers, ViewPanel biomes) : AutoView<IMasteryMenuState>(node)
{
    protected override AutoViewEventBinding[] Events => [this.Event("show_info", () => State.ShowInfo())];

    protected override void Render()
    {
        base.Render();
        // Neither panel is linked, so a new child widget does not render the menu again.
        powers.Render(State.Powers, link: false);
        biomes.Render(State.Biomes, link: false);
    }
}
