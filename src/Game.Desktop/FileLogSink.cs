using System.Globalization;
using System.Text;
using Korvane.Platform.Logging;

namespace Game.Desktop;

/// <summary>
/// Writes the log to a file in the data folder, one line per message, flushed at once so a crash
/// leaves everything before it. The previous run's file is kept beside it as "-prev".
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "game.log";
    public const string PreviousFileName = "game-prev.log";

    private readonly StreamWriter writer;
    private readonly object gate = new();

    private FileLogSink(StreamWriter writer, string path)
    {
        this.writer = writer;
        Path = path;
    }

    public string Path { get; }

    public static FileLogSink Open(string folder)
    {
        var path = System.IO.Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
        }

        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        return new FileLogSink(writer, path);
    }

    public void Write(LogEntry entry)
    {
        var level = entry.Level switch
        {
            LogLevel.Info => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "error",
            _ => "exception",
        };
        var stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (gate)
        {
            writer.WriteLine($"{stamp} [{level}] {entry.Condition}");
            if (entry.Level == LogLevel.Exception && entry.StackTrace.Length > 0)
            {
                writer.WriteLine(entry.StackTrace);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
        }
    }
}
