/*
 * Pushes a debug list as a popup route into a ScreenHost and reads the resulting node tree: texts,
 * row positions, colours, taps and route keys. Show pushes the route and runs frames; Texts and
 * Tap then work on the laid-out nodes, so Show has to come first. The host is a field, shared by
 * the helpers and disposed after each test.
 */
using Korvane.Platform.Screens;
using Korvane.Routes;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

public sealed class DebugListTests : IDisposable
{
    private readonly ScreenHost host = new ScreenHost().ContentAssets(DebugListItemState.ViewAddress);

    public void Dispose() => host.Dispose();

    private Task<object?> Show(DebugListWidget list)
    {
        // The task from Push completes when the route is popped; it is handed back unawaited so
        // that a test can check it after a dismissal.
        var popped = host.Root.Push(new SlideDownRoute(new RouteSettings("debug_list", ModalType.Popup), () => list));
        host.Frames(20);
        return popped;
    }

    /// <summary>
    /// Inactive nodes are left out, and the order is that of the node search, which the
    /// header-first comparisons rely on.
    /// </summary>
    private List<string> Texts() => host.FindAll(n => n.Get<TextComponent>() is { } t && n.ActiveInHierarchy).Select(n => n.Get<TextComponent>()!.Text).ToList();

    private void Tap(ViewNode node)
    {
        host.Input.PointerDown(node.ComputedRect.Center);
        host.Input.PointerUp(node.ComputedRect.Center);
        host.Tick();
    }

    [Fact]
    public void Rows_follow_the_header_in_one_column_with_their_texts_and_colours_and_only_a_row_with_an_action_acts()
    {
        var taps = 0;
        var red = new Color(1f, 0f, 0f);
        var list = new DebugListWidget("UserData Selector");
        list.Items.Add(new DebugListItemWidget { PrimaryText = "empty", SecondaryText = "start from nothing", PrimaryTextColor = red, OnClick = () => taps++ });
        list.Items.Add(new DebugListItemWidget { PrimaryText = "rich", SecondaryText = "no action" });
        Show(list);

        Assert.Equal(new[] { "UserData Selector", "empty", "start from nothing", "rich", "no action" }, Texts());
        var rows = host.FindAll(n => n.Name == "DebugListItem View").ToList();
        Assert.Equal(2, rows.Count);
        // Y grows upwards here, so the earlier row has the larger Y.
        Assert.True(rows[0].ComputedRect.Y > rows[1].ComputedRect.Y, "the first row stands above the second");
        Assert.Equal(rows[0].ComputedRect.X, rows[1].ComputedRect.X);
        Assert.Equal(red, rows[0].Find("Primary")!.Get<TextComponent>()!.Color);
        Assert.Equal(Color.Black, rows[0].Find("Secondary")!.Get<TextComponent>()!.Color);

        // The row without an action goes first: the counter must still be 0 after it, so the later
        // 1 comes from the first row.
        Tap(rows[1]);
        Assert.Equal(0, taps);
        Tap(rows[0]);
        Assert.Equal(1, taps);
        // Running an action leaves the list open, its route still on top of "empty".
        Assert.Equal(new[] { "empty", "debug_list" }, host.RouteKeys);
    }

    [Fact]
    public void An_empty_list_shows_its_header_alone_and_dismissing_it_pops_its_route()
    {
        var popped = Show(new DebugListWidget("Features"));

        Assert.Equal(new[] { "Features" }, Texts());
        var dialog = host.StateOf<DismissibleDialogState>();
        Assert.True(dialog.Node.Children[0].ComputedRect.Height >= DebugListState.CollapsedHeight);

        dialog.Dismiss();
        host.Frames(20);

        Assert.True(popped.IsCompleted);
        Assert.Equal(new[] { "empty" }, host.RouteKeys);
    }
}
