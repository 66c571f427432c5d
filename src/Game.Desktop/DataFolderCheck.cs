using Korvane.UserData;

namespace Game.Desktop;

/// <summary>
/// Looks at every entry of the data folder before the game starts on it. An entry that the game
/// needs to keep the player's progress (the save folder and its files) and cannot use stops the
/// start with one sentence naming it: a save that cannot be read or replaced would otherwise be
/// passed over for an older one or a fresh game, or every save of the session would be refused.
/// The other entries (the analytics log, the notifications log, the preferences) are left to their
/// writers, which say once what they cannot write and drop it or keep it in memory.
/// </summary>
public static class DataFolderCheck
{
    /// <summary>The save folder's files, which the save service reads and replaces by renaming.</summary>
    public static readonly IReadOnlyList<string> SaveFiles =
    [
        UserDataStatics.UserDataFilePath,
        UserDataStatics.UserDataTempFilePath,
        UserDataStatics.UserDataBackupFilePath,
        UserDataStatics.UserDataBackupTempFilePath,
        UserDataStatics.BackupHoldFilePath,
    ];

    private const string WriteProbeName = ".write-check";

    /// <summary>
    /// Checks the data folder at <paramref name="dataFolder"/>; the sentence that stops the start,
    /// or null when the game can start. Problems the game can live with are logged as warnings.
    /// </summary>
    public static string? Check(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        var saveFolder = Path.Combine(dataFolder, UserDataStatics.UserDataFolder);
        if (ProblemOfFolder(saveFolder) is { } folderProblem)
        {
            return Sentence(folderProblem);
        }

        foreach (var file in SaveFiles)
        {
            if (ProblemOfFile(Path.Combine(dataFolder, file)) is { } problem)
            {
                return Sentence(problem);
            }
        }

        return null;
    }

    /// <summary>What is wrong with a file entry that may be absent, or null.</summary>
    public static string? ProblemOfFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        FileAttributes attributes;
        try
        {
            attributes = File.GetAttributes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new FileInfo(path).LinkTarget is { } target ? $"'{path}' is a link to '{target}', which is not there; connect what it points to, or remove the link" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{path}' cannot be looked at ({Reason(e)}); check its permissions";
        }

        if (attributes.HasFlag(FileAttributes.Directory))
        {
            return $"'{path}' is a folder where the game keeps a file; move it away or delete it";
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // A link to what is not there (a drive that is not mounted) hides a save that may come back.
            var target = new FileInfo(path).LinkTarget;
            return target is null ? null : $"'{path}' is a link to '{target}', which is not there; connect what it points to, or remove the link";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"'{path}' cannot be read ({Reason(e)}); check its permissions or move it away";
        }

        return null;
    }

    /// <summary>What is wrong with a folder entry that may be absent (it is made then), or null.</summary>
    public static string? ProblemOfFolder(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        FileAttributes attributes;
        try
        {
            attributes = File.GetAttributes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Made here rather than by the save's load, whose retries are for a folder that is busy
            // for a moment: a full disk or a refused parent stays so.
            try
            {
                Directory.CreateDirectory(path);
                return null;
            }
            catch (Exception made) when (made is IOException or UnauthorizedAccessException)
            {
                return $"The folder '{path}' cannot be made ({Reason(made)}); check that the disk has room and that you may write there";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The folder '{path}' cannot be looked at ({Reason(e)}); check its permissions";
        }

        if (!attributes.HasFlag(FileAttributes.Directory))
        {
            return $"'{path}' is a file where the game keeps a folder; move it away or delete it";
        }

        // Saves are replaced by renames inside the folder: it must let the game list, make and remove files.
        var probe = Path.Combine(path, WriteProbeName);
        try
        {
            _ = Directory.GetFileSystemEntries(path, WriteProbeName);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The folder '{path}' cannot be written ({Reason(e)}); check its permissions";
        }

        return null;
    }

    private static string Reason(Exception e) => e.Message.TrimEnd('.', ' ');

    // "<what is wrong>; <what to do>" becomes one sentence that says what it costs in between.
    private static string Sentence(string problem)
    {
        var split = problem.LastIndexOf("; ", StringComparison.Ordinal);
        return problem[..split] + ", so the game cannot keep your progress: " + problem[(split + 2)..] + ".";
    }
}
