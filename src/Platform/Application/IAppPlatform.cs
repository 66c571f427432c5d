using System.Globalization;

namespace Korvane.Platform.Application;

/// <summary>
/// The application as the operating system sees it: who it is, how it was launched, and the
/// events the system sends it (pause and resume when it goes to and from the background, quit,
/// link activations). Everything is raised on the frame loop's thread.
/// </summary>
public interface IAppPlatform
{
    string ProductName { get; }

    string Version { get; }

    /// <summary>The identifier of the store that installed the application; empty when none did.</summary>
    string InstallerName { get; }

    bool IsEditor { get; }

    bool IsDebugBuild { get; }

    SystemLanguage DeviceLanguage { get; }

    CultureInfo CurrentCulture { get; }

    /// <summary>The address the application was launched with; empty when none.</summary>
    string LaunchAddress { get; }

    /// <summary>True while the application is in the background (a desktop window without focus).</summary>
    bool IsPaused { get; }

    /// <summary>True in the frame in which the back action (Escape on a desktop) went down.</summary>
    bool BackKeyPressed { get; }

    /// <summary>True once <see cref="Quit"/> was called; the host ends the run at the end of that frame.</summary>
    bool IsQuitRequested { get; }

    /// <summary>Raised with true when the application goes to the background and false when it returns.</summary>
    event Action<bool>? PauseChanged;

    /// <summary>Raised once when the application is about to end, by <see cref="Quit"/> or by the user.</summary>
    event Action? Quitting;

    /// <summary>Raised when the system hands the running application a link.</summary>
    event Action<string>? LinkActivated;

    /// <summary>Asks the host to end the application after the current frame.</summary>
    void Quit();
}
