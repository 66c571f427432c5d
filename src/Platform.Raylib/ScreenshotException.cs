namespace Korvane.Platform.Raylib;

/// <summary>
/// The screenshot a run asked for could not be written. Its message is one sentence that names the
/// file; the window loop stops with it, and the host still takes its normal way out.
/// </summary>
public sealed class ScreenshotException : IOException
{
    public ScreenshotException(string path, string reason, Exception? innerException = null)
        : base($"The screenshot '{path}' could not be written ({reason.TrimEnd('.', ' ')}).", innerException)
    {
        Path = path;
    }

    public ScreenshotException()
    {
        Path = string.Empty;
    }

    public ScreenshotException(string message)
        : base(message)
    {
        Path = string.Empty;
    }

    public ScreenshotException(string message, Exception innerException)
        : base(message, innerException)
    {
        Path = string.Empty;
    }

    public string Path { get; }
}
