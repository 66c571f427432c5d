using Korvane.Platform.Logging;
using Korvane.Platform.Sdk;

namespace Korvane.UI;

/// <summary>
/// The bridge to the native dialog: keeps each shown dialog's callback under the identifier the
/// platform returned and calls it once, with true for a submit and false for a cancel.
/// </summary>
public sealed class DialogManager : IDisposable
{
    private readonly INativeDialogPlatform platform;
    private readonly Dictionary<int, Action<bool>> callbacks = new();

    public DialogManager(INativeDialogPlatform platform)
    {
        this.platform = platform ?? throw new ArgumentNullException(nameof(platform));
        platform.Submitted += OnSubmit;
        platform.Cancelled += OnCancel;
    }

    public void SetLabel(string decide, string cancel, string close) => platform.SetLabel(decide, cancel, close);

    public void ShowSelect(string title, string message, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks[platform.ShowSelect(title, message)] = callback;
    }

    public void ShowSubmit(string title, string message, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks[platform.ShowSubmit(title, message)] = callback;
    }

    public void Dispose()
    {
        platform.Submitted -= OnSubmit;
        platform.Cancelled -= OnCancel;
    }

    private void OnSubmit(int id) => Answer(id, true);

    private void OnCancel(int id) => Answer(id, false);

    private void Answer(int id, bool submitted)
    {
        if (!callbacks.Remove(id, out var callback))
        {
            Log.Warning("Undefined id:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        callback(submitted);
    }
}
