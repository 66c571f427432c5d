namespace Korvane.Platform.Screens;

public enum ModalType
{
    FullScreen = 0,
    Popup = 1,
}

/// <summary>A route's name (its key in analytics and tests) and how it covers the screen.</summary>
public sealed record RouteSettings(string Name, ModalType ModalType = ModalType.FullScreen)
{
    public bool IsPopup => ModalType == ModalType.Popup;
}

/// <summary>
/// One entry of a navigator's stack. Its push task completes when the route is fully shown, its
/// pop task, with the pop value, when the route leaves the stack.
/// </summary>
public abstract class Route
{
    private readonly TaskCompletionSource<object?> popped = new();
    private readonly TaskCompletionSource pushed = new();

    protected Route(RouteSettings settings)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public RouteSettings Settings { get; }

    public string Name => Settings.Name;

    /// <summary>The navigator that holds the route, or null before push and after pop.</summary>
    public NavigatorState? Navigator { get; internal set; }

    public bool IsPopped => popped.Task.IsCompleted;

    /// <summary>Completes with the pop value when the route is popped.</summary>
    public Task<object?> PopTask => popped.Task;

    /// <summary>Completes when the route's forward transition has ended (at once without one).</summary>
    public Task PushTask => pushed.Task;

    /// <summary>The route's animation: 0 hidden, 1 fully shown. Made when the route is pushed.</summary>
    public AnimationController? Animation { get; private set; }

    /// <summary>What the back key does while this route is on top; null leaves the back key unhandled.</summary>
    public Action? BackAction { get; set; }

    public virtual float TransitionDuration => 0f;

    public virtual float ReverseTransitionDuration => 0f;

    /// <summary>The holder of the route's page in its navigator, while the page is in the tree.</summary>
    internal ChildState? Page { get; set; }

    /// <summary>Lets the back key pop this route.</summary>
    public Route PopOnBack()
    {
        BackAction = () => Navigator?.Pop();
        return this;
    }

    /// <summary>The widget the navigator shows for this route, transitions included; built once per push.</summary>
    public abstract Widget BuildContent();

    internal AnimationController CreateAnimation(AnimationTicker ticker)
    {
        Animation = new AnimationController(TransitionDuration, ReverseTransitionDuration, ticker);
        return Animation;
    }

    internal void CompletePop(object? result) => popped.TrySetResult(result);

    internal void CompletePush() => pushed.TrySetResult();

    /// <summary>The route could not be shown: both its push and its pop fail with <paramref name="error"/>.</summary>
    internal void Fail(Exception error)
    {
        pushed.TrySetException(error);
        popped.TrySetException(error);
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}

/// <summary>Wraps a route's page in its transitions, driven by the route animation.</summary>
public delegate Widget RouteTransitionsBuilder(Route route, IAnimation<float> animation, Widget page);

/// <summary>
/// A route showing one page, built when the route is first shown, with forward and reverse
/// transition times and a transitions builder that animates the page in and out.
/// </summary>
public class PageRoute : Route
{
    private readonly Func<Widget> pageBuilder;
    private readonly RouteTransitionsBuilder? transitionsBuilder;

    public PageRoute(RouteSettings settings, Func<Widget> pageBuilder, float transitionDuration = 0f, float reverseTransitionDuration = 0f, RouteTransitionsBuilder? transitionsBuilder = null)
        : base(settings)
    {
        this.pageBuilder = pageBuilder ?? throw new ArgumentNullException(nameof(pageBuilder));
        if (!(transitionDuration >= 0f) || !(reverseTransitionDuration >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(transitionDuration), "Transition durations must be 0 or more");
        }

        TransitionDurationSeconds = transitionDuration;
        ReverseTransitionDurationSeconds = reverseTransitionDuration;
        this.transitionsBuilder = transitionsBuilder;
    }

    public override float TransitionDuration => TransitionDurationSeconds;

    public override float ReverseTransitionDuration => ReverseTransitionDurationSeconds;

    private float TransitionDurationSeconds { get; }

    private float ReverseTransitionDurationSeconds { get; }

    public Widget BuildPage() => pageBuilder();

    public override Widget BuildContent()
    {
        var page = BuildPage();
        return transitionsBuilder is null ? page : transitionsBuilder(this, (IAnimation<float>?)Animation ?? ConstantAnimation.Shown, page);
    }
}
