/*
 * Checks how routes animate, cover each other, return values and receive the back key. Tests of
 * timing and visibility mount a Navigator in a ScreenHost and step its frames of 0.01 seconds,
 * while tests of results and events use a bare NavigatorState. A pop gives its result at once, but
 * in a mounted navigator the popped route's node stays until its reverse duration has run.
 */
using Korvane.Platform.Screens;
using Xunit;

namespace Platform.Tests.Screens;

public class RouteTests
{
    /// <summary>
    /// The transition fades the page, so the alpha of the route's node tells how far its animation
    /// has come.
    /// </summary>
    private static PageRoute Faded(string name, float forward, float reverse, ModalType type = ModalType.FullScreen) =>
        new(new RouteSettings(name, type), () => new Text(name), forward, reverse, static (_, animation, page) => new CompositeTransition(animation) { Fade = true, Child = page });

    /// <summary>
    /// The builder ignores the name it is given and returns the supplied route. The key has a state
    /// only after mounting, so it is read last.
    /// </summary>
    private static NavigatorState Mount(ScreenHost host, Route first)
    {
        var key = new GlobalKey<NavigatorState>("root");
        host.Mount(new Navigator(key, "first", _ => first));
        return key.CurrentState!;
    }

    [Fact]
    public async Task A_route_runs_its_forward_and_reverse_durations_on_the_frame_clock()
    {
        using var host = ScreenHost.Bare();
        var navigator = Mount(host, Faded("main", 0f, 0f));
        var dialog = Faded("dialog", 0.25f, 0.15f, ModalType.Popup);
        var popped = navigator.Push(dialog);
        // A zero-length frame builds the dialog's node without using up any of its forward time.
        host.Frame(0f);
        var node = navigator.Node.Children[^1];

        // 24 of 25 frames give an alpha of about 0.96, and the push task is still open; the next
        // frame completes both.
        host.Run(0.24f);
        Assert.False(dialog.PushTask.IsCompleted);
        Assert.InRange(node.Get<CanvasGroupComponent>()!.Alpha, 0.9f, 0.99f);
        host.Run(0.01f);
        Assert.True(dialog.PushTask.IsCompleted);
        Assert.Equal(AnimationStatus.Completed, dialog.Animation!.Status);

        navigator.Pop("done");
        Assert.True(popped.IsCompletedSuccessfully);
        Assert.Equal("done", await popped);
        // The awaiting caller already has its value, while the route is kept among the exiting
        // ones to play its reverse animation.
        Assert.Same(dialog, Assert.Single(navigator.ExitingRoutes));
        // After 14 of 15 frames about 1/15, or 0.07, of the opacity is left. The fifteenth frame
        // removes the node and disposes its state.
        host.Run(0.14f);
        Assert.Contains(node, navigator.Node.Children);
        Assert.InRange(node.Get<CanvasGroupComponent>()!.Alpha, 0.01f, 0.1f);
        host.Run(0.01f);
        Assert.Empty(navigator.ExitingRoutes);
        Assert.DoesNotContain(node, navigator.Node.Children);
        Assert.True(node.State!.IsDisposed);
    }

    [Fact]
    public void A_fully_shown_full_screen_route_hides_the_routes_under_it_and_a_popup_does_not()
    {
        using var host = ScreenHost.Bare();
        var navigator = Mount(host, Faded("main", 0f, 0f));
        var main = navigator.Node.Children[0];

        navigator.Push(Faded("popup", 0.1f, 0.1f, ModalType.Popup));
        host.Run(0.2f);
        Assert.True(main.ActiveSelf);

        navigator.Push(Faded("menu", 0.1f, 0.1f));
        // Halfway through its 0.1 seconds the menu does not yet cover the screen, so main must
        // stay active; five more frames complete it and hide both main and the popup.
        host.Run(0.05f);
        Assert.True(main.ActiveSelf);
        host.Run(0.05f);
        Assert.False(main.ActiveSelf);
        Assert.False(navigator.Node.Children[1].ActiveSelf);

        navigator.Pop();
        // The routes below return as soon as the menu starts to leave, without waiting for its
        // reverse animation, so a zero-length frame is enough.
        host.Frame(0f);
        Assert.True(main.ActiveSelf);
    }

    private enum Answer
    {
        /// <summary>
        /// Zero is the enum's default, so None is what a mismatched result reads as, distinct from
        /// a real Yes.
        /// </summary>
        None = 0,
        Yes = 1,
    }

    [Fact]
    public async Task A_pop_value_of_the_wrong_type_reads_as_the_default()
    {
        var navigator = new NavigatorState();
        var typed = navigator.Push<Answer>(Faded("a", 0f, 0f));
        navigator.Pop(Answer.Yes);
        Assert.Equal(Answer.Yes, await typed);

        var wrong = navigator.Push<Answer>(Faded("b", 0f, 0f));
        // A value of another type does not fail the task: a string popped for an Answer gives
        // None, and below an int popped for a string gives null.
        navigator.Pop("not an answer");
        Assert.Equal(Answer.None, await wrong);

        var none = navigator.Push<string>(Faded("c", 0f, 0f));
        navigator.Pop(3);
        Assert.Null(await none);
    }

    [Fact]
    public void Route_changed_fires_on_every_push_and_pop()
    {
        var navigator = new NavigatorState();
        var seen = new List<string?>();
        // The event is raised within each push and pop, with no flush, and passes the new top
        // route, or null once the stack is empty.
        navigator.RouteChanged += route => seen.Add(route?.Name);
        navigator.Push(Faded("a", 0f, 0f));
        navigator.Push(Faded("b", 0f, 0f));
        navigator.Pop();
        navigator.Pop();
        Assert.Equal(new[] { "a", "b", "a", null }, seen);
    }

    [Fact]
    public void The_back_key_goes_only_to_the_top_routes_handler()
    {
        var navigator = new NavigatorState();
        var lower = 0;
        var bottom = Faded("bottom", 0f, 0f);
        bottom.BackAction = () => lower++;
        navigator.Push(bottom);
        navigator.Push(Faded("alert", 0f, 0f));

        // The alert has no handler, and the key is not passed down to the route beneath, so the
        // counter stays at 0 until the alert is popped.
        Assert.False(navigator.HandleBack());
        Assert.Equal(0, lower);
        navigator.Pop();
        Assert.True(navigator.HandleBack());
        Assert.Equal(1, lower);
    }

    [Fact]
    public void A_page_in_a_navigator_finds_it_through_its_context()
    {
        using var host = ScreenHost.Bare();
        var navigator = Mount(host, Faded("main", 0f, 0f));
        // The text sits beneath the transition that wraps the page, so the context lookup has to
        // climb past it to reach the navigator.
        var text = navigator.Node.Find("CompositeTransition/Text")!.State!;
        Assert.Same(navigator, text.Context.Navigator);
    }
}
