using Korvane.Install;

namespace Game.ECS.Input;

/// <summary>
/// Hands the world's joystick input to the screens: the main menu's joystick sends its offsets to the
/// one joystick system of the location world, which the system scan builds.
/// </summary>
[ScriptableModule("Game World")]
public sealed class JoystickInputModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IJoystickInput>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolver.Register<IJoystickInput>().To(await resolver.Get<JoystickInputSystem>());
    }
}
