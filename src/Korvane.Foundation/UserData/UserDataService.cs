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
        try
        {
            UserDataStatics.CreateUserDataDirectory(storage);

            stopwatch.Restart();
            UdRoot.Serialize(root, buffer);
            LogTime("Serialize UserData in {0} ms");

            stopwatch.Restart();
            SetAsideBrokenFiles();
            WriteBackupHold();
            storage.WriteAllBytes(UserDataStatics.UserDataTempFilePath, buffer.WrittenSpan, flushToDisk: true);
            storage.Move(UserDataStatics.UserDataTempFilePath, UserDataStatics.UserDataFilePath, overwrite: true);
            mainTrusted = true;
            LogTime("Save UserData in {0} ms");
        }
        catch (IOException e)
        {
            analytics.Send(new FailedToSaveUserDataAnalyticsEvent(UserDataStatics.ScrubPaths(storage, e.Message)));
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
            catch (IOException) when (attempt < FolderAttempts)
            {
                Log.Error(FolderFailedMessage);
            }

            await delay(1f);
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

    private void SetAsideIfBroken(string path)
    {
        if (!brokenFiles.Contains(path))
        {
            return;
        }

        if (storage.Exists(path))
        {
            var target = storage.MoveAside(path);
            Log.Warning("UserData file that failed to load was kept as " + target);
        }

        brokenFiles.Remove(path);
    }

    private void LogTime(string format)
    {
        if (Log.IsInfoEnabled)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, format, stopwatch.ElapsedMilliseconds));
        }
    }
}
