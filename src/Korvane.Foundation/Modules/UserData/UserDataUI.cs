using Korvane.Routes;
using Korvane.Collections;
using Korvane.Platform.Assets;
using Korvane.Platform.Preferences;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Platform.Storage;
using Korvane.UI;
using Korvane.UserData;

namespace Korvane.Modules.UserData;

/// <summary>
/// The debug data selector: a list dialog that replaces the save files by one of the preset saves of the
/// label "UserDataPresets", or deletes them for a clean install. The choice takes effect at the next start.
/// </summary>
public static class UserDataUI
{
    public const string PresetsLabel = "UserDataPresets";
    public const string RouteName = "user_data_selector";
    public const string Title = "User Data";
    public const string CleanInstallText = "Clean install (no data)";
    public const string SelectedMark = "+";
    public const string ShowOncePreferenceKey = "Korvane_ShowUserDataSelectorOnce";

    /// <summary>
    /// Whether a debug build should open the selector at its next start; kept in the key-value
    /// preferences as an integer, true when missing. Nothing in the framework reads it.
    /// </summary>
    public static bool ShowUserDataSelectorOnce
    {
        get => Preferences.Current.GetInt(ShowOncePreferenceKey, 1) != 0;
        set => Preferences.Current.SetInt(ShowOncePreferenceKey, value ? 1 : 0);
    }

    /// <summary>Shows the selector on the hub's system navigator and completes when it is closed.</summary>
    public static Task ShowUserDataSelectorUI()
    {
        var navigator = App.Current?.SystemNavigatorKey.CurrentState ?? throw new InvalidOperationException("The data selector needs the hub's system navigator");
        var storage = UserDataPlatform.Storage ?? throw new InvalidOperationException("The data selector needs UserDataPlatform.Storage");
        return ShowUserDataSelectorUI(navigator, storage, AssetSystem.Current);
    }

    public static async Task ShowUserDataSelectorUI(NavigatorState navigator, IPersistentStorage storage, IAssetSystem assets)
    {
        ArgumentNullException.ThrowIfNull(navigator);
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(assets);

        var lastSelectedPath = new Atom<string?>(null);
        var cache = new LabelAssetCache<TextAsset>(assets);
        await cache.Preload(PresetsLabel);
        var paths = cache.EnumerateCachedPaths().ToList();

        var list = new DebugListWidget(Title);
        var presetRows = new List<(string Path, DebugListItemWidget Row)>();

        void Refresh()
        {
            using (Reactive.Untracked())
            {
                list.Items[0].SecondaryText = storage.Exists(UserDataStatics.UserDataFilePath) ? string.Empty : SelectedMark;
                foreach (var (path, row) in presetRows)
                {
                    row.SecondaryText = string.Equals(path, lastSelectedPath.Value, StringComparison.Ordinal) ? SelectedMark : string.Empty;
                }
            }
        }

        list.Items.Add(new DebugListItemWidget
        {
            PrimaryText = CleanInstallText,
            OnClick = () =>
            {
                CleanInstall(storage);
                lastSelectedPath.Value = string.Empty;
                Refresh();
            },
        });
        foreach (var path in paths)
        {
            var row = new DebugListItemWidget
            {
                PrimaryText = path,
                OnClick = () =>
                {
                    ApplyPreset(storage, cache, path);
                    lastSelectedPath.Value = path;
                    Refresh();
                },
            };
            presetRows.Add((path, row));
            list.Items.Add(row);
        }

        Refresh();
        await navigator.Push(new SlideDownRoute(new RouteSettings(RouteName, ModalType.Popup), () => list));
    }

    /// <summary>Deletes the main, temporary and backup save files (the folder is created when missing).</summary>
    public static void CleanInstall(IPersistentStorage storage)
    {
        UserDataStatics.CreateUserDataDirectory(storage);
        UserDataStatics.DeleteAllData(storage);
    }

    /// <summary>
    /// Makes the preset the save of the next start. The preset is read, and written to the temporary file,
    /// before any save file is deleted, so a missing preset or a disk error leaves the current save in place.
    /// </summary>
    public static void ApplyPreset(IPersistentStorage storage, ICache<TextAsset> presets, string path)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(presets);
        var bytes = presets.Get(path).Bytes;
        UserDataStatics.CreateUserDataDirectory(storage);
        storage.WriteAllBytes(UserDataStatics.UserDataTempFilePath, bytes, flushToDisk: true);
        storage.Delete(UserDataStatics.UserDataBackupFilePath);
        storage.Move(UserDataStatics.UserDataTempFilePath, UserDataStatics.UserDataFilePath, overwrite: true);
    }
}
