namespace Korvane.Platform.Raylib;

/// <summary>How a window run ended.</summary>
public enum WindowExit
{
    /// <summary>The user closed the window.</summary>
    Closed,

    /// <summary>The application asked to quit.</summary>
    QuitRequested,

    /// <summary>The run drew the number of frames it was given.</summary>
    FrameLimit,
}
