/*
 * Plays whole sessions one after another over the same test folder, to see what outlives a failed
 * write or an unreadable save. FullDisk wraps the storage a session is given, and the test flips
 * its flag in mid-play, so the failures strike the game's own saving. Changes come from the debug
 * console and from preferences, and the ticks after them give the saves time to run. Each session
 * is closed before the next starts, as the next one reads what the former left in the folder.
 */
using Game.Desktop.Tests.Support;
using Game.Domain.Currencies;
using Korvane.Modules.UserData;
using Korvane.Platform.Preferences;
using Korvane.Platform.Screens;
using Korvane.Platform.Storage;
using Korvane.UserData;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// The whole game over a real data folder whose disk fills up and frees again, and over a save and
/// backup that no longer read: the game plays on, the player is told once, nothing on disk is
/// written over, and the save of the next session holds every change that was committed.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class WriteFaultTests : IDisposable
{
    private const string AddCoins = "Add 1000 Coins";

    private readonly TestFolder data = new(nameof(WriteFaultTests));

    public void Dispose() => data.Dispose();

    private static string Content => GameSession.ShippedContent;

    private static void Step(string name, GameSession game, Action body) => PlayStep.Run(name, game, body);

    [Fact]
    public void A_full_disk_is_told_once_the_game_plays_on_and_the_next_save_holds_every_committed_change()
    {
        // Filled by the callback that wraps the session's storage, so it is null until the session
        // is built.
        FullDisk? disk = null;
        long coins;
        // A block, not a using declaration: the session has to end before the next one opens the
        // same folder.
        using (var game = new GameSession(Content, data.Path, folder => disk = new FullDisk(folder)).Start())
        {
            var wallet = game.Get<CurrenciesModel>().Coins;
            byte[]? saved = null;
            Step("a change is saved while the disk has room", game, () =>
            {
                game.PressConsole(AddCoins);
                game.Tick(5);
                // These bytes are the last good save, which the next step compares with the file
                // after the failed writes.
                saved = File.ReadAllBytes(data.File(UserDataStatics.UserDataFilePath));
            });

            // Taken after the first press, so two presses on the full disk make 2000 and the one
            // after it 3000.
            var before = wallet.Amount;
            Step("with the disk full, changes go on and the player is told once why they are not saved", game, () =>
            {
                disk!.Full = true;
                game.PressConsole(AddCoins);
                game.Tick(5);
                // A second change after a tick gives saving another chance to fail; only then does
                // a single dialog prove that the player is told once.
                game.PressConsole(AddCoins);
                Preferences.Current.SetInt("full disk test", 7);
                game.Tick(5);

                Assert.Equal(before + 2000, wallet.Amount);
                Assert.False(game.Boot.IsFailed);
                var told = Assert.Single(game.Dialogs.Shown);
                Assert.Equal(TextLookup.Lookup(UserDataNotices.SaveFailedTitleKey), told.Title);
                Assert.Contains(TextLookup.Lookup(UserDataNotices.DiskFullKey), told.Message, StringComparison.Ordinal);
                Assert.Contains(data.File(UserDataStatics.UserDataFolder), told.Message, StringComparison.Ordinal);
                // The user data and the preferences are written separately, and each may log its
                // failure just once.
                Assert.Single(game.Logs.Errors, e => e.StartsWith(UserDataService<UdObject>.SaveFailedMessage, StringComparison.Ordinal));
                Assert.Single(game.Logs.Errors, e => e.StartsWith("Preferences file", StringComparison.Ordinal));
                // The value reads back from memory although its file could not be written.
                Assert.Equal(7, Preferences.Current.GetInt("full disk test"));

                // The last good save stays whole, and the cut-off writes are gone.
                Assert.Equal(saved, File.ReadAllBytes(data.File(UserDataStatics.UserDataFilePath)));
                Assert.False(File.Exists(data.File(UserDataStatics.UserDataTempFilePath)));
                Assert.False(File.Exists(data.File("preferences.json.tmp")));
            });

            Step("once the disk has room again, the next change saves everything and nobody is told twice", game, () =>
            {
                // Room comes back before the change, because it is the next change that is
                // expected to bring the save about.
                disk!.Full = false;
                Preferences.Current.SetInt("changed once the disk has room", 1);
                game.PressConsole(AddCoins);
                game.Tick(5);
                // The list covers the whole session, so the one dialog is still that of the full
                // disk.
                Assert.Single(game.Dialogs.Shown);
                Assert.Contains(UserDataService<UdObject>.SavedAgainMessage, game.Logs.Messages(Korvane.Platform.Logging.LogLevel.Info));
            });

            coins = wallet.Amount;
            Assert.Equal(before + 3000, coins);
        }

        using (var next = new GameSession(Content, data.Path).Start())
        {
            Step("the next session has every committed change", next, () =>
            {
                Assert.Equal(coins, next.Get<CurrenciesModel>().Coins.Amount);
                // The 7 was set while the disk was full and the 1 afterwards: both must have
                // reached the file.
                Assert.Equal((7, 1), (Preferences.Current.GetInt("full disk test"), Preferences.Current.GetInt("changed once the disk has room")));
                Assert.Empty(next.Dialogs.Shown);
            });
        }
    }

    [Fact]
    public void A_save_and_backup_that_do_not_read_give_a_new_game_that_says_so_and_both_files_are_kept()
    {
        // The two texts differ, so the checks below would notice if the kept files had been
        // swapped.
        var main = "a save cut by a crash"u8.ToArray();
        var backup = "a backup eaten by the disk"u8.ToArray();
        // The files must lie there before the session starts, and File.WriteAllBytes does not
        // create a missing folder.
        Directory.CreateDirectory(data.File(UserDataStatics.UserDataFolder));
        File.WriteAllBytes(data.File(UserDataStatics.UserDataFilePath), main);
        File.WriteAllBytes(data.File(UserDataStatics.UserDataBackupFilePath), backup);

        using (var game = new GameSession(Content, data.Path).Start())
        {
            Step("the player is told that a new game began and where the old files are", game, () =>
            {
                var told = Assert.Single(game.Dialogs.Shown);
                Assert.Equal(TextLookup.Lookup(UserDataNotices.FreshStartTitleKey), told.Title);
                Assert.Contains(data.File(UserDataStatics.UserDataFolder), told.Message, StringComparison.Ordinal);
                // The message lists one kept file a line, the save before its backup.
                Assert.Contains("ud_data.dat.broken\nud_data.bak.broken", told.Message, StringComparison.Ordinal);
            });

            Step("playing on saves the new game beside the kept files, never over them", game, () =>
            {
                game.PressConsole(AddCoins);
                game.Tick(5);
                Assert.Equal(main, File.ReadAllBytes(data.File(UserDataStatics.UserDataFilePath + UserDataStatics.BrokenSuffix)));
                Assert.Equal(backup, File.ReadAllBytes(data.File(UserDataStatics.UserDataBackupFilePath + UserDataStatics.BrokenSuffix)));
                // The new game is saved under the old name, so the kept copy has to be a separate
                // file.
                Assert.NotEqual(main, File.ReadAllBytes(data.File(UserDataStatics.UserDataFilePath)));
            });
        }

        using var next = new GameSession(Content, data.Path).Start();
        Step("the next start loads the new game and tells nothing", next, () =>
        {
            Assert.Empty(next.Dialogs.Shown);
            // At least 1000 from the one press; a lower bound leaves room for coins a new game may
            // start with.
            Assert.True(next.Get<CurrenciesModel>().Coins.Amount >= 1000);
        });
    }

    /// <summary>The data folder on a disk that can fill up: while full, every write keeps only its first half and fails, as a real one does.</summary>
    private sealed class FullDisk(IPersistentStorage disk) : IPersistentStorage
    {
        /// <summary>
        /// Only writes and copies look at this. Reads, moves and deletes go through on a full disk,
        /// so cleaning up after a failed write stays possible.
        /// </summary>
        public bool Full { get; set; }

        public string RootPath => disk.RootPath;

        public bool Exists(string path) => disk.Exists(path);

        public bool DirectoryExists(string path) => disk.DirectoryExists(path);

        public byte[] ReadAllBytes(string path) => disk.ReadAllBytes(path);

        public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false)
        {
            if (Full)
            {
                // The half is really written before the throw, 3 bytes of 7 for example, so a
                // cut-off file is left for the game to deal with.
                disk.WriteAllBytes(path, bytes[..(bytes.Length / 2)], flushToDisk);
                throw new IOException("No space left on device : '" + Path.Combine(RootPath, path) + "'", 28);
            }

            disk.WriteAllBytes(path, bytes, flushToDisk);
        }

        public void Delete(string path) => disk.Delete(path);

        /// <summary>
        /// Works while full, so a cut-off file could still be moved over the good save; the test's
        /// comparison of the saved bytes would show it.
        /// </summary>
        public void Move(string source, string destination, bool overwrite = false) => disk.Move(source, destination, overwrite);

        public void Copy(string source, string destination, bool overwrite = false, bool flushToDisk = false)
        {
            if (Full)
            {
                // Unlike a write, a refused copy leaves nothing at the destination.
                throw new IOException("No space left on device : '" + Path.Combine(RootPath, destination) + "'", 28);
            }

            disk.Copy(source, destination, overwrite, flushToDisk);
        }

        public void CreateDirectory(string path) => disk.CreateDirectory(path);
    }
}
