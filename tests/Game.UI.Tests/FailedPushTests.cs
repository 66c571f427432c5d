using Game.UI.Routes;
using Game.UI.Tests.Support;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests;

/// <summary>A screen whose page cannot be built never stays on its navigator.</summary>
public sealed class FailedPushTests
{
    /// <summary>A page no state is registered for, as a screen whose state a build left out.</summary>
    private sealed class UnbuiltPage : Widget;

    [Fact]
    public async Task A_menu_whose_page_cannot_be_built_fails_its_push_and_the_screen_under_it_keeps_the_pointer()
    {
        using var screens = new GameScreens();
        var host = screens.Host;
        var clicks = 0;
        _ = host.Root.Push(new PageRoute(new RouteSettings("main_menu"), static () => new Container { Color = Color.White }));
        host.Frames(2);
        host.Get("Container").Add(new ButtonComponent()).OnClick += () => clicks++;
        var nodes = host.Tree.Canvas.DescendantsAndSelf().Count();

        // Step: the menu's push throws at once, naming the widget, and its waiters learn it too.
        var route = new SlideDownCloseableOverlayWithHeaderRoute(UiConstants.Views.BlackOverlay, new RouteSettings("shop_menu"), static () => new UnbuiltPage(), showHeader: false, showCloseFooter: false, disableCamera: false);
        var error = Assert.Throws<InvalidOperationException>(() => { _ = host.Root.Push(route); });
        Assert.Contains(nameof(UnbuiltPage), error.Message, StringComparison.Ordinal);
        await Assert.ThrowsAsync<InvalidOperationException>(() => route.PopTask);

        // Step: nothing of it is left: the stack, the nodes and the clicks are the main menu's.
        host.Frames(30);
        Assert.Equal(["empty", "main_menu"], host.RouteKeys);
        Assert.Equal(nodes, host.Tree.Canvas.DescendantsAndSelf().Count());
        host.Click("Container");
        Assert.Equal(1, clicks);
    }
}
