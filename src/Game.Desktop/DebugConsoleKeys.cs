using Korvane;
using Korvane.Boot;
using Korvane.Cheats;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Input;
using Korvane.Platform.Logging;
using Korvane.Platform.Screens;
using Korvane.Routes;

namespace Game.Desktop;

/// <summary>
/// Opens and closes the debug console's screen with F1 or the backquote key, once the boot is
/// through and when the console is enabled, and types digits, '-' and '.' into the variable the
/// screen is editing; Enter sets it. The back key (Escape, Backspace) deletes the last typed
/// character, cancels an edit with nothing typed, and otherwise closes the console.
/// </summary>
internal sealed class DebugConsoleKeys(BootLoader boot, InputState input) : IFrameStep
{
    public const string RouteName = "debug_console";

    private Route? route;
    private DebugConsoleState? screen;

    public void Run(in FrameTime time)
    {
        if (route is { IsPopped: true })
        {
            route = null;
            screen = null;
        }

        if (Pressed(InputKey.F1) || Pressed(InputKey.Grave))
        {
            Toggle();
        }

        // The screen's state exists once the route's page is built, on a frame after the push.
        if (route is not null && screen is null)
        {
            screen = boot.Engine.Screens.Tree?.Canvas.DescendantsAndSelf().Select(n => n.State).OfType<DebugConsoleState>().FirstOrDefault();
        }

        if (screen is { IsEditing: true } editing)
        {
            Type(editing);
        }
    }

    private void Toggle()
    {
        if (!boot.IsStarted || boot.RootNavigatorKey.CurrentState is not { } navigator)
        {
            return;
        }

        if (route is not null)
        {
            if (ReferenceEquals(navigator.TopmostRoute, route))
            {
                navigator.Pop();
            }

            return;
        }

        var console = World.Default.Get<DebugConsole>();
        if (!console.IsEnabled)
        {
            Log.Info("The debug console is disabled in this build (start with --debug to enable it)");
            return;
        }

        var widget = new DebugConsoleWidget(console);
        var opened = new SlideDownRoute(new RouteSettings(RouteName, ModalType.Popup), () => widget);
        opened.BackAction = () =>
        {
            if (screen is { IsEditing: true } editing)
            {
                if (editing.Typed.Length > 0)
                {
                    editing.Backspace();
                }
                else
                {
                    editing.Cancel();
                }
            }
            else if (ReferenceEquals(navigator.TopmostRoute, opened))
            {
                navigator.Pop();
            }
        };
        route = opened;
        _ = navigator.Push(opened);
        screen = null;
    }

    private void Type(DebugConsoleState editing)
    {
        for (var i = 0; i < 10; i++)
        {
            if (Pressed(InputKey.Digit0 + i))
            {
                editing.Type((char)('0' + i));
            }
        }

        if (Pressed(InputKey.Minus))
        {
            editing.Type('-');
        }

        if (Pressed(InputKey.Period))
        {
            editing.Type('.');
        }

        if (Pressed(InputKey.Enter))
        {
            editing.Commit();
        }
    }

    private bool Pressed(InputKey key)
    {
        if (!input.WasPressed(key))
        {
            return false;
        }

        input.Consume(key);
        return true;
    }
}
