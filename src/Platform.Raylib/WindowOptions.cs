namespace Korvane.Platform.Raylib;

/// <summary>How the window opens: its size, title, frame rate and whether the player may resize it.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Korvane";

    /// <summary>Frames per second the loop aims at; 0 runs as fast as it can.</summary>
    public int TargetFrameRate { get; init; } = 60;

    public bool Resizable { get; init; } = true;
}
