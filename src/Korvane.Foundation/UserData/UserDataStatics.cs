using Korvane.Platform.Storage;

namespace Korvane.UserData;

/// <summary>The save folder and its files, relative to the persistent data folder.</summary>
public static class UserDataStatics
{
    public const string UserDataFolder = "ud_data_v2";
    public const string UserDataFilePath = UserDataFolder + "/ud_data.dat";
    public const string UserDataTempFilePath = UserDataFolder + "/ud_data.tmp";
    public const string UserDataBackupFilePath = UserDataFolder + "/ud_data.bak";

    /// <summary>Where a new backup is assembled before it replaces the old one; nothing reads it.</summary>
    public const string UserDataBackupTempFilePath = UserDataFolder + "/ud_data.bak.tmp";

    /// <summary>
    /// Present while the backup must not be replaced: the tree being played descends from one that
    /// did not pass its hash check, and the backup holds the last one that did. Nothing loads it.
    /// </summary>
    public const string BackupHoldFilePath = UserDataFolder + "/ud_data.bak.hold";

    /// <summary>Suffix of a file that failed to load and was moved aside before being overwritten.</summary>
    public const string BrokenSuffix = StorageExtensions.BrokenSuffix;

    public static void CreateUserDataDirectory(IPersistentStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        if (!storage.DirectoryExists(UserDataFolder))
        {
            storage.CreateDirectory(UserDataFolder);
        }
    }

    /// <summary>Deletes the main, temporary and backup files; missing files are no error.</summary>
    public static void DeleteAllData(IPersistentStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        storage.Delete(UserDataFilePath);
        storage.Delete(UserDataTempFilePath);
        storage.Delete(UserDataBackupFilePath);
        storage.Delete(BackupHoldFilePath);
    }

    /// <summary>Replaces the persistent folder's absolute path, which names the user's account, with a placeholder.</summary>
    public static string ScrubPaths(IPersistentStorage storage, string? text)
    {
        ArgumentNullException.ThrowIfNull(storage);
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var root = storage.RootPath.TrimEnd('/', '\\');
        return root.Length == 0 ? text : text.Replace(root, "<persistent>", StringComparison.Ordinal);
    }
}
