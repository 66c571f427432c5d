/*
 * Checks the rectangles, offsets and opacities that the layout widgets produce on a canvas of
 * known size. The static tests mount a tree through Host and compare node rectangles, flipped by
 * TopDown to measure from the top edge. Mounting already runs a zero-length frame, so these first
 * readings need no frame of their own. The tests of scrolling, fading and tab movement then change
 * a controller or an atom and step the frames by hand before they look again.
 */
using System.Numerics;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Xunit;

namespace Platform.Tests.Screens;

public class LayoutTests
{
    /// <summary>
    /// An explicit key wins over the name; with neither, the box has no key and can only be told
    /// apart by its position.
    /// </summary>
    private static Container Box(float width, float height, string? name = null, WidgetKey? key = null) =>
        new() { Width = width, Height = height, Key = key ?? (name is null ? null : new ValueKey<string>(name)) };

    /// <summary>Rectangles as (x, y from the top, width, height) of the canvas, for readable expectations.</summary>
    private static (float X, float Top, float W, float H) TopDown(ViewNode node, float canvasHeight) =>
        (node.ComputedRect.X, canvasHeight - node.ComputedRect.Top, node.ComputedRect.Width, node.ComputedRect.Height);

    /// <summary>
    /// The canvas size has to be set before mounting, because the mount runs the frame whose layout
    /// the callers read straight away.
    /// </summary>
    private static ScreenHost Host(Widget root, Vector2 canvas)
    {
        var host = ScreenHost.Bare();
        host.Tree.CanvasSize = canvas;
        host.Mount(root);
        return host;
    }

    [Fact]
    public void A_column_stacks_its_children_from_the_top_and_a_row_centres_them_on_its_cross_axis()
    {
        // The row takes the height of its tallest child, 80, and the full width of 1000. Its
        // children need 300, so the 700 left over puts the first at x 350, and a height of 50
        // centred in 80 gives it a top of 15. The title follows at 80 + 10 of spacing = 90.
        using var host = Host(new Column
        {
            Spacing = 10f,
            Children = new Widget[]
            {
                new Row { MainAxisAlignment = MainAxisAlignment.Center, MainAxisSize = MainAxisSize.Max, Children = new Widget[] { Box(100, 50), Box(200, 80) } },
                new Text("title") { Height = 40f },
            },
        }, new Vector2(1000, 1000));
        var column = host.Tree.RootState!.Node;
        var row = column.Children[0];

        Assert.Equal((0f, 0f, 1000f, 80f), TopDown(row, 1000));
        Assert.Equal((350f, 15f, 100f, 50f), TopDown(row.Children[0], 1000));
        Assert.Equal((450f, 0f, 200f, 80f), TopDown(row.Children[1], 1000));
        Assert.Equal((0f, 90f, 1000f, 40f), TopDown(column.Children[1], 1000));
    }

    [Fact]
    public void A_grid_flow_fills_lines_within_its_cross_extent_centred_and_obeys_its_line_limit()
    {
        // A fourth cell would need 4 * 200 + 3 * 10 = 830, past the extent of 750, so the extent
        // and the item limit both end the first line at three cells.
        using var host = Host(new GridFlow
        {
            MaxCrossAxisExtent = 750f,
            MaxItemsPerLine = 3,
            CrossSpacing = 10f,
            MainSpacing = 20f,
            Children = Enumerable.Range(0, 5).Select(_ => (Widget)Box(200, 100)).ToArray(),
        }, new Vector2(1080, 1920));
        var cells = host.Tree.RootState!.Node.Children;

        // 3 cells of 200 with two gaps of 10 = 620, centred in 1080.
        Assert.Equal((230f, 0f, 200f, 100f), TopDown(cells[0], 1920));
        // The third cell starts two steps of 210 after the first: 230 + 420 = 650.
        Assert.Equal((650f, 0f, 200f, 100f), TopDown(cells[2], 1920));
        // The second line is centred by itself: two cells and a gap take 410, so it starts at
        // (1080 - 410) / 2 = 335, and its top is one cell plus the main spacing, 100 + 20.
        Assert.Equal((335f, 120f, 200f, 100f), TopDown(cells[3], 1920));
        Assert.Equal((545f, 120f, 200f, 100f), TopDown(cells[4], 1920));
    }

    [Fact]
    public void A_line_break_rule_starts_lines_where_it_says()
    {
        // The rule is true for index 1 only, so cell 1 opens the second line and cell 2 stays
        // beside it, both with a top of 100.
        using var host = Host(new GridFlow
        {
            LineBreak = static (index, _, _) => index == 1,
            Children = Enumerable.Range(0, 3).Select(_ => (Widget)Box(100, 100)).ToArray(),
        }, new Vector2(1000, 1000));
        var cells = host.Tree.RootState!.Node.Children;
        Assert.Equal(0f, TopDown(cells[0], 1000).Top);
        Assert.Equal(100f, TopDown(cells[1], 1000).Top);
        Assert.Equal(100f, TopDown(cells[2], 1000).Top);
    }

    [Fact]
    public void A_scrolling_grid_moves_by_its_controller_and_keeps_the_sticky_child_at_the_bottom_edge()
    {
        var controller = new ScrollController();
        var sticky = new ValueKey<string>("next");
        // Ten cells of 100 make 1000 of content in a view of 500, which leaves 500 to scroll. The
        // sticky cell is the ninth, whose natural top of 800 lies below the view.
        using var host = Host(new GridFlow
        {
            Scrolling = true,
            MaxItemsPerLine = 1,
            StickyMode = StickyMode.Bottom,
            StickyKey = sticky,
            Controller = controller,
            Children = Enumerable.Range(0, 10).Select(i => (Widget)Box(100, 100, key: i == 8 ? sticky : new ValueKey<int>(i))).ToArray(),
        }, new Vector2(500, 500));
        var cells = host.Tree.RootState!.Node.Children;

        Assert.Equal(500f, controller.MaxOffset);
        // Pinned to the bottom edge, the sticky cell sits at 500 - 100 = 400, while the cell after
        // it keeps its natural top of 900.
        Assert.Equal(400f, TopDown(cells[8], 500).Top);
        Assert.Equal(900f, TopDown(cells[9], 500).Top);

        controller.ScrollBy(450f);
        host.Frame();
        // At offset 450 the natural position of the sticky cell is 800 - 450 = 350, which is above
        // the pinned one, so it scrolls with the others again. Cell 4 is then at 400 - 450 = -50.
        Assert.Equal(350f, TopDown(cells[8], 500).Top);
        Assert.Equal(0f, TopDown(cells[4], 500).Top + 50f);

        // 450 + 1000 would pass the end, so the offset stops at 500; the controller clamps in the
        // call itself, before another frame runs.
        controller.ScrollBy(1000f);
        Assert.Equal(500f, controller.Offset);
    }

    [Fact]
    public void A_dismissible_dialog_is_at_least_its_collapsed_height_and_dismisses_through_its_callback()
    {
        var dismissed = 0;
        using var host = Host(new DismissibleDialog { OnDismiss = () => dismissed++, Child = Box(100, 120) }, new Vector2(1080, 1920));
        var dialog = (DismissibleDialogState)host.Tree.RootState!;
        // The child is only 120 high, yet the panel measures 300 and rests on the bottom edge:
        // 1920 - 300 = 1620.
        Assert.Equal((0f, 1620f, 1080f, 300f), TopDown(dialog.Node.Children[0], 1920));

        // No frame runs between the call and the check, so the callback has to be invoked from
        // within Dismiss.
        dialog.Dismiss();
        Assert.Equal(1, dismissed);
    }

    [Fact]
    public void An_animated_switcher_fades_the_old_child_out_while_the_new_fades_in()
    {
        var second = new Atom<bool>(false);
        using var host = ScreenHost.Bare();
        host.Provider.Register(typeof(Switching), () => new SwitchingState());
        host.Mount(new Switching(second));
        var switcher = (AnimatedSwitcherState)host.Tree.RootState!.Node.Children[0].State!;
        Assert.Equal(1, switcher.ShownCount);

        second.Value = true;
        host.Run(0.1f);
        Assert.Equal(2, switcher.ShownCount);
        var alphas = switcher.Node.Children.Select(n => n.Get<CanvasGroupComponent>()!.Alpha).ToArray();
        // The switch starts in the frame of the change, so nine of the ten frames have moved it.
        Assert.Equal(0.55f, alphas[0], 2);
        Assert.Equal(0.45f, alphas[1], 2);

        // Ten more frames bring the count to 19 steps of 0.05, and the single extra frame makes
        // the twentieth, after which the old child is gone.
        host.Run(0.1f);
        host.Frame();
        Assert.Equal(1, switcher.ShownCount);
        Assert.Equal("Text", switcher.Node.Children[0].Children[0].Name);
    }

    private sealed class Switching(Atom<bool> second) : Widget
    {
        public Atom<bool> Second { get; } = second;
    }

    private sealed class SwitchingState : BuilderState<Switching>
    {
        /// <summary>
        /// Reading the atom inside Build is what makes this state rebuild when the test writes it.
        /// The two children are of different widget types, so the node name can show which one is
        /// left.
        /// </summary>
        public override Widget Build() => new AnimatedSwitcher { Child = Widget.Second.Value ? new Text("b") : Box(10, 10) };
    }

    [Fact]
    public void A_cross_fade_and_paged_tabs_move_over_their_durations()
    {
        using var host = ScreenHost.Bare();
        using var scope = new LifetimeController();
        // The controller runs on the host's ticker, so its animation moves only when the test
        // steps a frame.
        var tabs = new TabController(3, scope.Lifetime, ticker: host.Ticker);
        host.Mount(new PagedTabs(tabs) { Children = new Widget[] { Box(1, 1), Box(1, 1), Box(1, 1) } });
        var pages = host.Tree.RootState!.Node.Children;
        Assert.Equal(new[] { true, false, false }, pages.Select(p => p.ActiveSelf));

        var moved = tabs.AnimateTo(1);
        host.Frame();
        Assert.True(tabs.IsAnimating);
        // While the move is under way both the page being left and the page being entered are
        // active; once it ends only the target is.
        Assert.Equal(new[] { true, true, false }, pages.Select(p => p.ActiveSelf));
        host.Run(0.2f);
        Assert.True(moved.IsCompleted);
        Assert.False(tabs.IsAnimating);
        Assert.Equal(1f, tabs.Position);
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.ActiveSelf));
        // Valid indexes for three tabs are 0 to 2, and a bad one throws from the call itself, not
        // through the returned task.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = tabs.AnimateTo(3); });
    }
}
