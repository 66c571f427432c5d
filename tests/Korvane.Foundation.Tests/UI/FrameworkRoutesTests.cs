/*
 * Checks the framework routes on a ScreenTree: their durations, the curve of the scale-out
 * transition and the moments an overlay switches the main camera off and on. The nested Host
 * mounts a Navigator with one "main" page and steps time by hand, so a test pushes or pops a
 * route, runs frames of 0.01 s and then reads the state. RecordingCamera keeps the objects that
 * hold the camera off, and the camera is on again once that list is empty.
 */
using Korvane.Platform.Screens;
using Korvane.Routes;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

/// <summary>The main camera's off switch as the world keeps it: a set of disablers, keyed by object.</summary>
internal sealed class RecordingCamera : ICameraControl
{
    public List<object> Disablers { get; } = new();

    public bool IsOff => Disablers.Count > 0;

    public void AddDisabler(object disabler)
    {
        // Adding the same object twice keeps one entry, so a single RemoveDisabler releases it.
        if (!Disablers.Contains(disabler))
        {
            Disablers.Add(disabler);
        }
    }

    public void RemoveDisabler(object disabler) => Disablers.Remove(disabler);
}

public class FrameworkRoutesTests
{
    private const float Frame = 0.01f;

    private sealed class Host : IDisposable
    {
        public Host()
        {
            // Ticker, Camera and Key have initialisers, which run before this body, so they are
            // ready to use here.
            Tree = new ScreenTree(new StateProvider(), Ticker) { Camera = Camera };
            Tree.Mount(new Navigator(Key, "main", _ => new PageRoute(new RouteSettings("main"), () => new Empty())));
            Tree.Frame(0f);
        }

        public AnimationTicker Ticker { get; } = new();

        public RecordingCamera Camera { get; } = new();

        public GlobalKey<NavigatorState> Key { get; } = new("root");

        public ScreenTree Tree { get; }

        public NavigatorState Navigator => Key.CurrentState!;

        public void Run(float seconds)
        {
            // Rounding matters: a float quotient such as 0.3 / 0.01 may land just below 30, and a
            // plain cast would then drop a frame.
            for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            {
                Tree.Frame(Frame);
            }
        }

        public void Dispose() => Tree.Dispose();
    }

    private static ScaleOutOverlayRoute ScaleOut(string name, bool disableCamera = true) =>
        new("ui/Black Overlay View", new RouteSettings(name, ModalType.Popup), () => new Text(name), disableCamera);

    [Theory]
    [InlineData("fade", 0.3f, 0.4f)]
    [InlineData("slide_right", 0.2f, 0.2f)]
    [InlineData("slide_down", 0.15f, 0.15f)]
    [InlineData("slide_down_overlay", 0.15f, 0.15f)]
    [InlineData("scale_out_overlay", 0.25f, 0.15f)]
    public void Each_route_has_its_durations(string kind, float forward, float reverse)
    {
        var settings = new RouteSettings(kind);
        Func<Widget> page = () => new Empty();
        PageRoute route = kind switch
        {
            "fade" => new FadeRoute(settings, page, 0.3f, 0.4f),
            "slide_right" => new SlideRightRoute(settings, page, 0.2f, 0.2f),
            "slide_down" => new SlideDownRoute(settings, page),
            "slide_down_overlay" => new SlideDownOverlayRoute("ui/No Overlay View", settings, page, false),
            _ => ScaleOut(kind),
        };
        // The slide-down and scale-out routes are given no durations, so their figures come from
        // the routes themselves; the other two return what was passed in.
        Assert.Equal((forward, reverse), (route.TransitionDuration, route.ReverseTransitionDuration));
    }

    [Fact]
    public void The_scale_out_route_overshoots_going_in_and_shrinks_straight_going_out()
    {
        using var host = new Host();
        var route = ScaleOut("alert_TEST");
        host.Navigator.Push(route);
        host.Tree.Frame(0f);
        // The last child of the navigator's node belongs to the topmost route, and its first child
        // carries the transition.
        var transition = (CompositeTransitionState)host.Navigator.Node.Children[^1].Children[0].State!;
        Assert.Equal(0.8f, transition.Scale, 3);

        var forward = new List<float>();
        // 25 frames of 0.01 s fill the 0.25 s forward duration, so the last sample is the end
        // value 1 and the push task is complete.
        for (var i = 0; i < 25; i++)
        {
            host.Tree.Frame(Frame);
            forward.Add(transition.Scale);
        }

        Assert.True(route.PushTask.IsCompleted);
        Assert.True(forward.Max() > 1.05f, $"peak {forward.Max()}");
        Assert.Equal(1f, forward[^1], 4);

        host.Navigator.Pop();
        var reverse = new List<float>();
        // 15 frames fill the 0.15 s reverse duration, after which the route has left
        // ExitingRoutes.
        for (var i = 0; i < 15; i++)
        {
            host.Tree.Frame(Frame);
            reverse.Add(transition.Scale);
        }

        // Linear: equal steps of 0.2 / 15 down to 0.8, and the opacity with it.
        Assert.All(reverse.Zip(reverse.Skip(1)), pair => Assert.Equal(0.2f / 15f, pair.First - pair.Second, 3));
        Assert.Equal(0.8f, reverse[^1], 3);
        Assert.Empty(host.Navigator.ExitingRoutes);
    }

    [Fact]
    public void The_camera_goes_off_only_once_the_overlay_is_fully_shown_and_back_as_the_pop_starts()
    {
        using var host = new Host();
        host.Navigator.Push(ScaleOut("a"));
        // 0.24 s is one frame short of the 0.25 s transition, so the camera is still on; the next
        // frame completes it.
        host.Run(0.24f);
        Assert.False(host.Camera.IsOff);
        host.Run(0.01f);
        Assert.True(host.Camera.IsOff);

        host.Navigator.Pop();
        // No time passes in this frame: the release hangs on the start of the pop, not on its end.
        host.Tree.Frame(0f);
        Assert.False(host.Camera.IsOff);
    }

    [Fact]
    public void With_two_stacked_overlays_the_camera_returns_only_when_the_last_lets_go()
    {
        using var host = new Host();
        host.Navigator.Push(ScaleOut("a"));
        host.Run(0.3f);
        host.Navigator.Push(ScaleOut("b"));
        host.Run(0.3f);
        // Each overlay state registers itself as a disabler, so two overlays give two entries and
        // popping one still leaves the camera off.
        Assert.Equal(2, host.Camera.Disablers.Count);

        host.Navigator.Pop();
        host.Run(0.2f);
        Assert.True(host.Camera.IsOff);
        Assert.IsType<OverlayState>(Assert.Single(host.Camera.Disablers));

        host.Navigator.Pop();
        host.Tree.Frame(0f);
        Assert.False(host.Camera.IsOff);
    }

    [Fact]
    public void An_overlay_without_the_flag_leaves_the_camera_and_one_without_a_child_shows_an_empty_widget()
    {
        using var host = new Host();
        host.Navigator.Push(ScaleOut("a", disableCamera: false));
        host.Run(0.3f);
        Assert.False(host.Camera.IsOff);

        var bare = new OverlayWidget(ConstantAnimation.Shown, "ui/No Overlay View") { DisableCamera = true };
        host.Navigator.Push(new PageRoute(new RouteSettings("bare", ModalType.Popup), () => bare));
        // ConstantAnimation.Shown leaves no transition to wait for, so a frame of zero length is
        // enough to turn the camera off.
        host.Tree.Frame(0f);
        var overlay = (OverlayState)host.Navigator.Node.Children[^1].State!;
        Assert.Equal("Empty", overlay.Child.Node.Name);
        Assert.Equal("ui/No Overlay View", overlay.View);
        Assert.True(host.Camera.IsOff);

        // Disposing the tree while the overlay is up has to release the camera too. The using
        // declaration disposes the tree again at the end, so a second Dispose must be tolerated.
        host.Tree.Dispose();
        Assert.False(host.Camera.IsOff);
    }
}
