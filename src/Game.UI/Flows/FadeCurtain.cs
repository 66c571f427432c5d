using Korvane;
using Korvane.Platform.Frame;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Flows;

/// <summary>
/// The fade curtain the location-event visits close over the world before their screen and open
/// again after it. It lives on a lifetime nested in the application's: ending that lifetime stops
/// the curtain's animation, so a visit that fails leaves nothing running.
/// </summary>
internal sealed class FadeCurtain : IDisposable
{
    public const float Duration = 0.5f;

    private readonly LifetimeController lifetime;
    private readonly NavigatorState navigator;
    private readonly AnimationController controller;
    private Route? route;

    private FadeCurtain(Lifetime appLifetime, NavigatorState navigator)
    {
        lifetime = new LifetimeController(appLifetime);
        this.navigator = navigator;
        controller = new AnimationController(Duration, Duration, navigator.Context.Tree?.Ticker);
        lifetime.Lifetime.Register(controller.Stop);
    }

    /// <summary>Pushes the curtain on the root navigator and runs it until the screen is covered.</summary>
    public static async Task<FadeCurtain> Close(FlowContext context, Lifetime appLifetime)
    {
        var curtain = new FadeCurtain(appLifetime, context.Root());
        try
        {
            curtain.route = NavigatorRoutes.PushAnimatedFadeScreen(curtain.navigator, curtain.controller);
            await curtain.route.PushTask;
            await curtain.controller.Forward();
            return curtain;
        }
        catch
        {
            await curtain.Withdraw();
            throw;
        }
    }

    /// <summary>
    /// Closes every screen above the first one (the curtain's own route is among them), runs the
    /// curtain back and waits until its route has left the navigator.
    /// </summary>
    public async Task Open()
    {
        PopToFirst(navigator);
        await controller.Reverse();
        if (navigator.Count > 1)
        {
            navigator.Pop();
        }

        await Disposed();
        lifetime.Dispose();
    }

    /// <summary>
    /// After a failure: whatever the visit left above the first screen, the curtain included, is
    /// closed, so the player is back on the main screen and the location goes on.
    /// </summary>
    public async Task Withdraw()
    {
        if (route is { IsPopped: false })
        {
            PopToFirst(navigator);
            await Disposed();
        }

        lifetime.Dispose();
    }

    public void Dispose() => lifetime.Dispose();

    /// <summary>Pops while more than the first screen is stacked.</summary>
    public static void PopToFirst(NavigatorState navigator)
    {
        while (navigator.Count > 1)
        {
            navigator.Pop();
        }
    }

    private Task Disposed()
    {
        var shown = route;
        return shown is null || (shown.IsPopped && !navigator.ExitingRoutes.Contains(shown))
            ? Task.CompletedTask
            : Frames.WaitUntil(() => shown.IsPopped && !navigator.ExitingRoutes.Contains(shown));
    }
}
