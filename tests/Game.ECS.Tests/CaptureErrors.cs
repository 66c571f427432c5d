using Korvane.Platform.Logging;

namespace Game.ECS.Tests;

/// <summary>The error lines logged while it is open.</summary>
public sealed class CaptureErrors : IDisposable
{
    private CaptureErrors() => Log.LogMessageReceived += OnMessage;

    public List<string> Lines { get; } = new();

    public static CaptureErrors Start() => new();

    public void Dispose() => Log.LogMessageReceived -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogLevel level)
    {
        if (level >= LogLevel.Error)
        {
            lock (Lines)
            {
                Lines.Add(message);
            }
        }
    }
}
