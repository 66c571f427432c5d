using System.Globalization;
using Korvane.Platform.Input;

namespace Korvane.Platform.Application;

/// <summary>
/// The application platform over fixed <see cref="AppInfo"/> and an <see cref="InputState"/>.
/// The window host calls the <c>Notify...</c> methods when the system tells it something; a test
/// calls the same methods to play the system's part.
/// </summary>
public sealed class AppPlatform : IAppPlatform
{
    private readonly AppInfo info;
    private readonly InputState input;
    private bool quitting;

    // Set by a system signal's thread as well as the game's; read by the window loop every frame.
    private volatile bool quitRequested;

    public AppPlatform(AppInfo info, InputState input)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(input);
        this.info = info;
        this.input = input;
    }

    public event Action<bool>? PauseChanged;

    public event Action? Quitting;

    public event Action<string>? LinkActivated;

    public string ProductName => info.ProductName;

    public string Version => info.Version;

    public string InstallerName => info.InstallerName;

    public bool IsEditor => info.IsEditor;

    public bool IsDebugBuild => info.IsDebugBuild;

    public SystemLanguage DeviceLanguage => info.DeviceLanguage;

    public CultureInfo CurrentCulture => info.Culture;

    public string LaunchAddress => info.LaunchAddress;

    public bool IsPaused { get; private set; }

    public bool BackKeyPressed => input.BackPressed;

    public bool IsQuitRequested => quitRequested;

    /// <summary>True once <see cref="Quitting"/> has been raised.</summary>
    public bool HasQuit => quitting;

    public InputState Input => input;

    /// <summary>Asks the host to end the application after the current frame; safe from any thread.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>Raises <see cref="PauseChanged"/> when the state actually changes; repeats are ignored.</summary>
    public void NotifyPause(bool paused)
    {
        if (paused == IsPaused || quitting)
        {
            return;
        }

        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Raises <see cref="Quitting"/>, once however often the host reports it.</summary>
    public void NotifyQuitting()
    {
        if (quitting)
        {
            return;
        }

        quitting = true;
        quitRequested = true;
        Quitting?.Invoke();
    }

    public void NotifyLinkActivated(string link)
    {
        ArgumentException.ThrowIfNullOrEmpty(link);
        if (quitting)
        {
            return;
        }

        LinkActivated?.Invoke(link);
    }
}
