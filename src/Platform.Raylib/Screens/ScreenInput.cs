using System.Numerics;
using Korvane.Platform.Screens;
using Raylib_cs;

namespace Korvane.Platform.Raylib.Screens;

/// <summary>What the window saw of the primary button in one frame.</summary>
/// <param name="Pressed">It went down this frame (raylib's edge).</param>
/// <param name="Released">It went up this frame (raylib's edge).</param>
/// <param name="Down">It is held at the end of the frame.</param>
/// <param name="QuickTaps">Presses released again within the frame, which left no edge at all.</param>
public readonly record struct PrimaryButtonFrame(bool Pressed, bool Released, bool Down, int QuickTaps = 0)
{
    /// <summary>
    /// The frame as raylib saw it, with the button events the server reported since the last frame:
    /// pairs beyond the edges raylib saw were pressed and released between two of its reads.
    /// </summary>
    public static PrimaryButtonFrame From(bool pressed, bool released, bool down, int rawPresses, int rawReleases) =>
        new(pressed, released, down, Math.Max(0, Math.Min(rawPresses - (pressed ? 1 : 0), rawReleases - (released ? 1 : 0))));
}

/// <summary>
/// Feeds the window's mouse and keys to a screen's input router: the left button is the finger,
/// the right and middle buttons the secondary pointer, the wheel scrolls, Escape and Backspace are
/// the back key. Window pixels (y down) become canvas units (y up). A press and release within one
/// frame is a tap where the pointer is, as a press in one frame and a release in the next would be.
/// </summary>
public sealed class ScreenInput : IDisposable
{
    private readonly InputRouter router;
    private readonly X11ButtonWatch? watch;
    private bool secondaryDown;

    public ScreenInput(InputRouter router)
    {
        this.router = router ?? throw new ArgumentNullException(nameof(router));
        watch = X11ButtonWatch.TryOpen();
    }

    /// <summary>Reads this frame's input; <paramref name="pixelsPerUnit"/> and <paramref name="canvasHeight"/> describe the canvas.</summary>
    public void Poll(float pixelsPerUnit, float canvasHeight)
    {
        router.PixelsPerUnit = pixelsPerUnit;
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        var point = ToCanvas(mouse, pixelsPerUnit, canvasHeight);
        var rawPresses = 0;
        var rawReleases = 0;
        watch?.Drain(out rawPresses, out rawReleases);

        // The server reports the buttons of every window: only those over this one, while it has the focus, are ours.
        var ours = Raylib_cs.Raylib.IsWindowFocused() && mouse.X >= 0f && mouse.Y >= 0f
            && mouse.X < Raylib_cs.Raylib.GetScreenWidth() && mouse.Y < Raylib_cs.Raylib.GetScreenHeight();
        var frame = PrimaryButtonFrame.From(
            Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left),
            ours ? rawPresses : 0,
            ours ? rawReleases : 0);
        Apply(router, frame, point);

        var secondary = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle);
        if (secondary && !secondaryDown && !router.IsPressed)
        {
            router.PointerDown(point, PointerButton.Secondary);
        }
        else if (!secondary && secondaryDown)
        {
            router.PointerUp(point, PointerButton.Secondary);
        }

        secondaryDown = secondary;
        var wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            router.Wheel(point, wheel);
        }

        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Backspace))
        {
            router.Back();
        }
    }

    /// <summary>Gives one frame of the primary button to <paramref name="router"/>, at <paramref name="point"/> (canvas units).</summary>
    public static void Apply(InputRouter router, PrimaryButtonFrame frame, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(router);

        // A tap that came and went inside the frame, before the press raylib saw go down.
        for (var i = 0; i < frame.QuickTaps; i++)
        {
            if (!router.IsPressed)
            {
                router.PointerDown(point);
                router.PointerUp(point);
            }
        }

        if (frame.Pressed)
        {
            router.PointerDown(point);
        }
        else if (frame.Down)
        {
            router.PointerMove(point);
        }

        if (frame.Released)
        {
            router.PointerUp(point);
        }
    }

    public static Vector2 ToCanvas(Vector2 pixels, float pixelsPerUnit, float canvasHeight) =>
        new(pixels.X / pixelsPerUnit, canvasHeight - (pixels.Y / pixelsPerUnit));

    public void Dispose() => watch?.Dispose();
}
