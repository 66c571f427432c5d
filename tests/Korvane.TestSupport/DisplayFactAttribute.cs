using Korvane.Platform.Raylib;
using Xunit;

namespace Korvane.TestSupport;

/// <summary>
/// A test that opens a window: reported as skipped, with the reason, on a machine without a
/// display (raylib would crash the test process there).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1813:Avoid unsealed attributes", Justification = "Test projects name it after what they open.")]
public class DisplayFactAttribute : FactAttribute
{
    /// <summary>The test drives the window with xdotool, so it needs that too.</summary>
    public bool NeedsXdotool { get; set; }

    public override string? Skip
    {
        get
        {
            if (!DisplayCheck.HasDisplay())
            {
                return "No display (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to include the tests that open a window.";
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

/// <summary>Whether the tool that types and clicks into a window is on the path.</summary>
public static class Xdotool
{
    public static bool IsInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(System.IO.Path.Combine(folder, "xdotool")));
}

/// <summary>A table of cases that each open a window: skipped, with the reason, where no window can be opened.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1813:Avoid unsealed attributes", Justification = "Test projects name it after what they open.")]
public class DisplayTheoryAttribute : TheoryAttribute
{
    public override string? Skip
    {
        get => DisplayCheck.HasDisplay()
            ? base.Skip
            : "No display (DISPLAY and WAYLAND_DISPLAY unset); run under xvfb-run to include the tests that open a window.";
        set => base.Skip = value;
    }
}
