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

    public const string DefaultDecide = "YES";
    public const string DefaultCancel = "NO";
    public const string DefaultClose = "CLOSE";

    public DialogManager(INativeDialogPlatform platform)
    {
        this.platform = platform ?? throw new ArgumentNullException(nameof(platform));
        platform.Submitted += OnSubmit;
        platform.Cancelled += OnCancel;
        platform.SetLabel(DefaultDecide, DefaultCancel, DefaultClose);
    }

    public void SetLabel(string decide, string cancel, string close) => platform.SetLabel(decide, cancel, close);

    public int ShowSelect(string message, Action<bool> callback) => ShowSelect(string.Empty, message, callback);

    /// <summary>Shows the two-button dialog; the callback gets true for the decide button, false for cancel or dismissal.</summary>
    public int ShowSelect(string title, string message, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Keep(platform.ShowSelect(title, message), callback);
    }

    public int ShowSubmit(string message, Action<bool> callback) => ShowSubmit(string.Empty, message, callback);

    /// <summary>Shows the one-button dialog; the callback gets true when the button is pressed.</summary>
    public int ShowSubmit(string title, string message, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Keep(platform.ShowSubmit(title, message), callback);
    }

    /// <summary>Closes the dialog and answers its callback with false; an id not open still closes and warns.</summary>
    public void Dissmiss(int id)
    {
        platform.Dismiss(id);
        if (!callbacks.Remove(id, out var callback))
        {
            Log.Warning("undefined id:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }

        Invoke(callback, false);
    }

    /// <summary>The platform's answers arrive as the id in decimal text; text that is not a number is not delivered.</summary>
    public void OnSubmit(string idStr) => Answer(idStr, true);

    public void OnCancel(string idStr) => Answer(idStr, false);

    private int Keep(int id, Action<bool> callback)
    {
        if (!callbacks.TryAdd(id, callback))
        {
            throw new InvalidOperationException("The dialog platform gave the id " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " of a dialog still open");
        }

        return id;
    }

    private void Answer(string idStr, bool submitted)
    {
        if (!int.TryParse(idStr, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id))
        {
            Log.Error("Dialog answer for an id that is not a number: '" + idStr + "'");
            return;
        }

        if (!callbacks.Remove(id, out var callback))
        {
            Log.Warning("Undefined id:" + idStr);
            return;
        }

        Invoke(callback, submitted);
    }

    // The entry is removed before the callback runs, so a callback that throws cannot be answered twice.
    private static void Invoke(Action<bool> callback, bool answer)
    {
        try
        {
            callback(answer);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public void Dispose()
    {
        platform.Submitted -= OnSubmit;
        platform.Cancelled -= OnCancel;
    }

    private void OnSubmit(int id) => Answer(id, true);

    private void OnCancel(int id) => Answer(id, false);

    private void Answer(int id, bool submitted) => Answer(id.ToString(System.Globalization.CultureInfo.InvariantCulture), submitted);
}
