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
    public static string Ensure()
    {
        var path = Resolve();
        Directory.CreateDirectory(path);
        return path;
    }
}
