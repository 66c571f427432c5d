/*
 * Declares the achievements model as provided and, on install, has the resolver build it and bind
 * it under its own type, so other modules can ask for that one model.
 */
using Korvane.CoreAchievements;
using Korvane.Install;

namespace Korvane.Modules.CoreAchievements;

/// <summary>Installs the core achievements over the game's definitions and properties.</summary>
[ScriptableModule("Game Core")]
public sealed class CoreAchievementsModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<CoreAchievementsModel>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.Register<CoreAchievementsModel>().ToAsync<CoreAchievementsModel>();
    }
}
