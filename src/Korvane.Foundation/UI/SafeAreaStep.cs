using Korvane.Platform.Frame;
using Korvane.Platform.Screens;

namespace Korvane.UI;

/// <summary>
/// The safe-area filters' per-frame check over a screen tree: every active filter compares the
/// screen's safe rectangle (<see cref="ScreenSafeArea.Screen"/>, which the host keeps as the
/// window's) with the one it last saw, and lays its node out again only when it changed. Runs
/// before the tree's layout, so a turn or a resize shows in the same frame.
/// </summary>
public sealed class SafeAreaStep(ScreenTree tree) : IFrameStep
{
    public void Run(in FrameTime time) => Visit(tree.Canvas);

    /// <summary>Runs the check of every active filter under <paramref name="node"/>; allocates nothing.</summary>
    public static void Visit(ViewNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!node.ActiveSelf)
        {
            return;
        }

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is SafeAreaFilter { Enabled: true } filter)
            {
                filter.Update();
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i]);
        }
    }
}
