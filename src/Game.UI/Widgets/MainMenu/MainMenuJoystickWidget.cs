using System.Numerics;
using Game.Domain;
using Game.Domain.Joystick;
using Game.ECS.Input;
using Game.UI.Views.MainMenu;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MainMenu;

/// <summary>The joystick and the auto-move toggle of the main menu.</summary>
public sealed class MainMenuJoystickWidget : StatefulWidget
{
}

/// <summary>
/// Forwards the stick's offsets to the world unchanged and owns the auto-move toggle. The toggle
/// marks auto-move as used on every switch, which retires the hint for good.
/// </summary>
// Installed only where the world takes joystick input.
[SkipInstallWithoutDependency(typeof(IJoystickInput))]
public sealed class MainMenuJoystickState : ViewState<MainMenuJoystickWidget>, IMainMenuJoystickState
{
    [Inject] private JoystickModel joystick = null!;
    [Inject] private IJoystickInput input = null!;
    [Inject] private World world = null!;

    public override string View => UiConstants.Views.MainMenu.Joystick;

    public bool IsJoystickVisible => joystick.IsJoystickVisible;

    public bool IsAutoMoveAvailable => joystick.IsAutoMoveAvailable;

    public bool IsAutoMove => joystick.IsAutoMoveActive.Value;

    public bool IsTutorialVisible => IsJoystickVisible && !joystick.IsAutoMoveUsed;

    public void OnJoystickMove(Vector2 offset) => input.OnJoystickMove(offset);

    public void OnJoystickDrop() => input.OnJoystickDrop();

    public void ToggleAutoMove()
    {
        if (!joystick.IsAutoMoveAvailable)
        {
            return;
        }

        joystick.SetAutoMoveActive(!joystick.IsAutoMoveActive.Value);
        world.Execute(new SetBoolGamePropertyCommand(GameProperties.Booleans.AutoMoveUsed, true));
    }
}
