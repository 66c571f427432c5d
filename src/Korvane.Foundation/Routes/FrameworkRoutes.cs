using System.Numerics;
using Korvane.Platform.Screens;

namespace Korvane.Routes;

/// <summary>A page route whose page fades with the route animation; durations from the caller.</summary>
public sealed class FadeRoute : PageRoute
{
    public static readonly RouteTransitionsBuilder Fade = static (_, animation, page) =>
        new CompositeTransition(animation) { Fade = true, Child = page };

    public FadeRoute(RouteSettings settings, Func<Widget> pageBuilder, float transitionDuration, float reverseTransitionDuration)
        : base(settings, pageBuilder, transitionDuration, reverseTransitionDuration, Fade)
    {
    }
}

/// <summary>A page route whose page slides in from one screen width to the right; opacity unchanged.</summary>
public sealed class SlideRightRoute : PageRoute
{
    public static readonly RouteTransitionsBuilder SlideRight = static (_, animation, page) =>
        new CompositeTransition(animation) { PositionFrom = new Vector2(1f, 0f), PositionTo = Vector2.Zero, Child = page };

    public SlideRightRoute(RouteSettings settings, Func<Widget> pageBuilder, float transitionDuration, float reverseTransitionDuration)
        : base(settings, pageBuilder, transitionDuration, reverseTransitionDuration, SlideRight)
    {
    }
}

/// <summary>A page route whose page fades in while sliding down from 0.2 of its height above, 0.15 s each way.</summary>
public sealed class SlideDownRoute : PageRoute
{
    public const float Duration = 0.15f;

    private static readonly RouteTransitionsBuilder SlideDown = static (_, animation, page) => SlideDownTransition(animation, page);

    public SlideDownRoute(RouteSettings settings, Func<Widget> pageBuilder)
        : base(settings, pageBuilder, Duration, Duration, SlideDown)
    {
    }

    /// <summary>The page's offset, relative to its size, at the start of the forward transition.</summary>
    public static Vector2 BeginOffset => new(0f, -0.2f);

    public static Vector2 EndOffset => Vector2.Zero;

    internal static Widget SlideDownTransition(IAnimation<float> animation, Widget page) =>
        new CompositeTransition(animation) { Fade = true, PositionFrom = BeginOffset, PositionTo = EndOffset, Child = page };
}

/// <summary>
/// The overlay routes: the page sits in an <see cref="OverlayWidget"/> whose backdrop fades with the
/// route and which may switch the world camera off while the page is fully shown.
/// </summary>
public abstract class OverlayRoute : PageRoute
{
    protected OverlayRoute(string overlayView, RouteSettings settings, Func<Widget> pageBuilder, bool disableCamera, float forward, float reverse, Func<IAnimation<float>, Widget, Widget> transition)
        : base(settings, pageBuilder, forward, reverse, (_, animation, page) => new OverlayWidget(animation, overlayView)
        {
            DisableCamera = disableCamera,
            Child = transition(animation, page),
        })
    {
        OverlayView = overlayView ?? throw new ArgumentNullException(nameof(overlayView));
        DisableCamera = disableCamera;
    }

    public string OverlayView { get; }

    public bool DisableCamera { get; }
}

/// <summary>The slide-down transition over an overlay, 0.15 s each way.</summary>
public sealed class SlideDownOverlayRoute : OverlayRoute
{
    public SlideDownOverlayRoute(string overlayView, RouteSettings settings, Func<Widget> pageBuilder, bool disableCamera)
        : base(overlayView, settings, pageBuilder, disableCamera, SlideDownRoute.Duration, SlideDownRoute.Duration, SlideDownRoute.SlideDownTransition)
    {
    }
}

/// <summary>
/// The page fades in while it scales from 0.8 to 1 over an overlay: 0.25 s forward through the
/// back-out easing with overshoot 3.5 (so it grows past 1 before it settles), 0.15 s back, linear.
/// </summary>
public sealed class ScaleOutOverlayRoute : OverlayRoute
{
    public const float ForwardDuration = 0.25f;
    public const float ReverseDuration = 0.15f;
    public const float StartScale = 0.8f;
    public const float Overshoot = 3.5f;

    public static readonly Curve BackOutEase = Curves.BackOut(Overshoot, 0f);

    public ScaleOutOverlayRoute(string overlayView, RouteSettings settings, Func<Widget> pageBuilder, bool disableCamera)
        : base(overlayView, settings, pageBuilder, disableCamera, ForwardDuration, ReverseDuration, ScaleOut)
    {
    }

    private static Widget ScaleOut(IAnimation<float> animation, Widget page) =>
        new CompositeTransition(animation)
        {
            Fade = true,
            ScaleFrom = StartScale,
            ScaleTo = 1f,
            ScaleAnimation = new CurvedAnimation(animation, BackOutEase, Curves.Linear),
            Child = page,
        };
}
