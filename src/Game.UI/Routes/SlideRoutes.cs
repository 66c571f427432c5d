using System.Numerics;
using Game.UI.Widgets;
using Korvane;
using Korvane.Platform.Screens;

namespace Game.UI.Routes;

/// <summary>
/// The menus' route: over a fading overlay the page fades in while it drops from 0.2 of its height
/// above, overshooting a little on the way in and going straight back on the way out; the close
/// footer fades and drops with it, the header stands still above both. 0.25 s in, 0.2 s out.
/// </summary>
public sealed class SlideDownCloseableOverlayWithHeaderRoute : PageRoute
{
    public const float ForwardDuration = 0.25f;
    public const float ReverseDuration = 0.2f;
    public const float Overshoot = 1.2f;

    public static readonly Curve BackOutEase = Curves.BackOut(Overshoot, 0f);

    private static readonly Vector2 SlideFrom = new(0f, -0.2f);

    private readonly string overlayView;
    private readonly bool showHeader;
    private readonly bool showCloseFooter;
    private readonly bool disableCamera;

    public SlideDownCloseableOverlayWithHeaderRoute(string overlayView, RouteSettings settings, Func<Widget> pageBuilder, bool showHeader, bool showCloseFooter, bool disableCamera)
        : base(settings, pageBuilder, ForwardDuration, ReverseDuration)
    {
        this.overlayView = overlayView ?? throw new ArgumentNullException(nameof(overlayView));
        this.showHeader = showHeader;
        this.showCloseFooter = showCloseFooter;
        this.disableCamera = disableCamera;
    }

    public string OverlayView => overlayView;

    public bool ShowHeader => showHeader;

    public bool ShowCloseFooter => showCloseFooter;

    public bool DisableCamera => disableCamera;

    public override Widget BuildContent() => BuildTransitions((IAnimation<float>?)Animation ?? ConstantAnimation.Shown, BuildPage());

    public Widget BuildTransitions(IAnimation<float> animation, Widget page)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentNullException.ThrowIfNull(page);
        var layers = new List<Widget>(3)
        {
            new CompositeTransition(animation)
            {
                Fade = true,
                Child = new CompositeTransition(new CurvedAnimation(animation, BackOutEase, Curves.Linear)) { PositionFrom = SlideFrom, PositionTo = Vector2.Zero, Child = page },
            },
        };
        if (showCloseFooter)
        {
            layers.Add(SlideOverlayTransitions.Footer(this, animation));
        }

        if (showHeader)
        {
            layers.Add(new HeaderWidget());
        }

        return new OverlayWidget(animation, overlayView) { DisableCamera = disableCamera, Child = new Stack { Children = layers } };
    }
}

/// <summary>The submenu's route: the page slides in from the right over a fading overlay, with the close footer.</summary>
public sealed class SlideRightCloseableOverlayRoute : PageRoute
{
    public SlideRightCloseableOverlayRoute(string overlayView, RouteSettings settings, Func<Widget> pageBuilder, float forwardDuration, float reverseDuration)
        : base(settings, pageBuilder, forwardDuration, reverseDuration, BuildSlideOverlayTransition(overlayView))
    {
    }

    public static RouteTransitionsBuilder BuildSlideOverlayTransition(string overlayView) =>
        SlideOverlayTransitions.Build(overlayView, withFooter: true);
}

/// <summary>The page slides in from the right over a fading overlay, without a footer.</summary>
public sealed class SlideRightOverlayRoute : PageRoute
{
    public SlideRightOverlayRoute(string overlayView, RouteSettings settings, Func<Widget> pageBuilder, float forwardDuration, float reverseDuration)
        : base(settings, pageBuilder, forwardDuration, reverseDuration, BuildSlideOverlayTransition(overlayView))
    {
    }

    public static RouteTransitionsBuilder BuildSlideOverlayTransition(string overlayView) =>
        SlideOverlayTransitions.Build(overlayView, withFooter: false);
}

internal static class SlideOverlayTransitions
{
    private static readonly Vector2 FromRight = new(1f, 0f);
    private static readonly Vector2 FromAbove = new(0f, -0.2f);

    public static RouteTransitionsBuilder Build(string overlayView, bool withFooter)
    {
        ArgumentNullException.ThrowIfNull(overlayView);
        return (route, animation, page) =>
        {
            Widget sliding = new CompositeTransition(animation) { PositionFrom = FromRight, PositionTo = Vector2.Zero, Child = page };
            return new OverlayWidget(animation, overlayView)
            {
                Child = withFooter ? new Stack { Children = [sliding, Footer(route, animation)] } : sliding,
            };
        };
    }

    /// <summary>
    /// The close footer, fading and dropping in with the route. Its close pops the route's own
    /// navigator inside a flow, so it does nothing while a flow that does not allow interruption runs.
    /// </summary>
    public static Widget Footer(Route route, IAnimation<float> animation) =>
        new CompositeTransition(animation)
        {
            Fade = true,
            PositionFrom = FromAbove,
            PositionTo = Vector2.Zero,
            Child = new CloseableFooterWidget { OnClose = () => route.Navigator?.PopInFlow() },
        };
}
