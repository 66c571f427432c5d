using Korvane.Platform.Scoping;
using Korvane.UI;

namespace Korvane;

/// <summary>
/// The operating system's own dialogs as awaitable questions. Each question sets the three button
/// texts of the dialog it shows (the ones it does not use empty), and completes once: with true
/// when the user submits, false when the platform reports a cancel. A question the platform never
/// answers never completes.
/// </summary>
public static class NativeDialog
{
    // One for the process; a test host's scope holds its own.
    private static readonly ProcessWide<DialogManager?> Slot = new((DialogManager?)null);

    /// <summary>The dialog bridge used by the overloads without one; the boot installs it.</summary>
    public static DialogManager? Current
    {
        get => Slot.Value;
        set => Slot.Value = value;
    }

    /// <summary>A two-button question: true for <paramref name="ok"/>, false for <paramref name="cancel"/>.</summary>
    public static Task<bool> OkCancel(string title, string message, string ok, string cancel) =>
        OkCancel(RequireCurrent(), title, message, ok, cancel);

    public static Task<bool> OkCancel(DialogManager dialogs, string title, string message, string ok, string cancel)
    {
        ArgumentNullException.ThrowIfNull(dialogs);
        var completion = new TaskCompletionSource<bool>();
        dialogs.SetLabel(ok, cancel, string.Empty);
        dialogs.ShowSelect(title, message, answer => completion.TrySetResult(answer));
        return completion.Task;
    }

    /// <summary>A one-button notice: true when submitted, false when the platform reports a cancel.</summary>
    public static Task<bool> Confirm(string title, string message, string close) =>
        Confirm(RequireCurrent(), title, message, close);

    public static Task<bool> Confirm(DialogManager dialogs, string title, string message, string close)
    {
        ArgumentNullException.ThrowIfNull(dialogs);
        var completion = new TaskCompletionSource<bool>();
        dialogs.SetLabel(string.Empty, string.Empty, close);
        dialogs.ShowSubmit(title, message, answer => completion.TrySetResult(answer));
        return completion.Task;
    }

    private static DialogManager RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No native dialog bridge is installed");
}
