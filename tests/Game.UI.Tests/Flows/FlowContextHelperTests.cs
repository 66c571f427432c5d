/*
 * Checks the main screen test from inside a running flow, since it is asked of the flow's context.
 * Similar popups are pushed on the system navigator and then on the root navigator, and only the
 * second changes the answer.
 */
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Flows;

public sealed class FlowContextHelperTests : IDisposable
{
    private readonly FlowHost host = new();

    public void Dispose() => host.Dispose();

    private bool OnMainScreen()
    {
        // Stays null if the flow's body has not run by the time Start returns, so a refused flow
        // raises an error and is not mistaken for "false".
        bool? seen = null;
        _ = host.Start(context =>
        {
            seen = context.IsOnMainScreen();
            return Task.CompletedTask;
        });
        return seen ?? throw new InvalidOperationException("the probe flow was refused");
    }

    [Fact]
    public void The_main_screen_is_the_root_navigator_s_first_screen_alone_whatever_the_system_navigator_shows()
    {
        Assert.True(OnMainScreen());

        var tutorial = new PageRoute(new RouteSettings("tutorial_first_attack", ModalType.Popup), static () => new Empty());
        _ = host.Ui.System.Push(tutorial);
        host.Frames(2);
        Assert.True(OnMainScreen());

        _ = host.Root.Push(new PageRoute(new RouteSettings("alert_probe", ModalType.Popup), static () => new Empty()));
        host.Frames(2);
        Assert.False(OnMainScreen());

        host.Root.Pop();
        host.Frames(2);
        Assert.True(OnMainScreen());
    }
}
