using System.Diagnostics;
using System.Text;

namespace Game.Desktop.Tests;

/// <summary>
/// The desktop program started as its own process and left running, so that a test can act on it
/// while it runs (send it a signal, start a second copy beside it) and then collect how it ended.
/// </summary>
internal sealed class RunningProgram : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    private readonly Process process;
    private readonly StringBuilder output = new();

    private RunningProgram(Process process, string dataFolder)
    {
        this.process = process;
        DataFolder = dataFolder;
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The game's data folder under the run's root.</summary>
    public string DataFolder { get; }

    public string LogFile => Path.Combine(DataFolder, FileLogSink.FileName);

    /// <summary>Starts the program with its data folder under <paramref name="root"/>, seeing the display the tests see.</summary>
    public static RunningProgram Start(string root, params string[] args)
    {
        var info = ProgramRun.StartInfo(root, root, keepDisplay: true, args);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        return new RunningProgram(Process.Start(info)!, Path.Combine(root, "data", DataFolderName));
    }

    public const string DataFolderName = "Korvane";

    /// <summary>Waits until the program's log holds <paramref name="text"/>; fails with the log when it never does.</summary>
    public void WaitForLog(string text)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Patience)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"The program ended ({process.ExitCode}) before its log said '{text}':\n{Output}");
            }

            if (File.Exists(LogFile) && ReadShared(LogFile).Contains(text, StringComparison.Ordinal))
            {
                return;
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"The log never said '{text}':\n{Output}");
    }

    /// <summary>Sends the system signal <paramref name="name"/> ("TERM", "INT") to the program.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))!;
        kill.WaitForExit();
        if (kill.ExitCode != 0)
        {
            throw new InvalidOperationException($"kill -{name} failed with {kill.ExitCode}");
        }
    }

    /// <summary>Waits for the end and gives the exit code with everything the program wrote.</summary>
    public (int ExitCode, string Output) WaitForExit()
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {Patience.TotalSeconds:0} s:\n{Output}");
        }

        // The second wait lets the redirected streams reach their end.
        process.WaitForExit();
        return (process.ExitCode, Output);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }

    /// <summary>A file the program holds open for writing, read without disturbing it.</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private string Output
    {
        get
        {
            lock (output)
            {
                return output.ToString();
            }
        }
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
