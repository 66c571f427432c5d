using System.Numerics;
using Korvane.Platform.Screens;
using Raylib_cs;

namespace Korvane.Platform.Raylib.Screens;

/// <summary>
/// Feeds the window's mouse and keys to a screen's input router: the left button is the finger,
/// the right and middle buttons the secondary pointer, the wheel scrolls, Escape and Backspace are
/// the back key. Window pixels (y down) become canvas units (y up).
/// </summary>
public sealed class ScreenInput
{
    private readonly InputRouter router;
    private bool secondaryDown;

    public ScreenInput(InputRouter router)
    {
        this.router = router ?? throw new ArgumentNullException(nameof(router));
    }

    /// <summary>Reads this frame's input; <paramref name="pixelsPerUnit"/> and <paramref name="canvasHeight"/> describe the canvas.</summary>
    public void Poll(float pixelsPerUnit, float canvasHeight)
    {
        router.PixelsPerUnit = pixelsPerUnit;
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        var point = ToCanvas(mouse, pixelsPerUnit, canvasHeight);
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            router.PointerDown(point);
        }
        else if (Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            router.PointerMove(point);
        }

        if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            router.PointerUp(point);
        }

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

    public static Vector2 ToCanvas(Vector2 pixels, float pixelsPerUnit, float canvasHeight) =>
        new(pixels.X / pixelsPerUnit, canvasHeight - (pixels.Y / pixelsPerUnit));
}
