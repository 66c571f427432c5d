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
        StartFrom(ProgramPath, root, home, keepDisplay, timeout, args);

    /// <summary>As <see cref="Start"/>, for a copy of the program (with its content folder) in <paramref name="programFolder"/>.</summary>
    public static (int ExitCode, string Output) StartCopy(string programFolder, string root, string home, bool keepDisplay, TimeSpan timeout, params string[] args) =>
        StartFrom(Path.Combine(programFolder, "Game.Desktop.dll"), root, home, keepDisplay, timeout, args);

    /// <summary>Copies the built program and its content folder into <paramref name="folder"/>, so that a test may break the copy's content.</summary>
    public static void CopyProgram(string folder)
    {
        var source = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>The user a privileged test run drops to, so that file modes refuse the program as they refuse a player.</summary>
    public const int UnprivilegedId = 65534;

    private const string SetPriv = "/usr/bin/setpriv";

    /// <summary>Whether <see cref="StartUnprivileged"/> can run the program as a user that file modes apply to.</summary>
    public static bool CanRunUnprivileged => !Environment.IsPrivilegedProcess || File.Exists(SetPriv);

    /// <summary>
    /// As <see cref="Start"/>, but a test run with root's rights starts the program as an ordinary
    /// user, whom the test's folders must then let in.
    /// </summary>
    public static (int ExitCode, string Output) StartUnprivileged(string root, string home, bool keepDisplay, TimeSpan timeout, params string[] args)
    {
        var info = StartInfoFor(ProgramPath, root, home, keepDisplay, args);
        if (Environment.IsPrivilegedProcess)
        {
            info.ArgumentList.Insert(0, info.FileName);
            foreach (var arg in (string[])["--clear-groups", "--regid=" + UnprivilegedId, "--reuid=" + UnprivilegedId])
            {
                info.ArgumentList.Insert(0, arg);
            }

            info.FileName = SetPriv;
        }

        return Run(info, timeout);
    }

    private static (int ExitCode, string Output) StartFrom(string program, string root, string home, bool keepDisplay, TimeSpan timeout, string[] args) =>
        Run(StartInfoFor(program, root, home, keepDisplay, args), timeout);

    private static (int ExitCode, string Output) Run(ProcessStartInfo info, TimeSpan timeout)
    {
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

    /// <summary>How <see cref="Start"/> starts the program, for a test that keeps it running.</summary>
    public static ProcessStartInfo StartInfo(string root, string home, bool keepDisplay, params string[] args) =>
        StartInfoFor(ProgramPath, root, home, keepDisplay, args);

    private static ProcessStartInfo StartInfoFor(string program, string root, string home, bool keepDisplay, string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = root };
        info.ArgumentList.Add(program);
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

        return info;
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
