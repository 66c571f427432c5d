namespace Game.Desktop;

/// <summary>A drawn button of the open dialog: its area in window pixels and whether it submits (else it cancels).</summary>
public readonly record struct DialogButton(float X, float Y, float Width, float Height, bool Submits)
{
    public bool Contains(float x, float y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}
