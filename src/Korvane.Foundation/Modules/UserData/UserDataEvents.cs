namespace Korvane.Modules.UserData;

/// <summary>
/// The application's background and quit notices as the save-on-pause needs them. The host adapts its
/// application platform to it (pause and resume both raise <see cref="PauseChanged"/>).
/// </summary>
public interface IAppLifecycleEvents
{
    /// <summary>True when the application goes to the background, false when it returns.</summary>
    event Action<bool>? PauseChanged;

    /// <summary>Once, when the application is about to end.</summary>
    event Action? Quitting;
}

/// <summary>
/// The component of the process-long "UserDataEvents" object: at every change of the application's pause
/// state (pausing or resuming) and when the application quits, it runs <see cref="OnPausedOrQuit"/>.
/// It belongs to no scene, so scene changes leave it alone.
/// </summary>
public sealed class UserDataEvents : IDisposable
{
    public const string ObjectName = "UserDataEvents";

    private IAppLifecycleEvents? source;

    public string Name { get; } = ObjectName;

    public Action? OnPausedOrQuit { get; set; }

    /// <summary>The engine's pause message; <paramref name="paused"/> is false when the application resumes.</summary>
    public void OnApplicationPause(bool paused) => OnPausedOrQuit?.Invoke();

    public void OnApplicationQuit() => OnPausedOrQuit?.Invoke();

    /// <summary>Receives the pause and quit notices of <paramref name="events"/> until disposed.</summary>
    public void Attach(IAppLifecycleEvents events)
    {
        ArgumentNullException.ThrowIfNull(events);
        Dispose();
        source = events;
        events.PauseChanged += OnApplicationPause;
        events.Quitting += OnApplicationQuit;
    }

    public void Dispose()
    {
        if (source is null)
        {
            return;
        }

        source.PauseChanged -= OnApplicationPause;
        source.Quitting -= OnApplicationQuit;
        source = null;
    }
}
