using System.Globalization;
using Korvane.Platform.Application;
using Raylib_cs;

namespace Korvane.BareWindow;

/// <summary>
/// Opens a window the size of the game's, draws one frame with a line of text, and prints how many
/// milliseconds after the process start <c>Main</c> was reached, the window was open and the frame
/// was drawn: <c>bare-window: main-ms=A window-ms=B first-frame-ms=C</c>.
/// </summary>
public static class Program
{
    public static int Main()
    {
        var main = ProcessClock.ElapsedMilliseconds();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            return 1;
        }

        var window = ProcessClock.ElapsedMilliseconds();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(22, 24, 33, 255));
        Raylib.DrawText("Bare window", 40, 40, 40, Color.RayWhite);
        Raylib.EndDrawing();
        var frame = ProcessClock.ElapsedMilliseconds();
        Raylib.CloseWindow();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare-window: main-ms={main:0.0} window-ms={window:0.0} first-frame-ms={frame:0.0}"));
        return 0;
    }
}
