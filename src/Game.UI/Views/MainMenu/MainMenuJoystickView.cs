using System.Numerics;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MainMenu;

public interface IMainMenuJoystickState
{
    bool IsJoystickVisible { get; }

    bool IsAutoMoveAvailable { get; }

    bool IsAutoMove { get; }

    bool IsTutorialVisible { get; }

    void OnJoystickMove(Vector2 offset);

    void OnJoystickDrop();

    void ToggleAutoMove();
}

/// <summary>The joystick area and the auto-move toggle; the stick's moves go to the state while a state is bound.</summary>
public sealed class MainMenuJoystickView(ViewNode node, Joystick joystick) : AutoView<IMainMenuJoystickState>(node)
{
    public Joystick Joystick => joystick;

    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("is_auto_move_available", () => State.IsAutoMoveAvailable, true),
        this.Variable("is_auto_move", () => State.IsAutoMove, false),
        this.Variable("is_joystick_visible", () => State.IsJoystickVisible, true),
        this.Variable("is_tutorial_visible", () => State.IsTutorialVisible, true),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("toggle_auto_move", () => State.ToggleAutoMove())];

    protected override void Activate()
    {
        base.Activate();
        var state = State;
        joystick.OnMove = state.OnJoystickMove;
        joystick.OnDrop = state.OnJoystickDrop;
    }

    protected override void Deactivate()
    {
        base.Deactivate();

        // A drag that outlives its view is dropped first, so the hero does not walk on by itself.
        joystick.Disable();
        joystick.OnMove = null;
        joystick.OnDrop = null;
        joystick.OnHold = null;
        joystick.OnUnHold = null;
        joystick.Enable();
    }

    protected override void Render()
    {
        base.Render();

        // A hidden stick lets go of the finger, as a switched-off area would.
        if (State.IsJoystickVisible)
        {
            joystick.Enable();
        }
        else
        {
            joystick.Disable();
        }
    }
}
