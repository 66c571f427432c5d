/*
 * Checks the display lookup against a made-up environment passed in as a function, so the
 * machine's own variables play no part.
 */
using Korvane.Platform.Raylib;
using Xunit;

namespace Platform.Raylib.Tests;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_needs_an_X11_or_wayland_display_on_linux(string? display, string? wayland, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var has = DisplayCheck.HasDisplay(name => env.GetValueOrDefault(name));
        // Off Linux a display is expected whatever the two variables hold.
        Assert.Equal(OperatingSystem.IsLinux() ? expected : true, has);
    }
}
