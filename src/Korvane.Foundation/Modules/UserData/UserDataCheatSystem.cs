using Korvane.Platform.Ecs;

namespace Korvane.Modules.UserData;

/// <summary>The world system that puts the saved data's button on the debug console when the world wakes.</summary>
public sealed class UserDataCheatSystem : SystemBase
{
    public const string ButtonName = "Show UserData Selector After Restart";

    public override void OnUpdate(float deltaTime)
    {
    }
}
