using Korvane.Platform.Screens;
using Korvane.Platform.UiHelpers;
using Xunit;

namespace Korvane.Foundation.Tests.Boot;

public sealed class BootScreenTreeTests
{
    [Fact]
    public void The_boot_mounts_its_navigators_in_a_screen_tree_that_the_frame_loop_lays_out()
    {
        var h = new BootHarness();
        h.Start().RunBoot();
        Assert.True(h.Boot.IsStarted, string.Join("\n", h.Logs.Errors));

        // Both navigators are states of the one tree, the system navigator outermost.
        var tree = h.Engine.Screens.Tree!;
        var system = h.Boot.SystemNavigatorKey.CurrentState!;
        var root = h.Boot.RootNavigatorKey.CurrentState!;
        Assert.Equal([system, root], h.Engine.Screens.Navigators);
        Assert.Same(tree, system.Context.Tree);
        Assert.Same(tree, root.Context.Tree);
        Assert.Contains(root.Node, tree.Canvas.DescendantsAndSelf());

        // The tree's input router is the touch helpers' event system while the tree runs.
        Assert.Same(h.Engine.Screens.Input, UiRaycastUtility.Current);

        // A screen pushed on the root navigator shows up in the tree and is laid out by the loop's frames.
        tree.CanvasSize = new(1080f, 1920f);
        _ = root.Push(new PageRoute(new RouteSettings("hello"), () => new Text("Hello")));
        h.Tick();
        var text = tree.Canvas.DescendantsAndSelf().Single(n => n.Get<TextComponent>()?.Text == "Hello");
        Assert.True(text.ActiveInHierarchy);
        Assert.Equal(1080f, text.ComputedRect.Width);

        // The tree ends with the boot: the navigators let go of their keys.
        h.Dispose();
        Assert.Null(h.Engine.Screens.Tree);
        Assert.Null(UiRaycastUtility.Current);
        Assert.Null(h.Boot.RootNavigatorKey.CurrentState);
        Assert.Null(h.Boot.SystemNavigatorKey.CurrentState);
    }
}
