using System.Diagnostics;

namespace Game.Desktop.Tests;

/// <summary>Runs the built desktop program as its own process, the way a player starts it, and gathers what it wrote.</summary>
internal static class ProgramRun
{
    private static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll");

    /// <summary>
    /// Runs the program in <paramref name="root"/> with its data folder below it and <paramref name="home"/> as its home;
    /// without <paramref name="keepDisplay"/> it sees no display. The output is standard error, then standard output.
    /// </summary>
    public static (int ExitCode, string Output) Start(string root, string home, bool keepDisplay, TimeSpan timeout, params string[] args) =>
        Start(root, home, keepDisplay, timeout, asUnprivileged: false, args);

    /// <summary>The user a privileged test run drops to, so that file modes refuse the program as they refuse a player.</summary>
    public const int UnprivilegedId = 65534;

    /// <summary>Whether <see cref="Start(string, string, bool, TimeSpan, bool, string[])"/> can run the program as a user that file modes apply to.</summary>
    public static bool CanRunUnprivileged => !Environment.IsPrivilegedProcess || File.Exists(SetPriv);

    private const string SetPriv = "/usr/bin/setpriv";

    /// <summary>
    /// As <see cref="Start(string, string, bool, TimeSpan, string[])"/>; with <paramref name="asUnprivileged"/> a test
    /// run with root's rights starts the program as an ordinary user, whom the folders must then let in.
    /// </summary>
    public static (int ExitCode, string Output) Start(string root, string home, bool keepDisplay, TimeSpan timeout, bool asUnprivileged, params string[] args)
    {
        var drop = asUnprivileged && Environment.IsPrivilegedProcess;
        var info = new ProcessStartInfo(drop ? SetPriv : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = root };
        if (drop)
        {
            foreach (var arg in (string[])["--reuid=" + UnprivilegedId, "--regid=" + UnprivilegedId, "--clear-groups", "dotnet"])
            {
                info.ArgumentList.Add(arg);
            }
        }

        info.ArgumentList.Add(ProgramPath);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
        info.Environment["HOME"] = home;
        if (!keepDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {timeout.TotalSeconds:0} s.");
        }

        return (process.ExitCode, stderr.GetAwaiter().GetResult() + stdout.GetAwaiter().GetResult());
    }

    // One folder per test run, so that two runs on one machine never clear each other's files.
    public static string TempFolder(string owner, string test)
    {
        var path = Path.Combine(Path.GetTempPath(), "korvane-tests", $"{owner}-{Environment.ProcessId}", test);
        if (Directory.Exists(path))
        {
            Directory.Delete(path, true);
        }

        Directory.CreateDirectory(path);
        return path;
    }
}
