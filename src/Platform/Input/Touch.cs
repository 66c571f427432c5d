namespace Korvane.Platform.Input;

public enum TouchPhase
{
    /// <summary>The contact went down in this frame.</summary>
    Began,

    /// <summary>The contact is held and moved since the last frame.</summary>
    Moved,

    /// <summary>The contact is held in place.</summary>
    Stationary,

    /// <summary>The contact was lifted in this frame; it is gone in the next one.</summary>
    Ended,

    /// <summary>The system took the contact away in this frame (a call, a gesture of the system); it is gone in the next one.</summary>
    Canceled,
}

/// <summary>
/// One finger (or the held left mouse button, which is finger 0) as seen in the current frame.
/// Positions are in window pixels, origin at the top left.
/// </summary>
public readonly record struct Touch(int FingerId, float X, float Y, float DeltaX, float DeltaY, TouchPhase Phase);
