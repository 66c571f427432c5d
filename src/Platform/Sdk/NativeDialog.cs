namespace Korvane.Platform.Sdk;

/// <summary>
/// The operating system's native dialog. A shown dialog gets an identifier; the platform later
/// reports exactly one answer for it, a submit or a cancel.
/// </summary>
public interface INativeDialogPlatform
{
    event Action<int>? Submitted;

    event Action<int>? Cancelled;

    /// <summary>The three button texts of the next dialog.</summary>
    void SetLabel(string decide, string cancel, string close);

    /// <summary>A dialog with a decide and a cancel button.</summary>
    int ShowSelect(string title, string message);

    /// <summary>A dialog with one close button.</summary>
    int ShowSubmit(string title, string message);

    /// <summary>Closes the dialog <paramref name="id"/> without an answer; a platform that cannot ignores it.</summary>
    void Dismiss(int id)
    {
    }
}

/// <summary>One dialog as the headless platform shows it.</summary>
public sealed record ShownNativeDialog(int Id, string Kind, string Title, string Message, string Decide, string Cancel, string Close);

/// <summary>
/// The headless native dialog: it records what is shown and answers when the test (or a desktop
/// prompt) says so, never inside the call that shows it.
/// </summary>
public sealed class ScriptedNativeDialogPlatform : INativeDialogPlatform
{
    private readonly List<ShownNativeDialog> shown = new();
    private (string Decide, string Cancel, string Close) labels = ("OK", "Cancel", "Close");
    private int nextId;

    public event Action<int>? Submitted;

    public event Action<int>? Cancelled;

    public IReadOnlyList<ShownNativeDialog> Shown => shown;

    public void SetLabel(string decide, string cancel, string close) => labels = (decide, cancel, close);

    public int ShowSelect(string title, string message) => Show("select", title, message);

    public int ShowSubmit(string title, string message) => Show("submit", title, message);

    /// <summary>The dialogs closed by <see cref="Dismiss"/>, in order.</summary>
    public List<int> Dismissed { get; } = new();

    public void Dismiss(int id) => Dismissed.Add(id);

    public void Submit(int id) => Submitted?.Invoke(id);

    public void Cancel(int id) => Cancelled?.Invoke(id);

    private int Show(string kind, string title, string message)
    {
        var id = ++nextId;
        shown.Add(new ShownNativeDialog(id, kind, title, message, labels.Decide, labels.Cancel, labels.Close));
        return id;
    }
}
