namespace Game.Desktop;

/// <summary>
/// Keeps one copy of the game per data folder: the lock file is held open with no sharing for the
/// whole run, so a second copy cannot open it. The system drops the hold when the process ends in
/// any way, so a file left by a killed copy does not stand in the way of the next start. The file
/// itself is never deleted: a copy that unlinked it on the way out could let two later copies hold
/// two different files of the same name.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "korvane.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>
    /// Takes the data folder for this process, or gives null when another copy of the game holds it.
    /// </summary>
    /// <exception cref="DataFolderException">The lock file cannot be made or opened for another reason.</exception>
    public static DataFolderLock? TryAcquire(string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e, path))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(dataFolder, FileName + ": " + e.Message, e);
        }

        try
        {
            // The holder's process id, for whoever looks at the folder; the hold is what counts.
            stream.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(id);
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk leaves the file empty; the hold is taken all the same.
        }

        return new DataFolderLock(stream);
    }

    public void Dispose() => stream.Dispose();

    // A file another process holds exists and opens for nobody else (a sharing violation on
    // Windows, the lock's "would block" elsewhere); any other failure (a folder in its place, no
    // right to write) is a fault of the data folder.
    private static bool IsHeldElsewhere(IOException e, string path)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException || !File.Exists(path))
        {
            return false;
        }

        var code = e.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is 32 or 33 : code is 11 or 35;
    }
}
