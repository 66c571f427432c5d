/*
 * Takes one snapshot of raylib's pointer, wheel, touch and keyboard state per call and writes it
 * into the given InputState between its BeginFrame and EndFrame. Fill does the reading; the key
 * pairs it walks come from BuildKeyMap, which runs once, when the type is initialised. No input is
 * kept here between calls.
 */
using Korvane.Platform.Input;
using Raylib_cs;

namespace Korvane.Platform.Raylib;

/// <summary>
/// Copies raylib's input of the last polled events into an <see cref="InputState"/>. The held left
/// mouse button is finger 0, so a desktop player taps and drags like a phone player; real touch
/// points, where the system has them, take their place.
/// </summary>
internal static class RaylibInput
{
    private static readonly (InputKey Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    public static void Fill(InputState state)
    {
        state.BeginFrame();
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        state.SetPointer(mouse.X, mouse.Y);
        state.AddScroll(Raylib_cs.Raylib.GetMouseWheelMove());

        var touches = Raylib_cs.Raylib.GetTouchPointCount();
        // A count of 0 or 1 goes to the mouse branch, where the held left button gives contact 0.
        if (touches > 1)
        {
            // Points past MaxTouches are dropped. Each contact goes in under raylib's point id,
            // not the loop index.
            for (var i = 0; i < touches && i < InputState.MaxTouches; i++)
            {
                var p = Raylib_cs.Raylib.GetTouchPosition(i);
                state.SetContact(Raylib_cs.Raylib.GetTouchPointId(i), p.X, p.Y);
            }
        }
        else if (Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            state.SetContact(0, mouse.X, mouse.Y);
        }

        // Two rows of the map share Back, so their states are ORed and set once after the loop;
        // set row by row, a held Escape would be followed by an up from the other key.
        var back = false;
        foreach (var (key, raylib) in KeyMap)
        {
            var down = Raylib_cs.Raylib.IsKeyDown(raylib);
            if (key == InputKey.Back)
            {
                back |= down;
                continue;
            }

            state.SetKey(key, down);
        }

        state.SetKey(InputKey.Back, back);
        state.EndFrame();
    }

    private static (InputKey, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(InputKey, KeyboardKey)>
        {
            (InputKey.Back, KeyboardKey.Escape),
            (InputKey.Back, KeyboardKey.Back),
            (InputKey.Enter, KeyboardKey.Enter),
            (InputKey.Space, KeyboardKey.Space),
            (InputKey.Tab, KeyboardKey.Tab),
            (InputKey.Backspace, KeyboardKey.Backspace),
            (InputKey.Delete, KeyboardKey.Delete),
            (InputKey.Left, KeyboardKey.Left),
            (InputKey.Right, KeyboardKey.Right),
            (InputKey.Up, KeyboardKey.Up),
            (InputKey.Down, KeyboardKey.Down),
            (InputKey.LeftShift, KeyboardKey.LeftShift),
            (InputKey.RightShift, KeyboardKey.RightShift),
            (InputKey.LeftControl, KeyboardKey.LeftControl),
            (InputKey.RightControl, KeyboardKey.RightControl),
            (InputKey.LeftAlt, KeyboardKey.LeftAlt),
            (InputKey.RightAlt, KeyboardKey.RightAlt),
            (InputKey.Grave, KeyboardKey.Grave),
            (InputKey.Minus, KeyboardKey.Minus),
            (InputKey.Period, KeyboardKey.Period),
        };

        // Needs both enums to run from A to Z without gaps, in the same order: i = 25 pairs Z with
        // Z.
        for (var i = 0; i < 26; i++)
        {
            map.Add((InputKey.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            // Likewise by offset: i = 9 pairs the ninth key after Digit0 with KeyboardKey.Nine.
            map.Add((InputKey.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            // The last pass, i = 11, gives F12.
            map.Add((InputKey.F1 + i, KeyboardKey.F1 + i));
        }

        return map.ToArray();
    }
}
