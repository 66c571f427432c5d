using System.Diagnostics;
using Korvane.Platform.Scoping;

namespace Korvane.Platform.Logging;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
    Exception = 3,
}

/// <summary>
/// One message as the log sinks see it: the text, the stack trace (empty for plain messages),
/// the level, and the object the message is about when the caller named one.
/// </summary>
public readonly record struct LogEntry(string Condition, string StackTrace, LogLevel Level, object? Context = null);

/// <summary>
/// The engine log. Every message passes the level filter, then goes to each sink and to
/// <see cref="LogMessageReceived"/>. Release builds keep errors only.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    // The sinks, the level and the listeners are the process's; a test host's scope keeps its own, so a
    // test hears only what it logs and sets a level without quieting the tests beside it.
    private static readonly ProcessWide<ILogSink[]> Sinks = new(new ILogSink[] { new ConsoleLogSink() });
    private static readonly ProcessWide<object> Level = new(LogLevel.Info);
    private static readonly ProcessWide<Action<string, string, LogLevel>?> Received = new((Action<string, string, LogLevel>?)null);

    /// <summary>The lowest level that is written; lower levels are dropped.</summary>
    public static LogLevel MinimumLevel
    {
        get => (LogLevel)Level.Value;
        set => Level.Value = value;
    }

    public static bool IsInfoEnabled => MinimumLevel <= LogLevel.Info;

    public static bool IsWarningEnabled => MinimumLevel <= LogLevel.Warning;

    /// <summary>Raised for every message that passes the filter, on the thread that logged it.</summary>
    public static event Action<string, string, LogLevel>? LogMessageReceived
    {
        add
        {
            lock (Gate)
            {
                Received.Value += value;
            }
        }

        remove
        {
            lock (Gate)
            {
                Received.Value -= value;
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (Gate)
        {
            Sinks.Value = [.. Sinks.Value, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Value = Sinks.Value.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    /// <summary>Replaces every sink; used by hosts that write the log elsewhere.</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        ArgumentNullException.ThrowIfNull(newSinks);
        lock (Gate)
        {
            Sinks.Value = newSinks.ToArray();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, string.Empty);

    public static void Warning(string message) => Write(LogLevel.Warning, message, string.Empty);

    /// <summary>A warning about <paramref name="context"/>, which sinks may show beside the text.</summary>
    public static void Warning(string message, object? context) => Write(LogLevel.Warning, message, string.Empty, context);

    // Errors carry the caller's stack, as an engine log does: error reports group by it.
    public static void Error(string message) => Write(LogLevel.Error, message, CallerStack());

    /// <summary>An error about <paramref name="context"/>, which sinks may show beside the text.</summary>
    public static void Error(string message, object? context) => Write(LogLevel.Error, message, CallerStack(), context);

    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogLevel.Exception, $"{exception.GetType().FullName}: {exception.Message}", exception.ToString());
    }

    /// <summary>The stack of whoever called the public log method, without the log's own frames.</summary>
    private static string CallerStack() =>
        MinimumLevel <= LogLevel.Error ? new StackTrace(2, false).ToString() : string.Empty;

    private static void Write(LogLevel level, string message, string stackTrace, object? context = null)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(message, stackTrace, level, context);
        var current = Sinks.Value;
        foreach (var sink in current)
        {
            sink.Write(entry);
        }

        Received.Value?.Invoke(entry.Condition, entry.StackTrace, entry.Level);
    }
}

public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>Writes to standard error, one line per message.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogEntry entry)
    {
        var prefix = entry.Level switch
        {
            LogLevel.Info => "[info] ",
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "[exception] ",
        };
        Console.Error.WriteLine(entry.Context is null ? prefix + entry.Condition : prefix + entry.Condition + " [" + entry.Context + "]");
        if (entry.StackTrace.Length > 0 && entry.Level == LogLevel.Exception)
        {
            Console.Error.WriteLine(entry.StackTrace);
        }
    }
}

/// <summary>
/// Keeps every message in memory; tests add one and read what was logged. A sink made inside a
/// <see cref="ProcessScope"/> keeps only the messages logged in that scope, so a test's host does not
/// read what tests beside it log.
/// </summary>
[DebuggerDisplay("{Entries.Count} entries")]
public sealed class CaptureLogSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly object gate = new();
    private readonly ProcessScope? scope = ProcessScope.Current;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Condition);

    public IEnumerable<string> Errors => Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Condition);

    public void Write(LogEntry entry)
    {
        if (scope is not null && !ReferenceEquals(ProcessScope.Current, scope))
        {
            return;
        }

        lock (gate)
        {
            entries.Add(entry);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    /// <summary>Creates a sink and adds it to the log; disposing removes it.</summary>
    public static CaptureLogSink Attach()
    {
        var sink = new CaptureLogSink();
        Log.AddSink(sink);
        return sink;
    }

    public void Dispose() => Log.RemoveSink(this);
}
