using Korvane.Cheats;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Random;

namespace Korvane.Modules.Diagnostics;

/// <summary>
/// Lets testers see how the game behaves at uneven frame rates: a debug switch in the console and a
/// world system that, while the switch is on, picks a new target frame rate every frame.
/// </summary>
public sealed class FrameRateJitterModule : CodeBuiltModule
{
    public override string name => "FrameRate Jitter";

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var world = await resolver.Get<IWorldRegistration>();
        var cheats = await resolver.Get<ICheatGamePropertiesRegistry>();
        cheats.Register(FrameRateJitterGameProperties.FpsJitterEnabled);
        world.RegisterInstaller(static group => group.AddExistingSystem<FrameRateJitterSystem>());
    }
}

/// <summary>
/// While "fps_jitter" is on, sets the target frame rate to a whole number from 20 to 59 every frame.
/// Switched off it touches nothing, so the last rate drawn stays until something else sets one.
/// </summary>
public sealed class FrameRateJitterSystem : SystemBase
{
    public const int LowestRate = 20;

    /// <summary>Never drawn: the upper end of the range is exclusive.</summary>
    public const int RateLimit = 60;

    private readonly GamePropertiesModel properties;

    public FrameRateJitterSystem(GamePropertiesModel properties)
    {
        this.properties = properties ?? throw new ArgumentNullException(nameof(properties));
    }

    public override void OnUpdate(float deltaTime)
    {
        if (properties.Get(FrameRateJitterGameProperties.FpsJitterEnabled) && FrameLoop.CurrentOrNull is { } loop)
        {
            loop.TargetFrameRate = EngineRandom.Range(LowestRate, RateLimit);
        }
    }
}
