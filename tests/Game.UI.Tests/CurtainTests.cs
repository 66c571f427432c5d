/*
 * Plays the curtain's animation forward and back through the controller given to its route, and
 * checks the material's progress and the effect's switch. Frames must be run while the
 * controller's task is pending, because the host's ticker drives it.
 */
using Game.UI.Tests.Support;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests;

public sealed class CurtainTests : IDisposable
{
    private readonly GameScreens screens = new();

    public void Dispose() => screens.Dispose();

    [Fact]
    public async Task The_curtain_follows_its_flow_s_controller_and_stops_its_effect_while_it_covers_the_screen()
    {
        var host = screens.Host.ContentAssets(UiConstants.Views.AnimatedFadeScreen);
        var controller = new AnimationController(0.5f, ticker: host.Ticker);
        var route = NavigatorRoutes.PushAnimatedFadeScreen(host.Root, controller);
        host.Frames(2);
        var view = Assert.IsType<AnimatedFadeScreenView>(host.Binder.ViewOf(host.StateOf<OverlayState>()));
        Assert.Equal(new[] { "empty", "animated_fade_screen" }, host.RouteKeys);
        Assert.Equal((0f, true), (view.Material.GetFloat(AnimatedFadeScreenView.Progress), view.AnimatedFadeOn));

        var closing = controller.Forward();
        // Fifteen frames end near the middle of the animation. The wide range leaves room for the
        // exact frame on which it started.
        host.Frames(15);
        Assert.True(view.AnimatedFadeOn);
        Assert.InRange(view.Material.GetFloat(AnimatedFadeScreenView.Progress), 0.3f, 0.7f);
        host.Frames(30);
        await closing;
        // The effect goes off only once the curtain is fully closed, and is on again after the way
        // back.
        Assert.False(view.AnimatedFadeOn);

        var opening = controller.Reverse();
        host.Frames(40);
        await opening;
        Assert.True(view.AnimatedFadeOn);
        // Popping takes the route off the navigator, and its view is destroyed within the next two
        // frames.
        host.Root.Pop();
        host.Frames(2);
        Assert.True(route.IsPopped);
        Assert.True(view.IsDestroyed);
    }
}
