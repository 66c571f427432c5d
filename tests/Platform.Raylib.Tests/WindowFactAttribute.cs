using Korvane.Platform.Raylib;
using Xunit;

namespace Platform.Raylib.Tests;

/// <summary>A test that opens the window; skipped, with the reason, where no window can be opened.</summary>
public sealed class WindowFactAttribute : DisplayFactAttribute
{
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
