using Korvane.Cheats;
using Korvane.Platform.Ecs;

namespace Korvane.Modules.UserData;

/// <summary>The world system that puts the saved data's button on the debug console when the world wakes.</summary>
public sealed class UserDataCheatSystem : SystemBase
{
    public const string ButtonName = "Show UserData Selector After Restart";

    [Inject]
    internal ICheatButtonsRegistry cheatButtonsRegistry = null!;

    public override void OnAwake()
    {
        base.OnAwake();
        cheatButtonsRegistry.RegisterAction(ButtonName, static () => UserDataUI.ShowUserDataSelectorOnce = true);
    }

    public override void OnUpdate(float deltaTime)
    {
    }
}
