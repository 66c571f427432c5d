/*
 * Exercises the save selector against in-memory storage, a navigator and an asset catalogue, so
 * that a test can read the resulting files directly. WithSelector opens the selector, ticks a
 * frame loop until its route is up and gives the test the route and its list. The test then
 * presses rows through OnClick and checks the files and the "+" mark of the row in use. Save files
 * are put in storage before the selector opens. The last test skips the UI and calls ApplyPreset
 * itself.
 */
using Korvane.Routes;
using System.Text;
using Korvane.Modules.UserData;
using Korvane.Platform.Assets;
using Korvane.Platform.Frame;
using Korvane.Platform.Screens;
using Korvane.Platform.Storage;
using Korvane.UI;
using Korvane.UserData;
using Xunit;

namespace Korvane.Foundation.Tests.Modules.UserData;

public sealed class UserDataSelectorTests
{
    private const string PresetA = "presets/early_game.bytes";
    private const string PresetB = "presets/late_game.bytes";

    private readonly InMemoryStorage storage = new();
    private readonly NavigatorState navigator = new();
    /// <summary>
    /// The third asset carries the label "Other", so the expected rows, which name two presets
    /// after the clean-install row, also show that the list is filled by label.
    /// </summary>
    private readonly InMemoryAssetCatalogue assets = new InMemoryAssetCatalogue()
        .Add(PresetA, new TextAsset(PresetA, Encoding.UTF8.GetBytes("early")), UserDataUI.PresetsLabel)
        .Add(PresetB, new TextAsset(PresetB, Encoding.UTF8.GetBytes("late")), UserDataUI.PresetsLabel)
        .Add("other/c.bytes", new TextAsset("other/c.bytes", "c"), "Other");

    private string Text(string path) => Encoding.UTF8.GetString(storage.ReadAllBytes(path));

    private static IEnumerable<(string, string)> Rows(DebugListWidget list) => list.Items.Select(i => (i.PrimaryText, i.SecondaryText));

    /// <summary>Opens the selector, hands its list to <paramref name="use"/>, closes it and checks the task ends.</summary>
    private void WithSelector(Action<Route, DebugListWidget> use)
    {
        var loop = new FrameLoop();
        using (loop.MakeCurrent())
        {
            var task = UserDataUI.ShowUserDataSelectorUI(navigator, storage, assets);
            // The route may need some frames to appear. The cap of five ticks turns a selector
            // that never opens into a failed type check below instead of an endless loop.
            for (var i = 0; i < 5 && navigator.Count == 0; i++)
            {
                loop.Tick(0.016f);
            }

            var route = Assert.IsType<SlideDownRoute>(navigator.TopmostRoute);
            use(route, Assert.IsType<DebugListWidget>(route.BuildPage()));
            // The selector's task stays open as long as its route is up. The pop ends it, and one
            // more tick lets the waiting code run to its end.
            Assert.False(task.IsCompleted);
            navigator.Pop();
            loop.Tick(0.016f);
            Assert.True(task.IsCompletedSuccessfully);
        }
    }

    [Fact]
    public void Choosing_a_preset_makes_it_the_save_and_clean_install_deletes_every_save_file()
    {
        storage.CreateDirectory(UserDataStatics.UserDataFolder);
        storage.WriteAllBytes(UserDataStatics.UserDataFilePath, Encoding.UTF8.GetBytes("current"));
        storage.WriteAllBytes(UserDataStatics.UserDataBackupFilePath, Encoding.UTF8.GetBytes("backup"));
        storage.WriteAllBytes(UserDataStatics.UserDataTempFilePath, Encoding.UTF8.GetBytes("temp"));

        WithSelector((route, list) =>
        {
            Assert.Equal(UserDataUI.RouteName, route.Name);
            Assert.True(route.Settings.IsPopup);
            Assert.Equal("User Data", list.Title);
            Assert.Equal(new[] { ("Clean install (no data)", ""), (PresetA, ""), (PresetB, "") }, Rows(list));

            // Items[2] is PresetB, because row 0 is the clean install. The same list object is
            // read again after the click, so the click has to refresh the marks in place.
            list.Items[2].OnClick!();
            Assert.Equal("late", Text(UserDataStatics.UserDataFilePath));
            Assert.False(storage.Exists(UserDataStatics.UserDataTempFilePath));
            Assert.False(storage.Exists(UserDataStatics.UserDataBackupFilePath));
            Assert.Equal(new[] { ("Clean install (no data)", ""), (PresetA, ""), (PresetB, "+") }, Rows(list));

            list.Items[0].OnClick!();
            Assert.Empty(storage.Files);
            Assert.Equal(new[] { ("Clean install (no data)", "+"), (PresetA, ""), (PresetB, "") }, Rows(list));
        });
    }

    [Fact]
    public void The_selector_works_without_a_save_folder()
    {
        WithSelector((_, list) =>
        {
            // Having no save file counts as a clean install, so row 0 is marked. No step here
            // creates the folder, so choosing a preset has to work without it.
            Assert.Equal("+", list.Items[0].SecondaryText);
            list.Items[1].OnClick!();
            Assert.Equal("early", Text(UserDataStatics.UserDataFilePath));
        });
    }

    [Fact]
    public void A_disk_error_while_writing_the_preset_leaves_the_current_save_in_place()
    {
        storage.CreateDirectory(UserDataStatics.UserDataFolder);
        storage.WriteAllBytes(UserDataStatics.UserDataFilePath, Encoding.UTF8.GetBytes("current"));
        storage.WriteAllBytes(UserDataStatics.UserDataBackupFilePath, Encoding.UTF8.GetBytes("backup"));

        WithSelector((_, list) =>
        {
            // Set only after the selector is open, so the write made by the click is what fails.
            // That the backup survives as well shows that nothing is deleted before the preset is
            // written.
            storage.FailWhen = call => call.Operation == StorageOperation.WriteAllBytes;
            Assert.Throws<IOException>(() => list.Items[1].OnClick!());
            storage.FailWhen = null;

            Assert.Equal("current", Text(UserDataStatics.UserDataFilePath));
            Assert.Equal("backup", Text(UserDataStatics.UserDataBackupFilePath));
            Assert.Equal("", list.Items[1].SecondaryText);
        });
    }

    [Fact]
    public void A_preset_the_cache_cannot_give_deletes_nothing()
    {
        storage.CreateDirectory(UserDataStatics.UserDataFolder);
        storage.WriteAllBytes(UserDataStatics.UserDataFilePath, Encoding.UTF8.GetBytes("current"));
        // Nothing is loaded into this cache, so the lookup fails, and it has to throw before the
        // current save is touched.
        var empty = new Korvane.Collections.LabelAssetCache<TextAsset>(assets);

        Assert.Throws<InvalidOperationException>(() => UserDataUI.ApplyPreset(storage, empty, "presets/missing.bytes"));

        Assert.Equal("current", Text(UserDataStatics.UserDataFilePath));
    }
}
