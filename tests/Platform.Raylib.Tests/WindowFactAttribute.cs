using Korvane.Platform.Raylib;
using Xunit;

namespace Platform.Raylib.Tests;

/// <summary>
/// A test that opens the window: reported as skipped, with the reason, on a machine without a
/// display (raylib would crash the test process there).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The test drives the window with xdotool, so it needs that too.</summary>
    public bool NeedsXdotool { get; set; }

    public override string? Skip
    {
        get
        {
            if (!DisplayCheck.HasDisplay())
            {
                return "No display (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to include window tests.";
            }

            if (NeedsXdotool && !Xdotool.IsInstalled)
            {
                return "xdotool is not installed.";
            }

            return base.Skip;
        }

        set => base.Skip = value;
    }
}

internal static class Xdotool
{
    public static bool IsInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, "xdotool")));
}

/// <summary>
/// raylib has one global window, so window tests never run side by side, and they share one
/// window: closing it and opening another in the same process crashes now and then in the driver.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<SharedWindow>
{
    public const string Name = "Window";
}

/// <summary>The window of the test process, opened on first use and closed when the tests end.</summary>
public sealed class SharedWindow : IDisposable
{
    public const string Title = "korvane-window-tests";
    public const int Width = 320;
    public const int Height = 200;

    private DesktopWindow? window;

    public DesktopWindow Window => window ??= DesktopWindow.Open(new WindowOptions { Width = Width, Height = Height, Title = Title, Resizable = false });

    public void Dispose() => window?.Dispose();
}
