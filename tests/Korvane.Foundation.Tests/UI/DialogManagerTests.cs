/*
 * Drives DialogManager over a scripted native platform and checks how answers reach the callbacks.
 * A Show call returns an id; a submit or dismissal with that id runs the dialog's callback and
 * closes it, so a later submit for the same id ends in a warning. The log sink is attached before
 * a dialog is shown and catches those warnings.
 */
using Korvane.Platform.Logging;
using Korvane.Platform.Sdk;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

public class DialogManagerTests
{
    [Fact]
    public void The_manager_starts_with_its_labels_and_answers_each_dialog_once_by_its_id_text()
    {
        var platform = new ScriptedNativeDialogPlatform();
        using var dialogs = new DialogManager(platform);
        using var logs = CaptureLogSink.Attach();
        var answers = new List<bool>();
        var id = dialogs.ShowSelect("Buy?", answers.Add);
        Assert.Equal(("YES", "NO", "CLOSE"), (platform.Shown[0].Decide, platform.Shown[0].Cancel, platform.Shown[0].Close));

        // The id travels as text in the invariant culture. The first call answers true; the second
        // finds the id closed and warns.
        dialogs.OnSubmit(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        dialogs.OnSubmit(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Text that is not a number reaches no callback, so the single true stays the only answer.
        dialogs.OnCancel("not a number");

        Assert.Equal(new[] { true }, answers);
        Assert.Contains("Undefined id:" + id, logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Dismissing_answers_false_and_an_id_not_open_still_closes_and_warns_in_lower_case()
    {
        var platform = new ScriptedNativeDialogPlatform();
        using var dialogs = new DialogManager(platform);
        using var logs = CaptureLogSink.Attach();
        var answers = new List<bool>();
        var id = dialogs.ShowSubmit("Error", "Restart", answers.Add);

        dialogs.Dissmiss(id);
        // 41 is not an open dialog, yet the platform is still told to dismiss it. This warning
        // starts with a small letter, unlike the one after a late submit.
        dialogs.Dissmiss(41);

        Assert.Equal(new[] { false }, answers);
        Assert.Equal(new[] { id, 41 }, platform.Dismissed);
        Assert.Contains("undefined id:41", logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_its_dialog_is_not_answered_again()
    {
        var platform = new ScriptedNativeDialogPlatform();
        using var dialogs = new DialogManager(platform);
        using var logs = CaptureLogSink.Attach();
        var calls = 0;
        var id = dialogs.ShowSelect("t", "m", _ =>
        {
            calls++;
            throw new InvalidOperationException("callback failed");
        });

        platform.Submit(id);
        platform.Submit(id);

        // One call for two submits: the dialog is closed even though its callback threw, and the
        // exception ends up in the log instead of reaching the test.
        Assert.Equal(1, calls);
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Exception && e.Condition.Contains("callback failed", StringComparison.Ordinal));
        Assert.Contains("Undefined id:" + id, logs.Messages(LogLevel.Warning));
    }
}
