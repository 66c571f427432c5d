using System.Globalization;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;
using Korvane.Platform.Storage;
using Korvane.UI;
using Korvane.UserData;

namespace Korvane.Modules.UserData;

/// <summary>
/// Tells the player, in a dialog, what the save files did that the player must know: that a new
/// game began because the saved one could not be read (and where the unreadable files are kept),
/// and, once per run, that progress is not being saved and why. The texts come from the
/// "savenotices" localization page, with English in the code for a build without it.
/// </summary>
public sealed class UserDataNotices
{
    public const string OkKey = "SAVE_NOTICE_OK";
    public const string SaveFailedTitleKey = "SAVE_FAILED_TITLE";
    public const string SaveFailedKey = "SAVE_FAILED_MESSAGE";
    public const string DiskFullKey = "SAVE_FAILED_DISK_FULL";
    public const string DeniedKey = "SAVE_FAILED_DENIED";
    public const string OtherKey = "SAVE_FAILED_OTHER";
    public const string FreshStartTitleKey = "SAVE_FRESH_START_TITLE";
    public const string FreshStartKey = "SAVE_FRESH_START_MESSAGE";

    /// <summary>Logged with the key and the text of the dialog's title whenever a notice is shown.</summary>
    public const string ToldPlayerMessage = "Told the player in a dialog: ";

    public const string OkFallback = "OK";
    public const string SaveFailedTitleFallback = "Progress is not being saved";
    public const string SaveFailedFallback = "The game cannot write its save file: {0}\n\nYour progress stays in the game and is saved as soon as the disk takes it again. If you close the game before then, the progress since the last save is lost.\n\nSave folder: {1}";
    public const string DiskFullFallback = "the disk is full. Free some space on it.";
    public const string DeniedFallback = "it may not write to its save folder. Check the folder's permissions.";
    public const string OtherFallback = "the disk refused the file ({0}).";
    public const string FreshStartTitleFallback = "A new game has begun";
    public const string FreshStartFallback = "Your saved game could not be read, so a new game has begun. The unreadable files are kept as they were, under new names, in the save folder {0}:\n\n{1}";

    // errno values and Windows error codes of a full disk, and of a write that is not allowed.
    private static readonly int[] DiskFullCodes = [28, 122, unchecked((int)0x80070070), unchecked((int)0x80070027)];
    private static readonly int[] DeniedCodes = [1, 13, 30, unchecked((int)0x80070005)];

    private readonly IPersistentStorage storage;
    private readonly Func<DialogManager?> dialogs;
    private bool saveFailureShown;
    private Task shown = Task.CompletedTask;

    public UserDataNotices(IPersistentStorage storage, Func<DialogManager?> dialogs)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(dialogs);
        this.storage = storage;
        this.dialogs = dialogs;
    }

    /// <summary>Tells about a fresh start over unreadable files now, and about the first refused save when it comes.</summary>
    public static UserDataNotices Attach<T>(UserDataService<T> service, IPersistentStorage storage, Func<DialogManager?> dialogs)
        where T : UdObject
    {
        ArgumentNullException.ThrowIfNull(service);
        var notices = new UserDataNotices(storage, dialogs);
        if (service.KeptUnreadableFiles.Count > 0)
        {
            notices.ShowFreshStart(service.KeptUnreadableFiles);
        }

        // The load saves at once: its refusal came before anyone could listen.
        if (service.LastSaveError is { } refused)
        {
            notices.ShowSaveFailed(refused);
        }

        service.SaveFailed += notices.ShowSaveFailed;
        return notices;
    }

    /// <summary>The player-facing reason of a refused save, in the current language.</summary>
    public static string Reason(IOException error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var code = error.InnerException is UnauthorizedAccessException ? DeniedCodes[1] : error.HResult;
        if (Array.IndexOf(DiskFullCodes, code) >= 0 || error.Message.Contains("No space left", StringComparison.Ordinal))
        {
            return TextLookup.Lookup(DiskFullKey, DiskFullFallback);
        }

        if (Array.IndexOf(DeniedCodes, code) >= 0)
        {
            return TextLookup.Lookup(DeniedKey, DeniedFallback);
        }

        return Format(TextLookup.Lookup(OtherKey, OtherFallback), error.Message.TrimEnd('.', ' '));
    }

    public void ShowSaveFailed(IOException error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (saveFailureShown)
        {
            return;
        }

        saveFailureShown = true;
        var folder = Path.Combine(storage.RootPath, UserDataStatics.UserDataFolder);
        Show(SaveFailedTitleKey, TextLookup.Lookup(SaveFailedTitleKey, SaveFailedTitleFallback), Format(TextLookup.Lookup(SaveFailedKey, SaveFailedFallback), Reason(error), folder));
    }

    public void ShowFreshStart(IReadOnlyList<string> keptFiles)
    {
        ArgumentNullException.ThrowIfNull(keptFiles);
        // The folder once, then each file by name: full paths do not fit a dialog line.
        var folder = Path.Combine(storage.RootPath, UserDataStatics.UserDataFolder);
        var names = string.Join("\n", keptFiles.Select(Path.GetFileName));
        Show(FreshStartTitleKey, TextLookup.Lookup(FreshStartTitleKey, FreshStartTitleFallback), Format(TextLookup.Lookup(FreshStartKey, FreshStartFallback), folder, names));
    }

    // A translated text whose placeholders do not match is shown as it stands, not thrown.
    private static string Format(string text, params object[] values)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, values);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    private void Show(string titleKey, string title, string message)
    {
        if (dialogs() is not { } bridge)
        {
            Log.Warning("No dialog to tell the player: " + title);
            return;
        }

        shown = ShowAfter(shown, bridge, ToldPlayerMessage + titleKey + " (" + title + ")", title, message, TextLookup.Lookup(OkKey, OkFallback));
        shown.Forget();
    }

    // The desktop shows one dialog at a time and a new one replaces the open one: a refused first
    // save right after a fresh start would take the fresh start's notice away before it is read.
    private static async Task ShowAfter(Task before, DialogManager bridge, string told, string title, string message, string ok)
    {
        await before;
        Log.Warning(told);
        await NativeDialog.Confirm(bridge, title, message, ok);
    }
}
