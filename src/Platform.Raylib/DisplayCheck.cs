namespace Korvane.Platform.Raylib;

/// <summary>
/// Whether a window can be opened at all. On Linux raylib crashes the whole process (a native
/// fault, no exception) when it opens a window without a display server, so the host asks first.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display found: DISPLAY and WAYLAND_DISPLAY are both unset, so no window can be opened. " +
        "Run the game in a desktop session, or under a virtual screen: xvfb-run -a dotnet run --project src/Game.Desktop";

    /// <summary>True when a window can be opened on this machine.</summary>
    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);

    /// <summary>The same check over the given environment, so it can be tested.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
