/*
 * Checks the dialog manager against a scripted native platform, and the fixed motion of the
 * slide-down route. The dialog test plays the native side by hand: it shows two dialogs, answers
 * them by id, then reads the collected answers and the captured log. The route test only builds
 * the route and its page, with no navigator.
 */
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Platform.Sdk;
using Korvane.Routes;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

public class ScreenServicesTests
{
    [Fact]
    public void Dialog_callbacks_run_once_with_the_answer_and_unknown_ids_warn()
    {
        var platform = new ScriptedNativeDialogPlatform();
        using var dialogs = new DialogManager(platform);
        using var logs = CaptureLogSink.Attach();
        var answers = new List<string>();
        dialogs.SetLabel("Yes", "No", "Close");
        dialogs.ShowSelect("Quit?", "Really quit?", b => answers.Add("select " + b));
        dialogs.ShowSubmit("Error", "Restart", b => answers.Add("submit " + b));

        platform.Cancel(1);
        platform.Submit(2);
        // The first submit used up id 2, so this repeat adds no answer and leaves the warning
        // checked below.
        platform.Submit(2);

        Assert.Equal(new[] { "select False", "submit True" }, answers);
        Assert.Equal("Yes", platform.Shown[0].Decide);
        Assert.Contains("Undefined id:2", logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Slide_down_route_has_its_fixed_motion()
    {
        var route = new SlideDownRoute(new RouteSettings("features_selector", ModalType.Popup), () => new DebugListWidget("Features"));
        Assert.Equal((0.15f, 0.15f), (route.TransitionDuration, route.ReverseTransitionDuration));
        Assert.Equal(new System.Numerics.Vector2(0f, -0.2f), SlideDownRoute.BeginOffset);
        Assert.True(route.Settings.IsPopup);
        Assert.Equal("Features", Assert.IsType<DebugListWidget>(route.BuildPage()).Title);
    }
}
