using System.Globalization;
using System.Text;
using Korvane.Platform.Logging;

namespace Game.Desktop;

/// <summary>
/// Writes the log to a file in the data folder, one line per message, flushed at once so a crash
/// leaves everything before it. The previous run's file is kept beside it as "-prev". A line the
/// disk refuses (a full disk, a file taken away) is dropped: the log must never stop the game it
/// describes. The first refusal is said once on standard error, where the console sink keeps
/// writing every message.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "game.log";
    public const string PreviousFileName = "game-prev.log";

    private readonly StreamWriter writer;
    private readonly object gate = new();
    private readonly TextWriter refusals;
    private bool refused;

    private FileLogSink(StreamWriter writer, string path, TextWriter refusals)
    {
        this.writer = writer;
        this.refusals = refusals;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Opens the log in <paramref name="folder"/>; refusals of later writes are said on standard error.</summary>
    public static FileLogSink Open(string folder) => Open(folder, Console.Error);

    /// <summary>Opens the log in <paramref name="folder"/>; the first refused write is said on <paramref name="refusals"/>.</summary>
    public static FileLogSink Open(string folder, TextWriter refusals)
    {
        ArgumentNullException.ThrowIfNull(refusals);
        var path = System.IO.Path.Combine(folder, FileName);
        if (File.Exists(path))
        {
            File.Move(path, System.IO.Path.Combine(folder, PreviousFileName), overwrite: true);
        }

        return Over(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), path, refusals);
    }

    /// <summary>A log written to <paramref name="stream"/>, which it owns, named <paramref name="path"/> in what it says.</summary>
    internal static FileLogSink Over(Stream stream, string path, TextWriter refusals) =>
        new(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, path, refusals);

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
            if (refused)
            {
                return;
            }

            try
            {
                writer.WriteLine($"{stamp} [{level}] {entry.Condition}");
                if (entry.Level == LogLevel.Exception && entry.StackTrace.Length > 0)
                {
                    writer.WriteLine(entry.StackTrace);
                }
            }
            catch (IOException e)
            {
                Refuse(e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                writer.Dispose();
            }
            catch (IOException e)
            {
                // The last buffered bytes are lost with the disk that refused them; closing still ends here.
                if (!refused)
                {
                    Refuse(e);
                }
            }
        }
    }

    // Once refused, the file stays closed for the run: a disk that filled up may take the next
    // line and leave a gap that looks like nothing happened, so it is cleaner to stop at the gap.
    private void Refuse(IOException e)
    {
        refused = true;
        refusals.WriteLine($"The log file '{Path}' cannot be written ({e.Message.TrimEnd('.', ' ')}); the game goes on and logs to standard error only.");
    }
}
