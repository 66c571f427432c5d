using System.Diagnostics;
using System.Globalization;
using Korvane.Analytics;
using Korvane.Platform.Logging;
using Korvane.Platform.Storage;

namespace Korvane.UserData;

/// <summary>
/// Owns the running game's saved tree: loads it from the main, temporary or backup file (or
/// starts fresh), and writes it through the temporary file, which is flushed to disk and then
/// renamed over the main file in one step, so that a crash at any moment leaves a loadable file.
/// A file that failed to load is moved aside before anything is written over it. The backup is
/// only ever made from a main file that loaded or was written by this start and then checked, and
/// it is held (not replaced) while the saved tree descends from one that did not pass its check.
/// A save the disk refuses is logged at the first refusal of a run of them and raised through
/// <see cref="SaveFailed"/>, the tree stays in memory and the next save tries again; a fresh start
/// over files that exist but cannot be loaded sets them aside at once and names them in
/// <see cref="KeptUnreadableFiles"/>, so that whoever tells the player can say where they are.
/// </summary>
public sealed class UserDataService<T> : IUserDataService
    where T : UdObject
{
    internal const string FolderFailedMessage = "Failed to create UserData folder";
    internal const string BackupMissingMessage = "Failed to create UserData backup: file not exists";
    internal const string BackupIoMessage = "Failed to create UserData backup: IOException";
    internal const string SaveInTransactionMessage = "UserData cannot be saved because transaction is opened: ";
    internal const string ReadRetryMessage = "Failed to read UserData file, trying again: ";
    internal const string BackupUncheckedMessage = "Failed to create UserData backup: the main file did not pass its check";
    public const string SaveFailedMessage = "UserData could not be saved, the progress of this session is kept in memory and saved at the next save: ";
    public const string SavedAgainMessage = "UserData is saved again";
    internal const string FolderIsFileMessage = " is a file where the game keeps its save folder, so no save can be written; move the file away or delete it";

    private const int FolderAttempts = 6;
    private const int ReadAttempts = 3;

    private readonly IAnalytics analytics;
    private readonly Func<UdArgs, T> factory;
    private readonly IPersistentStorage storage;
    private readonly Func<float, Task> delay;
    private readonly SaveEnvironment? environment;
    private readonly Stopwatch stopwatch = new();

    // Files that failed to load and still hold whatever they held; each is moved aside before
    // its first overwrite, so that no bytes that existed on disk are destroyed.
    private readonly HashSet<string> brokenFiles = new(StringComparer.Ordinal);
    private UdRoot<T>? userData;

    // Whether the main file holds a tree that this start loaded with its check passed, or wrote
    // itself. Only such a main file may become the backup: after a failed save it may still be the
    // unreadable file that the save meant to move aside.
    private bool mainTrusted;

    // The backup holds the last tree that passed its check, while the tree being played descends
    // from one that did not (a wrong or missing hash, a nil file). The hold outlives this start as
    // a marker file; it is written before the first save that could lead to replacing the backup.
    private bool backupHeld;

    // Whether the marker file is there: true, false, or null when it could not be checked.
    private bool? holdMarkerPresent;

    private readonly List<string> keptUnreadableFiles = new();

    /// <param name="delay">Waits the given seconds on the frame loop (the folder retry).</param>
    public UserDataService(IAnalytics analytics, Func<UdArgs, T> factory, IPersistentStorage storage, Func<float, Task> delay, SaveEnvironment? environment = null)
    {
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(delay);
        this.analytics = analytics;
        this.factory = factory;
        this.storage = storage;
        this.delay = delay;
        this.environment = environment;
    }

    public UdRoot<T> UserData => userData ?? throw new InvalidOperationException("User data is not loaded yet");

    public UdRoot Root => UserData;

    /// <summary>Where the tree came from: "Main", "Temp", "Backup", or null for a fresh tree.</summary>
    public string? LoadedFrom { get; private set; }

    /// <summary>
    /// After a fresh start over save files that exist but could not be loaded: the names, relative
    /// to the storage folder, they were kept under (moved aside, never written over). Empty after a
    /// load or a first start.
    /// </summary>
    public IReadOnlyList<string> KeptUnreadableFiles => keptUnreadableFiles;

    /// <summary>Whether the last save was refused by the disk (the tree in memory is newer than the file).</summary>
    public bool IsSaveFailing => LastSaveError is not null;

    /// <summary>The disk's error of the last save while saves are refused; null once a save went through.</summary>
    public IOException? LastSaveError { get; private set; }

    /// <summary>Raised at every save the disk refuses, with the disk's error; the game goes on.</summary>
    public event Action<IOException>? SaveFailed;

    public async Task LoadOrCreateUserData()
    {
        await CreateUserDataDirectoryWithRetry();
        ReadBackupHold();

        foreach (var (label, path) in Sources)
        {
            if (TryLoadUserData(path, out var root, out var error))
            {
                userData = root;
                LoadedFrom = label;
                var passed = root!.LoadIntegrity == SaveIntegrity.Verified;
                if (!passed && !backupHeld)
                {
                    backupHeld = BackupWorthHolding();
                }

                mainTrusted = passed && path == UserDataStatics.UserDataFilePath;
                if (path == UserDataStatics.UserDataTempFilePath)
                {
                    mainTrusted = PromoteTemporaryFile() && passed;
                }

                SaveUserData();
                CreateBackupForUserData();
                if (passed && path == UserDataStatics.UserDataBackupFilePath)
                {
                    // The held backup is the tree being played again: nothing older is left to keep.
                    backupHeld = false;
                }

                if (!backupHeld && holdMarkerPresent != false)
                {
                    ReleaseBackupHold();
                }

                return;
            }

            if (error is not null)
            {
                brokenFiles.Add(path);
                analytics.Send(new FailedToLoadUserDataAnalyticsEvent(label, UserDataStatics.ScrubPaths(storage, error.Message)));
            }
        }

        userData = UdRoot.Create(factory);
        if (environment is not null)
        {
            userData.SaveEnvironment = environment;
        }

        KeepUnreadableFilesAside();
    }

    // A fresh start over files that exist but do not load: they are renamed aside now, before the
    // player is told about them, so the names given are the ones on disk. A rename the disk refuses
    // leaves the file in place and marked broken: the first save tries again before writing.
    private void KeepUnreadableFilesAside()
    {
        foreach (var (_, path) in Sources)
        {
            try
            {
                if (SetAsideIfBroken(path) is { } kept)
                {
                    keptUnreadableFiles.Add(kept);
                }
            }
            catch (IOException e)
            {
                keptUnreadableFiles.Add(path);
                Log.Error("UserData file that failed to load could not be moved aside, it stays as " + path + ": " + UserDataStatics.ScrubPaths(storage, e.Message));
            }
        }
    }

    private static (string Label, string Path)[] Sources { get; } =
    {
        ("Main", UserDataStatics.UserDataFilePath),
        ("Temp", UserDataStatics.UserDataTempFilePath),
        ("Backup", UserDataStatics.UserDataBackupFilePath),
    };

    /// <summary>
    /// False without root or error when the file does not exist; false with the error when it
    /// cannot be read or parsed. A read refused by the disk is tried again, since falling back
    /// to older data and then saving it would bury the newer file.
    /// </summary>
    public bool TryLoadUserData(string path, out UdRoot<T>? root, out Exception? error)
    {
        root = null;
        error = null;
        try
        {
            byte[]? bytes = null;
            for (var attempt = 1; bytes is null; attempt++)
            {
                try
                {
                    stopwatch.Restart();
                    if (!storage.Exists(path))
                    {
                        return false;
                    }

                    bytes = storage.ReadAllBytes(path);
                    LogTime("Load UserData in {0} ms");
                }
                catch (IOException e) when (attempt < ReadAttempts)
                {
                    Log.Error(ReadRetryMessage + UserDataStatics.ScrubPaths(storage, e.Message));
                }
            }

            stopwatch.Restart();
            root = UdRoot.FromMemory(factory, bytes, UdRoot.Options, environment);
            LogTime("Deserialize UserData in {0} ms");
            return true;
        }
        catch (Exception e)
        {
            root = null;
            error = e;
            return false;
        }
    }

    public void SaveUserData()
    {
        var root = UserData;
        if (root.TryGetActiveTransaction(out var transactionId))
        {
            Log.Error(SaveInTransactionMessage + transactionId);
            return;
        }

        var buffer = UdRoot.ArrayBufferWriterPool.Get();
        var tempBegun = false;
        try
        {
            UserDataStatics.CreateUserDataDirectory(storage);

            stopwatch.Restart();
            UdRoot.Serialize(root, buffer);
            LogTime("Serialize UserData in {0} ms");

            stopwatch.Restart();
            SetAsideBrokenFiles();
            WriteBackupHold();
            tempBegun = true;
            storage.WriteAllBytes(UserDataStatics.UserDataTempFilePath, buffer.WrittenSpan, flushToDisk: true);
            tempBegun = false;
            storage.Move(UserDataStatics.UserDataTempFilePath, UserDataStatics.UserDataFilePath, overwrite: true);
            mainTrusted = true;
            LogTime("Save UserData in {0} ms");
            if (IsSaveFailing)
            {
                LastSaveError = null;
                Log.Info(SavedAgainMessage);
            }
        }
        catch (IOException e)
        {
            if (tempBegun)
            {
                DropPartialTemporaryFile();
            }

            var message = UserDataStatics.ScrubPaths(storage, e.Message);
            if (!IsSaveFailing)
            {
                // Once per run of refusals: a full disk refuses every save after every command.
                Log.Error(SaveFailedMessage + message);
            }

            LastSaveError = e;

            analytics.Send(new FailedToSaveUserDataAnalyticsEvent(message));
            SaveFailed?.Invoke(e);
        }
        finally
        {
            UdRoot.ArrayBufferWriterPool.Return(buffer);
        }
    }

    /// <summary>
    /// Copies the main file to the backup: into a side file first, which must load and pass its
    /// check before it replaces the backup, so a failing copy leaves the old backup whole. Only a
    /// main file that this start loaded with its check passed, or wrote, is copied; while the
    /// backup is held it is only made where none exists.
    /// </summary>
    public void CreateBackupForUserData()
    {
        try
        {
            if (!storage.Exists(UserDataStatics.UserDataFilePath))
            {
                Log.Error(BackupMissingMessage);
                return;
            }

            if (!mainTrusted)
            {
                Log.Error(BackupUncheckedMessage);
                return;
            }

            if (backupHeld && storage.Exists(UserDataStatics.UserDataBackupFilePath) && !brokenFiles.Contains(UserDataStatics.UserDataBackupFilePath))
            {
                return;
            }

            storage.Copy(UserDataStatics.UserDataFilePath, UserDataStatics.UserDataBackupTempFilePath, overwrite: true, flushToDisk: true);
            if (!PassesCheck(UserDataStatics.UserDataBackupTempFilePath))
            {
                storage.Delete(UserDataStatics.UserDataBackupTempFilePath);
                Log.Error(BackupUncheckedMessage);
                return;
            }

            SetAsideIfBroken(UserDataStatics.UserDataBackupFilePath);
            storage.Move(UserDataStatics.UserDataBackupTempFilePath, UserDataStatics.UserDataBackupFilePath, overwrite: true);
        }
        catch (IOException)
        {
            Log.Error(BackupIoMessage);

            // A copy cut short by a full disk is of no use to anyone and only takes more of the disk.
            try
            {
                storage.Delete(UserDataStatics.UserDataBackupTempFilePath);
            }
            catch (IOException e)
            {
                Log.Warning("Temporary UserData backup could not be removed: " + UserDataStatics.ScrubPaths(storage, e.Message));
            }
        }
    }

    public async Task CreateUserDataDirectoryWithRetry()
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                UserDataStatics.CreateUserDataDirectory(storage);
                return;
            }
            catch (IOException e) when (FolderIsFile())
            {
                // A file in the folder's place does not go away by waiting: say so at once.
                throw new IOException("'" + Path.Combine(storage.RootPath, UserDataStatics.UserDataFolder) + "'" + FolderIsFileMessage, e);
            }
            catch (IOException) when (attempt < FolderAttempts)
            {
                Log.Error(FolderFailedMessage);
            }

            await delay(1f);
        }
    }

    private bool FolderIsFile()
    {
        try
        {
            return storage.Exists(UserDataStatics.UserDataFolder);
        }
        catch (IOException)
        {
            return false;
        }
    }

    // A temporary file whose write failed holds a cut-off tree that no load could use; a complete
    // one that could not be renamed is kept, since it is the newest whole save the loader can find.
    private void DropPartialTemporaryFile()
    {
        try
        {
            storage.Delete(UserDataStatics.UserDataTempFilePath);
        }
        catch (IOException e)
        {
            Log.Warning("Temporary UserData file could not be removed: " + UserDataStatics.ScrubPaths(storage, e.Message));
        }
    }

    // The temporary file is the only copy of what it holds; it becomes the main file before the
    // save after load writes a new temporary file over it. False when it could not be moved.
    private bool PromoteTemporaryFile()
    {
        try
        {
            SetAsideBrokenFiles();
            storage.Move(UserDataStatics.UserDataTempFilePath, UserDataStatics.UserDataFilePath, overwrite: true);
            return true;
        }
        catch (IOException e)
        {
            analytics.Send(new FailedToSaveUserDataAnalyticsEvent(UserDataStatics.ScrubPaths(storage, e.Message)));
            return false;
        }
    }

    // A file passes when it reads to its last byte as a tree whose hash checks out. No timing logs:
    // this is the backup's check, not a load.
    private bool PassesCheck(string path)
    {
        try
        {
            var bytes = storage.ReadAllBytes(path);
            return UdRoot.FromMemory(factory, bytes, UdRoot.Options, environment).LoadIntegrity == SaveIntegrity.Verified;
        }
        catch (Exception e) when (e is not IOException)
        {
            return false;
        }
    }

    // A marker that cannot be checked counts as present: holding a good backup one start too long
    // costs nothing, replacing it too early may cost the player's game.
    private void ReadBackupHold()
    {
        try
        {
            holdMarkerPresent = storage.Exists(UserDataStatics.BackupHoldFilePath);
        }
        catch (IOException e)
        {
            Log.Error("Failed to check the UserData backup hold: " + UserDataStatics.ScrubPaths(storage, e.Message));
            holdMarkerPresent = null;
        }

        backupHeld = holdMarkerPresent != false && BackupWorthHolding();
    }

    // Only a backup that passes its check is worth holding; one that cannot be read now may still
    // be good, so it is held too.
    private bool BackupWorthHolding()
    {
        try
        {
            return storage.Exists(UserDataStatics.UserDataBackupFilePath) && PassesCheck(UserDataStatics.UserDataBackupFilePath);
        }
        catch (IOException)
        {
            return true;
        }
    }

    // Before the first write of a tree that did not pass its check: that write would pass the
    // next start's check, and without the marker the next start would make it the backup.
    private void WriteBackupHold()
    {
        if (!backupHeld || holdMarkerPresent == true)
        {
            return;
        }

        storage.WriteAllBytes(UserDataStatics.BackupHoldFilePath, "The backup holds the last save that passed its check"u8, flushToDisk: true);
        holdMarkerPresent = true;
    }

    private void ReleaseBackupHold()
    {
        try
        {
            storage.Delete(UserDataStatics.BackupHoldFilePath);
            holdMarkerPresent = false;
        }
        catch (IOException e)
        {
            Log.Error("Failed to release the UserData backup: " + UserDataStatics.ScrubPaths(storage, e.Message));
        }
    }

    // All at once, at the first write of the session: a broken backup left in place would be
    // replaced at the next start by a copy of whatever this session saves.
    private void SetAsideBrokenFiles()
    {
        foreach (var path in brokenFiles.Order(StringComparer.Ordinal).ToArray())
        {
            SetAsideIfBroken(path);
        }
    }

    // The name the file was kept under, or null when it was not broken or had gone.
    private string? SetAsideIfBroken(string path)
    {
        if (!brokenFiles.Contains(path))
        {
            return null;
        }

        string? target = null;
        if (storage.Exists(path))
        {
            target = storage.MoveAside(path);
            Log.Warning("UserData file that failed to load was kept as " + target);
        }

        brokenFiles.Remove(path);
        return target;
    }

    private void LogTime(string format)
    {
        if (Log.IsInfoEnabled)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, format, stopwatch.ElapsedMilliseconds));
        }
    }
}
