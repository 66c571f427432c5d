using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views;

public interface ISubmenuState
{
    State Buttons { get; }

    void Close();
}

/// <summary>The submenu's view: no variables of its own; the button column shows in its panel.</summary>
public sealed class SubmenuView(ViewNode node, ViewPanel buttons) : AutoView<ISubmenuState>(node)
{
    protected override AutoViewEventBinding[] Events => [this.Event("close", () => State.Close())];

    protected override void Render()
    {
        base.Render();
        buttons.Render(State.Buttons, link: false);
    }
}
