/*
 * Publishes the blacksmith's key as a variable and hands the nested Recipes state to a child
 * panel; the offers pass through unread, so their layout is decided below this view.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.LocationBlacksmith;

public interface ILocationBlacksmithScreenState
{
    string BlacksmithKey { get; }

    State Recipes { get; }
}

public sealed class LocationBlacksmithScreenView(ViewNode node, ViewPanel recipesPanel) : AutoView<ILocationBlacksmithScreenState>(node)
{
    protected override AutoViewVariableBinding[] Variables => [this.Variable("blacksmith_key", () => State.BlacksmithKey, "basic")];

    protected override void Render()
    {
        base.Render();
        recipesPanel.Render(State.Recipes, link: false);
    }
}
