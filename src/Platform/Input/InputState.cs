namespace Korvane.Platform.Input;

/// <summary>
/// What the player does in the current frame: held contacts (touches, the mouse as finger 0),
/// the pointer, the wheel and the keys with their down and up edges. The window backend fills it
/// once per frame, before the frame is ticked; tests fill it by hand the same way:
/// <see cref="BeginFrame"/>, then the <c>Set...</c> calls for everything that is held, then
/// <see cref="EndFrame"/>. Nothing here allocates after construction, so the frame loop stays
/// allocation-free.
/// </summary>
public sealed class InputState
{
    /// <summary>Contacts beyond this many in one frame are ignored.</summary>
    public const int MaxTouches = 10;

    private static readonly int KeyCount = Enum.GetValues<InputKey>().Length;

    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly bool[] seen = new bool[MaxTouches];
    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] keyPressed = new bool[KeyCount];
    private readonly bool[] keyReleased = new bool[KeyCount];
    private int touchCount;
    private bool inFrame;

    /// <summary>The number of contacts in this frame, including those that ended in it.</summary>
    public int TouchCount => touchCount;

    public float PointerX { get; private set; }

    public float PointerY { get; private set; }

    /// <summary>Wheel movement in this frame; positive is away from the player.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>True when the back action (Escape on a desktop) went down in this frame.</summary>
    public bool BackPressed => WasPressed(InputKey.Back);

    /// <summary>Frames begun so far; lets a consumer tell whether its view of the state is current.</summary>
    public long Frame { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Touch index out of range: {touchCount} touches this frame.");
        }

        return touches[index];
    }

    /// <summary>Finds the contact with the given finger id in this frame.</summary>
    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        for (var i = 0; i < touchCount; i++)
        {
            if (touches[i].FingerId == fingerId)
            {
                touch = touches[i];
                return true;
            }
        }

        touch = default;
        return false;
    }

    public bool IsDown(InputKey key) => keyDown[(int)key];

    /// <summary>True in the one frame in which the key went down.</summary>
    public bool WasPressed(InputKey key) => keyPressed[(int)key];

    /// <summary>True in the one frame in which the key went up.</summary>
    public bool WasReleased(InputKey key) => keyReleased[(int)key];

    /// <summary>
    /// Takes the key's down edge of this frame away from later readers: a layer that answered the key
    /// (an open dialog) keeps the ones after it from acting on it too. The key stays held.
    /// </summary>
    public void Consume(InputKey key) => keyPressed[(int)key] = false;

    /// <summary>Starts a frame: ended contacts go away, key edges and the wheel reset.</summary>
    public void BeginFrame()
    {
        var kept = 0;
        for (var i = 0; i < touchCount; i++)
        {
            if (touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                touches[kept++] = touches[i];
            }
        }

        touchCount = kept;
        Array.Clear(seen);
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        ScrollDelta = 0;
        Frame++;
        inFrame = true;
    }

    /// <summary>Reports a contact held in this frame at the given window position.</summary>
    public void SetContact(int fingerId, float x, float y)
    {
        EnsureInFrame();
        for (var i = 0; i < touchCount; i++)
        {
            ref var t = ref touches[i];
            if (t.FingerId != fingerId || t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }

            var dx = x - t.X;
            var dy = y - t.Y;
            var phase = dx != 0 || dy != 0 ? TouchPhase.Moved : TouchPhase.Stationary;
            t = new Touch(fingerId, x, y, dx, dy, phase);
            seen[i] = true;
            return;
        }

        if (touchCount == MaxTouches)
        {
            return;
        }

        touches[touchCount] = new Touch(fingerId, x, y, 0, 0, TouchPhase.Began);
        seen[touchCount] = true;
        touchCount++;
    }

    public void SetPointer(float x, float y)
    {
        EnsureInFrame();
        PointerX = x;
        PointerY = y;
    }

    public void AddScroll(float delta)
    {
        EnsureInFrame();
        ScrollDelta += delta;
    }

    /// <summary>Reports whether a key is held now; the edges of this frame follow from the last state.</summary>
    public void SetKey(InputKey key, bool down)
    {
        EnsureInFrame();
        var k = (int)key;
        if (down && !keyDown[k])
        {
            keyPressed[k] = true;
        }
        else if (!down && keyDown[k])
        {
            keyReleased[k] = true;
        }

        keyDown[k] = down;
    }

    /// <summary>Reports that the system took a held contact away in this frame.</summary>
    public void CancelContact(int fingerId)
    {
        EnsureInFrame();
        for (var i = 0; i < touchCount; i++)
        {
            var t = touches[i];
            if (t.FingerId == fingerId && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                touches[i] = new Touch(t.FingerId, t.X, t.Y, 0, 0, TouchPhase.Canceled);
                seen[i] = true;
                return;
            }
        }
    }

    /// <summary>Ends the frame's reports: every contact not reported in it has ended.</summary>
    public void EndFrame()
    {
        EnsureInFrame();
        for (var i = 0; i < touchCount; i++)
        {
            if (!seen[i])
            {
                var t = touches[i];
                touches[i] = new Touch(t.FingerId, t.X, t.Y, 0, 0, TouchPhase.Ended);
            }
        }

        inFrame = false;
    }

    private void EnsureInFrame()
    {
        if (!inFrame)
        {
            throw new InvalidOperationException("Input is reported between BeginFrame and EndFrame.");
        }
    }
}
