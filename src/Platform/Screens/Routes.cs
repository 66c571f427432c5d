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
/// One entry of a navigator's stack. Its pop task completes, with the pop value, when the route
/// leaves the stack.
/// </summary>
public abstract class Route
{
    private readonly TaskCompletionSource<object?> popped = new();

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

    /// <summary>What the back key does while this route is on top; null leaves the back key unhandled.</summary>
    public Action? BackAction { get; set; }

    /// <summary>Lets the back key pop this route.</summary>
    public Route PopOnBack()
    {
        BackAction = () => Navigator?.Pop();
        return this;
    }

    internal void CompletePop(object? result) => popped.TrySetResult(result);

    public override string ToString() => $"{GetType().Name}({Name})";
}

/// <summary>A route showing one page, built on demand, with forward and reverse transition times.</summary>
public class PageRoute : Route
{
    private readonly Func<Widget> pageBuilder;

    public PageRoute(RouteSettings settings, Func<Widget> pageBuilder, float transitionDuration = 0f, float reverseTransitionDuration = 0f)
        : base(settings)
    {
        this.pageBuilder = pageBuilder ?? throw new ArgumentNullException(nameof(pageBuilder));
        if (!(transitionDuration >= 0f) || !(reverseTransitionDuration >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(transitionDuration), "Transition durations must be 0 or more");
        }

        TransitionDuration = transitionDuration;
        ReverseTransitionDuration = reverseTransitionDuration;
    }

    public float TransitionDuration { get; }

    public float ReverseTransitionDuration { get; }

    public Widget BuildPage() => pageBuilder();
}
