/*
 * Wraps a card as a selectable choice: a child panel draws the card, and the "select" event only
 * calls the state, so Selected is read back from there and not set here.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.Locations;

public interface ILocationNextBiomeState
{
    bool Selected { get; }

    State Card { get; }

    void Select();
}

public sealed class LocationNextBiomeView(ViewNode node, ViewPanel card) : AutoView<ILocationNextBiomeState>(node)
{
    protected override AutoViewVariableBinding[] Variables => [this.Variable("selected", () => State.Selected, true)];

    protected override AutoViewEventBinding[] Events => [this.Event("select", () => State.Select())];

    protected override void Render()
    {
        base.Render();
        card.Render(State.Card, link: false);
    }
}
