using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets;

/// <summary>
/// A view state that holds child states. The state provider initialises a state before the state
/// is placed in its tree, and children made then would be made outside the tree (no view, no
/// animation clock). So the children are made once, at the state's first render, where the state
/// already knows its tree.
/// </summary>
public abstract class ViewStateWithChildren<TWidget> : ViewState<TWidget>
    where TWidget : Widget
{
    private bool childrenCreated;

    /// <summary>Makes the child holders (and what else needs the tree); runs once, untracked.</summary>
    protected abstract void CreateChildren();

    protected override void Render()
    {
        if (!childrenCreated)
        {
            childrenCreated = true;
            using (Reactive.Untracked())
            {
                CreateChildren();
            }
        }

        base.Render();
    }
}
