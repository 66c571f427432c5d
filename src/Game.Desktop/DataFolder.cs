namespace Game.Desktop;

/// <summary>
/// The folder the game keeps its saves, preferences and log in: the user's local application-data
/// folder plus the game's name (on Linux ~/.local/share/Korvane, or under $XDG_DATA_HOME; on
/// Windows %LOCALAPPDATA%\Korvane; on macOS ~/Library/Application Support/Korvane).
/// </summary>
public static class DataFolder
{
    public const string GameFolderName = "Korvane";

    public static string Resolve()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            throw new InvalidOperationException("The system names no local application-data folder (is HOME set?).");
        }

        return Path.Combine(root, GameFolderName);
    }

    /// <summary>Creates the folder when it is missing and gives its full path.</summary>
    /// <exception cref="DataFolderException">The folder cannot be named or created.</exception>
    public static string Ensure()
    {
        string path;
        try
        {
            path = Resolve();
        }
        catch (InvalidOperationException e)
        {
            throw new DataFolderException("(none)", e.Message, e);
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(path, e.Message, e);
        }

        return path;
    }
}

/// <summary>
/// The data folder, or the log in it, cannot be written. Its message is the one sentence the
/// player sees: it names the folder and says what to check.
/// </summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string folder, string reason, Exception innerException)
        : base($"The game cannot write to its data folder '{folder}' ({reason.TrimEnd('.', ' ')}); check that it is a folder you may write to.", innerException)
    {
        Folder = folder;
    }

    private DataFolderException(Exception innerException, string folder, string message)
        : base(message, innerException)
    {
        Folder = folder;
    }

    /// <summary>One entry of the folder is what stops the game: the sentence names the folder, then the entry and what to do.</summary>
    public static DataFolderException ForEntry(string folder, string problem, Exception innerException) =>
        new(innerException, folder, $"The game cannot write to its data folder '{folder}': {problem}.");

    public DataFolderException()
    {
        Folder = string.Empty;
    }

    public DataFolderException(string message)
        : base(message)
    {
        Folder = string.Empty;
    }

    public DataFolderException(string message, Exception innerException)
        : base(message, innerException)
    {
        Folder = string.Empty;
    }

    public string Folder { get; }
}
