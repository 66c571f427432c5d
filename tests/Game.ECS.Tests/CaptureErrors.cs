using Korvane.Platform.Logging;

namespace Game.ECS.Tests;

/// <summary>
/// The error lines logged while it is open by the test that opened it. The log is process-wide
/// and tests run in parallel, so a line counts only when it is logged in the flow that started
/// the capture (the test's own thread and the continuations it awaits), never another test's.
/// </summary>
public sealed class CaptureErrors : IDisposable
{
    private static readonly AsyncLocal<CaptureErrors?> Current = new();

    private readonly LogLevel minimum;

    private CaptureErrors(LogLevel minimum)
    {
        this.minimum = minimum;
        Current.Value = this;
        Log.LogMessageReceived += OnMessage;
    }

    public List<string> Lines { get; } = new();

    public static CaptureErrors Start() => new(LogLevel.Error);

    /// <summary>Captures the lines of <paramref name="minimum"/> and above (info lines too, say).</summary>
    public static CaptureErrors Start(LogLevel minimum) => new(minimum);

    public void Dispose()
    {
        Log.LogMessageReceived -= OnMessage;
        if (Current.Value == this)
        {
            Current.Value = null;
        }
    }

    private void OnMessage(string message, string stackTrace, LogLevel level)
    {
        if (level >= minimum && Current.Value == this)
        {
            lock (Lines)
            {
                Lines.Add(message);
            }
        }
    }
}
