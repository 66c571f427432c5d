/*
 * Checks which save file UserDataService loads, how it reports failures and which copies it must
 * keep. A load tries Main, Temp and Backup in that order; a file that fails gives one event and is
 * later moved aside under a .broken name, while the first that loads is saved again as the main
 * file. That file also becomes the backup unless the loaded tree was unchecked and a backup
 * already exists. Tests place bytes in a storage, inject faults through FailWhen, and read the
 * outcome from files, events and logs.
 */
using Korvane.Platform.Logging;
using Korvane.Platform.Storage;
using Korvane.UserData;
using Xunit;

namespace Korvane.Foundation.Tests.UserData;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, so these never overlap with the other save
/// tests of the collection.
/// </summary>
[Collection(SaveLogCollection.Name)]
public class UserDataServiceTests
{
    private const string Dat = UserDataStatics.UserDataFilePath;
    private const string Tmp = UserDataStatics.UserDataTempFilePath;
    private const string Bak = UserDataStatics.UserDataBackupFilePath;

    /// <summary>
    /// Bytes that fail to load under any of the three names; tests compare against them to see that
    /// a file moved aside is unaltered.
    /// </summary>
    private static readonly byte[] Corrupt = { 0x85, 0xa7, 0x01 };

    [Fact]
    public void First_start_creates_the_folder_sends_nothing_and_writes_nothing()
    {
        var storage = new InMemoryStorage();
        var start = SaveStart.Load(storage);

        Assert.True(storage.DirectoryExists(UserDataStatics.UserDataFolder));
        Assert.Empty(start.Analytics.Events);
        // Missing files are not failures, and a fresh tree is not saved by the load itself.
        Assert.Empty(storage.Files);
        Assert.Null(start.Service.LoadedFrom);
        Assert.Equal(0, start.Data.Counter.Value);
        Assert.Equal("hero", start.Data.Name.Value);
    }

    [Fact]
    public void Valid_main_file_is_rewritten_and_copied_to_the_backup()
    {
        var storage = new InMemoryStorage();
        // Same hash salt but a salt source of 99 instead of 1234, so the file is valid, yet saving
        // the same tree again gives other bytes. The NotEqual check below relies on that to prove
        // the rewrite.
        var old = SaveStart.SaveBytes(41, new SaveEnvironment { HashSalt = SaveStart.Environment.HashSalt, SaltSource = () => 99 });
        storage.SetFile(Dat, old);

        var start = SaveStart.Load(storage);
        Assert.Equal("Main", start.Service.LoadedFrom);
        Assert.Equal(41, start.Data.Counter.Value);
        Assert.Empty(start.Analytics.Events);
        Assert.NotEqual(old, storage.GetFile(Dat));
        Assert.Equal(storage.GetFile(Dat), storage.GetFile(Bak));
        // Only main and backup remain, so the save leaves no temp file behind.
        Assert.Equal(new[] { Bak, Dat }, storage.Files);
    }

    [Fact]
    public void Corrupt_main_and_valid_temp_load_the_temp_and_keep_the_broken_main_aside()
    {
        var storage = new InMemoryStorage();
        storage.SetFile(Dat, Corrupt);
        storage.SetFile(Tmp, SaveStart.SaveBytes(7));

        var start = SaveStart.Load(storage);
        Assert.Equal("Temp", start.Service.LoadedFrom);
        Assert.Equal(7, start.Data.Counter.Value);
        var failed = Assert.Single(start.Analytics.Events);
        Assert.Equal("user_data_load_failed", failed.Name);
        // The event's first argument names the file that failed.
        Assert.Equal("Main", failed.Args.First().Value);
        // The temp file's tree now lives in the main file and the backup, so no temp copy stays.
        Assert.False(storage.Exists(Tmp));
        Assert.Equal(storage.GetFile(Dat), storage.GetFile(Bak));
        Assert.Equal(Corrupt, storage.GetFile(Dat + ".broken"));
    }

    /// <summary>
    /// Each case must end as an ordinary load failure. The nested ones matter most: a reader that
    /// recursed through 100,000 levels could overflow the stack, which ends a .NET process instead
    /// of throwing.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenMains => new()
    {
        { "empty", Array.Empty<byte>() },
        { "truncated", SaveStart.SaveBytes(3)[..40] },
        { "not a map", new byte[] { 0x93, 1, 2, 3 } },
        { "salt out of range", Convert.FromHexString("81A473616C74CF0000000100000000") },
        { "deeply nested", Enumerable.Repeat((byte)0x91, 100_000).Append((byte)1).ToArray() },
        { "nested inside data", WrapDeepData() },
    };

    /// <summary>
    /// Puts the same deep nesting behind a short prefix, so that it is met inside the content and
    /// not at the first byte.
    /// </summary>
    private static byte[] WrapDeepData()
    {
        var deep = Enumerable.Repeat((byte)0x91, 100_000).Append((byte)1).ToArray();
        var head = Convert.FromHexString("81A464617461");
        return head.Concat(deep).ToArray();
    }

    [Theory]
    [MemberData(nameof(BrokenMains))]
    public void A_broken_main_file_is_a_load_failure_and_the_next_file_is_tried(string what, byte[] main)
    {
        var storage = new InMemoryStorage();
        storage.SetFile(Dat, main);
        storage.SetFile(Bak, SaveStart.SaveBytes(5));

        var start = SaveStart.Load(storage);
        // The case name stands on both sides of the comparison so that a failure message shows
        // which case broke.
        Assert.Equal((what, "Backup"), (what, start.Service.LoadedFrom));
        Assert.Equal(5, start.Data.Counter.Value);
        Assert.Equal(new[] { "user_data_load_failed" }, start.Analytics.Events.Select(e => e.Name));
        Assert.Equal(main, storage.GetFile(Dat + ".broken"));
    }

    [Fact]
    public void All_files_broken_gives_three_events_a_fresh_tree_and_nothing_destroyed()
    {
        var storage = new InMemoryStorage();
        foreach (var path in new[] { Dat, Tmp, Bak })
        {
            storage.SetFile(path, Corrupt);
        }

        var start = SaveStart.Load(storage);
        Assert.Null(start.Service.LoadedFrom);
        Assert.Equal(new[] { "Main", "Temp", "Backup" }, start.Analytics.Events.Select(e => e.Args.First().Value));
        Assert.All(start.Analytics.Events, e => Assert.Equal("user_data_load_failed", e.Name));
        // Still three files: the load deleted none and did not write the fresh tree, which would
        // have made a fourth.
        Assert.Equal(3, storage.Files.Count);

        start.CommitAndSave(1);
        Assert.Equal(Corrupt, storage.GetFile(Dat + ".broken"));
        Assert.Equal(Corrupt, storage.GetFile(Tmp + ".broken"));
        Assert.Equal(Corrupt, storage.GetFile(Bak + ".broken"));
        // The first save writes the main file only; the backup returns with a later load.
        Assert.False(storage.Exists(Bak));

        // A second start that fails the same way keeps the earlier copy too.
        storage.SetFile(Dat, Corrupt);
        storage.SetFile(Tmp, SaveStart.SaveBytes(2));
        var again = SaveStart.Load(storage);
        Assert.Equal("Temp", again.Service.LoadedFrom);
        // The name ending in .broken is taken by the first start's copy, so this one gets
        // .broken.1 and both survive.
        Assert.Equal(Corrupt, storage.GetFile(Dat + ".broken.1"));
        Assert.Equal(storage.GetFile(Dat), storage.GetFile(Bak));
    }

    [Fact]
    public void Tampered_main_loads_with_a_log_and_does_not_replace_the_backup()
    {
        var storage = new InMemoryStorage();
        var tampered = SaveStart.SaveBytes(0x20);
        // Changes the counter's byte from 0x20 to 0x21, so the file still parses, as 33 instead of
        // 32, but no longer matches its hash. This needs the first 0x20 in the file to be the
        // counter; the check for 0x21 below confirms it.
        var at = Array.IndexOf(tampered, (byte)0x20);
        tampered[at] = 0x21;
        storage.SetFile(Dat, tampered);
        var goodBackup = SaveStart.SaveBytes(10);
        storage.SetFile(Bak, goodBackup);

        using var log = CaptureLogSink.Attach();
        var start = SaveStart.Load(storage);
        Assert.Equal(0x21, start.Data.Counter.Value);
        Assert.Contains("UdRoot - Hash mismatch", log.Errors);
        // A hash mismatch is logged but is not a load failure, so the tree is used and no event is
        // sent.
        Assert.Empty(start.Analytics.Events);
        Assert.Equal(goodBackup, storage.GetFile(Bak));

        // With no backup at all, one is made even from an unverified tree.
        storage.Delete(Bak);
        storage.SetFile(Dat, tampered);
        SaveStart.Load(storage);
        Assert.Equal(storage.GetFile(Dat), storage.GetFile(Bak));
    }

    [Fact]
    public void Save_during_a_transaction_is_refused_without_touching_a_file()
    {
        var storage = new InMemoryStorage();
        var start = SaveStart.Load(storage);
        // Drops the calls made by the load, so the later check sees only what the refused save
        // did.
        storage.ClearCalls();
        using var log = CaptureLogSink.Attach();

        start.Service.UserData.BeginTransaction("UpgradePowerCommand");
        start.Service.SaveUserData();
        Assert.Contains("UserData cannot be saved because transaction is opened: UpgradePowerCommand", log.Errors);
        // The refusal comes before any storage call, even an existence check.
        Assert.Empty(storage.Calls);
        start.Service.UserData.CommitTransaction(null);
    }

    public static TheoryData<StorageOperation> SaveOperations => new() { StorageOperation.CreateDirectory, StorageOperation.WriteAllBytes, StorageOperation.Move };

    [Theory]
    [MemberData(nameof(SaveOperations))]
    public void Disk_errors_on_save_are_reported_without_the_users_path_and_the_main_file_survives(StorageOperation operation)
    {
        // A root path with a user name in it, so that an error text that repeats the path shows up
        // in the checks below.
        var storage = new InMemoryStorage("/home/alice/.local/share/korvane");
        var start = SaveStart.Load(storage);
        start.CommitAndSave(1);
        var before = storage.GetFile(Dat);
        if (operation == StorageOperation.CreateDirectory)
        {
            // The load already made the folder, so a save may have none to create; failing the
            // existence check as well makes sure this case meets an error.
            storage.FailWhen = c => c.Operation is StorageOperation.CreateDirectory or StorageOperation.DirectoryExists;
        }
        else
        {
            storage.FailWhen = c => c.Operation == operation;
        }

        start.CommitAndSave(2);
        var failed = Assert.Single(start.Analytics.Events);
        Assert.Equal("user_data_save_failed", failed.Name);
        var error = Assert.Single(failed.Args).Value;
        Assert.DoesNotContain("alice", error, StringComparison.Ordinal);
        Assert.Contains("<persistent>", error, StringComparison.Ordinal);
        // The failed save left the file of the first save byte for byte, whichever step failed.
        Assert.Equal(before, storage.GetFile(Dat));

        storage.FailWhen = null;
        // The same service can save again once the storage works; a failure does not lock it.
        start.CommitAndSave(3);
        Assert.Equal(3, SaveStart.Load(storage).Data.Counter.Value);
    }

    [Fact]
    public void Load_failures_are_reported_without_the_users_path()
    {
        var storage = new InMemoryStorage("/home/alice/korvane");
        storage.SetFile(Dat, SaveStart.SaveBytes(1));
        // Only reads of the main file fail. The other two files do not exist, so exactly one event
        // is expected.
        storage.FailWhen = c => c.Operation == StorageOperation.ReadAllBytes && c.Path == Dat;
        using var log = CaptureLogSink.Attach();

        var start = SaveStart.Load(storage);
        var failed = Assert.Single(start.Analytics.Events);
        // The first argument is the file, the last the error text, which must not carry the user's
        // folder.
        Assert.Equal(("Main", false), (failed.Args.First().Value, failed.Args.Last().Value.Contains("alice", StringComparison.Ordinal)));
        var retries = log.Errors.Where(m => m.StartsWith("Failed to read UserData file, trying again: ", StringComparison.Ordinal)).ToList();
        // Two logs of trying again followed by one event mean three reads in all before the file
        // counts as failed.
        Assert.Equal(2, retries.Count);
        Assert.All(retries, m => Assert.Contains("'<persistent>/ud_data_v2/ud_data.dat'", m, StringComparison.Ordinal));
    }

    [Fact]
    public void Backup_failures_only_log_and_leave_the_old_backup_whole()
    {
        var storage = new InMemoryStorage();
        storage.SetFile(Dat, SaveStart.SaveBytes(2));
        var oldBackup = SaveStart.SaveBytes(1);
        storage.SetFile(Bak, oldBackup);
        // Loading and saving still work; only the backup step copies, so this fault hits it alone.
        storage.FailWhen = c => c.Operation == StorageOperation.Copy;
        using var log = CaptureLogSink.Attach();

        var start = SaveStart.Load(storage);
        // The log gives just the exception's type, and no event reports a failed backup.
        Assert.Contains("Failed to create UserData backup: IOException", log.Errors);
        Assert.Equal(oldBackup, storage.GetFile(Bak));

        storage.FailWhen = null;
        storage.Delete(Dat);
        // Without a main file there is nothing to copy, and the call logs that instead of
        // throwing.
        start.Service.CreateBackupForUserData();
        Assert.Contains("Failed to create UserData backup: file not exists", log.Errors);
    }

    /// <summary>
    /// One attempt and five retries make six tries: with 5 failures the sixth succeeds, with 6 the
    /// error reaches the caller.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public async Task Folder_creation_is_retried_five_times_a_second_apart(int failures, bool fails)
    {
        var storage = new InMemoryStorage();
        var left = failures;
        // The counter falls only on CreateDirectory calls, because && skips it for other
        // operations.
        storage.FailWhen = c => c.Operation == StorageOperation.CreateDirectory && left-- > 0;
        using var log = CaptureLogSink.Attach();
        var start = new SaveStart(storage);

        var load = start.Service.LoadOrCreateUserData();
        if (fails)
        {
            await Assert.ThrowsAnyAsync<IOException>(() => load);
        }
        else
        {
            await load;
            Assert.NotNull(start.Service.UserData);
        }

        // No more than five retries happen, so 3, 5 and 6 failures give 3, 5 and 5 logs, each with
        // a recorded wait of 1.
        var retries = Math.Min(failures, 5);
        Assert.Equal(retries, log.Errors.Count(m => m == "Failed to create UserData folder"));
        Assert.Equal(Enumerable.Repeat(1f, retries), start.Waits);
    }

    [Fact]
    public async Task A_file_in_the_save_folders_place_fails_at_once_naming_it_without_retries()
    {
        using var folder = new TestFolder(nameof(A_file_in_the_save_folders_place_fails_at_once_naming_it_without_retries));
        // Puts a file where the save folder belongs, in a real directory, so that the operating
        // system's own behaviour is tested.
        var saves = folder.Write(UserDataStatics.UserDataFolder, "not a folder");
        using var log = CaptureLogSink.Attach();
        var start = new SaveStart(new FileStorage(folder.Path));

        var error = await Assert.ThrowsAnyAsync<IOException>(() => start.Service.LoadOrCreateUserData());

        Assert.StartsWith("'" + saves + "' is a file where the game keeps its save folder", error.Message, StringComparison.Ordinal);
        // Waiting cannot turn a file into a folder, so this case skips the retries and their logs,
        // and the file keeps its content.
        Assert.Empty(start.Waits);
        Assert.Empty(log.Errors);
        Assert.Equal("not a folder", File.ReadAllText(saves));
    }

    [Fact]
    public void A_fresh_start_keeps_an_unreadable_save_under_a_name_no_folder_holds_and_names_it()
    {
        using var folder = new TestFolder(nameof(A_fresh_start_keeps_an_unreadable_save_under_a_name_no_folder_holds_and_names_it));
        folder.Write(Dat, "not a save");
        // A directory already holds the .broken name. The search for a free name must see
        // directories too, or the move would fail; it goes on to .broken.1.
        Directory.CreateDirectory(folder.File(Dat + UserDataStatics.BrokenSuffix));
        var storage = new FileStorage(folder.Path);

        var start = SaveStart.Load(storage);
        Assert.Null(start.Service.LoadedFrom);
        // The service lists the kept copy by its new storage path, already after the load and
        // before any save.
        Assert.Equal([Dat + UserDataStatics.BrokenSuffix + ".1"], start.Service.KeptUnreadableFiles);
        Assert.Equal("not a save", File.ReadAllText(folder.File(Dat + UserDataStatics.BrokenSuffix + ".1")));

        // The first save has nothing left to move aside, so it goes through.
        start.CommitAndSave(4);
        // The unreadable file was moved during the load, so the save meets no obstacle at the main
        // path.
        Assert.False(start.Service.IsSaveFailing);
        Assert.Equal(4, SaveStart.Load(storage).Data.Counter.Value);
    }

    [Fact]
    public async Task Non_io_errors_of_the_folder_propagate_at_once()
    {
        var storage = new ThrowingStorage();
        var start = new SaveStart(storage);
        // UnauthorizedAccessException does not derive from IOException, so it bypasses the retry
        // and leaves no waits.
        await Assert.ThrowsAsync<UnauthorizedAccessException>(() => start.Service.LoadOrCreateUserData());
        Assert.Empty(start.Waits);
    }

    /// <summary>
    /// Claims that nothing exists, which leads the load to create the folder, where it throws. The
    /// file operations throw a different exception type, so reaching one by mistake would fail the
    /// test.
    /// </summary>
    private sealed class ThrowingStorage : IPersistentStorage
    {
        public string RootPath => "/x";

        public bool Exists(string path) => false;

        public bool DirectoryExists(string path) => false;

        public byte[] ReadAllBytes(string path) => throw new NotSupportedException();

        public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false) => throw new NotSupportedException();

        public void Delete(string path) => throw new NotSupportedException();

        public void Move(string source, string destination, bool overwrite = false) => throw new NotSupportedException();

        public void Copy(string source, string destination, bool overwrite = false, bool flushToDisk = false) => throw new NotSupportedException();

        public void CreateDirectory(string path) => throw new UnauthorizedAccessException();
    }

    [Fact]
    public void Timing_logs_name_each_phase()
    {
        var storage = new InMemoryStorage();
        storage.SetFile(Dat, SaveStart.SaveBytes(1));
        using var log = CaptureLogSink.Attach();
        SaveStart.Load(storage);
        // Cuts each message at " in " to drop the measured time and keeps those ending in
        // UserData. The order shows the path of a start: read, deserialize, then serialize and
        // save again.
        var infos = log.Messages(LogLevel.Info).Select(m => m.Split(" in ")[0]).Where(m => m.EndsWith("UserData", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "Load UserData", "Deserialize UserData", "Serialize UserData", "Save UserData" }, infos);
    }

    [Fact]
    public void Delete_all_data_removes_the_three_files()
    {
        var storage = new InMemoryStorage();
        foreach (var path in new[] { Dat, Tmp, Bak })
        {
            storage.SetFile(path, Corrupt);
        }

        UserDataStatics.DeleteAllData(storage);
        // The second call finds no files, so deleting must tolerate their absence.
        UserDataStatics.DeleteAllData(storage);
        Assert.Empty(storage.Files);
    }

    // The ways a start could lose the last good copy of a save, each closed.
    [Fact]
    public void A_failed_save_after_load_never_copies_an_unloadable_main_file_over_the_backup()
    {
        var storage = new InMemoryStorage();
        storage.SetFile(Dat, Corrupt);
        var goodBackup = SaveStart.SaveBytes(5);
        storage.SetFile(Bak, goodBackup);

        // Moving the unreadable main file aside fails, so the save after load writes nothing.
        storage.FailWhen = c => c.Operation == StorageOperation.Move && c.Path == Dat;
        using var log = CaptureLogSink.Attach();
        var start = SaveStart.Load(storage);
        Assert.Equal(("Backup", 5L), (start.Service.LoadedFrom, start.Data.Counter.Value));
        // The load itself succeeded from the backup; only the save that follows it failed, and
        // that is reported separately.
        Assert.Contains(start.Analytics.Events, e => e.Name == "user_data_save_failed");
        // The main path still holds the unreadable bytes here, so copying it to the backup would
        // destroy the only good save.
        Assert.Equal(goodBackup, storage.GetFile(Bak));

        storage.FailWhen = null;
        // With the fault gone, the next start repeats the same fallback and can now move the
        // broken file aside.
        var next = SaveStart.Load(storage);
        Assert.Equal(("Backup", 5L), (next.Service.LoadedFrom, next.Data.Counter.Value));
        Assert.Equal(Corrupt, storage.GetFile(Dat + ".broken"));
    }

    /// <summary>
    /// The first value in each file can be read, but bytes remain after it. A single nil is
    /// accepted, as UncheckedMains shows, so the leftover bytes make the difference.
    /// </summary>
    public static TheoryData<string, byte[]> NotReadToTheEnd => new()
    {
        { "nil before a valid save", new byte[] { 0xc0 }.Concat(SaveStart.SaveBytes(7)).ToArray() },
        { "nil twice", new byte[] { 0xc0, 0xc0 } },
        { "a valid save and garbage after it", SaveStart.SaveBytes(7).Concat(Corrupt).ToArray() },
    };

    [Theory]
    [MemberData(nameof(NotReadToTheEnd))]
    public void A_file_that_does_not_read_to_its_last_byte_is_a_load_failure(string what, byte[] main)
    {
        var storage = new InMemoryStorage();
        storage.SetFile(Dat, main);
        var goodBackup = SaveStart.SaveBytes(5);
        storage.SetFile(Bak, goodBackup);

        var start = SaveStart.Load(storage);
        // Assert.True is used because it takes a message, here the case name.
        Assert.True(start.Service.LoadedFrom == "Backup", what);
        Assert.Equal(5, start.Data.Counter.Value);
        var failed = Assert.Single(start.Analytics.Events);
        Assert.Equal(("user_data_load_failed", "Main"), (failed.Name, failed.Args.First().Value));
        Assert.Equal(main, storage.GetFile(Dat + ".broken"));
        Assert.Equal(goodBackup, storage.GetFile(Bak));
    }

    /// <summary>
    /// Mains that load although their content was not confirmed by a hash: one changed, one without
    /// the hash and one that is only nil.
    /// </summary>
    public static TheoryData<string, byte[]> UncheckedMains()
    {
        var tampered = SaveStart.SaveBytes(0x20);
        tampered[Array.IndexOf(tampered, (byte)0x20)] = 0x21;
        var noHash = SaveStart.SaveBytes(0x20);
        noHash[0] = 0x84; // the map loses its last entry, the hash
        // Removes the 54 bytes of the hash entry (1 + 4 + 1 + 1 + 47) to match the lowered entry
        // count. With the bytes left in place the file would not read to its end and would count
        // as a load failure.
        noHash = noHash[..^(1 + 4 + 1 + 1 + 47)];
        return new()
        {
            { "hash mismatch", tampered },
            { "no hash", noHash },
            { "nil", new byte[] { 0xc0 } },
        };
    }

    [Theory]
    [MemberData(nameof(UncheckedMains))]
    public void After_an_unchecked_load_the_good_backup_survives_every_later_start(string what, byte[] main)
    {
        var storage = new InMemoryStorage();
        storage.SetFile(Dat, main);
        var goodBackup = SaveStart.SaveBytes(10);
        storage.SetFile(Bak, goodBackup);

        using var log = CaptureLogSink.Attach();
        // Each round builds a new service, and from the second on the main file is one the service
        // wrote itself. The reason to spare the backup must therefore survive in the storage, not
        // in memory.
        for (var round = 1; round <= 4; round++)
        {
            var start = SaveStart.Load(storage);
            Assert.True(start.Service.LoadedFrom == "Main", what);
            start.CommitAndSave(100 + round);
            Assert.True(goodBackup.SequenceEqual(storage.GetFile(Bak)!), $"{what}: backup replaced at start {round}");
        }

        // The backup is let go once a start loads it, having passed its check: the tree is its own again.
        storage.SetFile(Dat, Corrupt);
        // Main is unreadable now, so the start falls back to the backup and loads its 10, not the
        // 104 of the last round.
        var fallback = SaveStart.Load(storage);
        Assert.Equal(("Backup", 10L), (fallback.Service.LoadedFrom, fallback.Data.Counter.Value));
        fallback.CommitAndSave(11);
        var after = SaveStart.Load(storage);
        Assert.Equal(11, after.Data.Counter.Value);
        // The saved 11 descends from a checked tree, so the next start replaces the backup with it
        // again.
        Assert.Equal(storage.GetFile(Dat), storage.GetFile(Bak));
    }

    [Fact]
    public void A_save_file_that_cannot_be_checked_is_a_failure_and_is_never_saved_over()
    {
        var storage = new InMemoryStorage();
        var good = SaveStart.SaveBytes(9);
        storage.SetFile(Dat, good);

        // Access to the folder's files is refused: every check and read fails, but the folder exists.
        storage.FailWhen = c => c.Path.StartsWith(UserDataStatics.UserDataFolder + "/", StringComparison.Ordinal);
        using var log = CaptureLogSink.Attach();
        var start = SaveStart.Load(storage);
        Assert.Null(start.Service.LoadedFrom);
        // A file whose existence cannot be checked counts as failed, not as missing. Treated as
        // missing, the valid save would look like a first start.
        Assert.Equal(new[] { "Main", "Temp", "Backup" }, start.Analytics.Events.Select(e => e.Args.First().Value));

        // Clears the three load events so that the next check sees only the save's own.
        start.Analytics.Events.Clear();
        start.CommitAndSave(1);
        Assert.Equal(new[] { "user_data_save_failed" }, start.Analytics.Events.Select(e => e.Name));
        // The fresh tree with counter 1 was not written over the save that could not be read.
        Assert.Equal(good, storage.GetFile(Dat));

        storage.FailWhen = null;
        // Once access returns, the untouched file loads with its 9.
        Assert.Equal(9, SaveStart.Load(storage).Data.Counter.Value);
    }
}
