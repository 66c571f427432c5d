using Korvane.Install;
using Korvane.Platform.Application;
using Korvane.Platform.Frame;
using Korvane.Platform.Input;
using Korvane.Platform.Reactive;

namespace Game.ECS.Input;

/// <summary>
/// Hands the world's manual input its two sources: the main menu's joystick sends its offsets to the
/// one joystick system of the location world, and the movement keys reach the keyboard system as the
/// "Horizontal" and "Vertical" axes, brought up to date from the platform's input state in every
/// frame's input phase. The axes are a service, so a test or a tool can steer through them.
/// </summary>
[ScriptableModule("Game World")]
public sealed class JoystickInputModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<IJoystickInput>();
        setup.Provides<InputAxes>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolver.Register<IJoystickInput>().To(await resolver.Get<JoystickInputSystem>());

        var axes = new InputAxes();
        var keyboard = await resolver.Get<KeyboardInputSystem>();
        keyboard.Axes = axes;
        resolver.Register<InputAxes>().To(axes);

        // Without the platform's input state (a host that has none) the axes stay at rest, and only
        // scripted values move them.
        if (resolver.HasProviderFor(typeof(IAppPlatform)) && await resolver.Get<IAppPlatform>() is AppPlatform { Input: { } input }
            && FrameLoop.CurrentOrNull is { } loop)
        {
            var step = new InputAxesStep(input, axes);
            loop.AddStep(FramePhase.Input, step, last: true);
            (await resolver.Get<Lifetime>()).Register(() => loop.RemoveStep(FramePhase.Input, step));
        }
    }
}
