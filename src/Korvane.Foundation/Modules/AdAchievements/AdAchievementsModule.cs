using Korvane.AdAchievements;
using Korvane.Install;
using Korvane.Platform.Ecs;

namespace Korvane.Modules.AdAchievements;

/// <summary>
/// Installs the advertising milestones: their model collection over the definitions and the saved
/// records, and a systems group of their own holding the milestone system.
/// </summary>
[ScriptableModule("Advertising")]
public sealed class AdAchievementsModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.ProvidesKeyedModel<AdAchievementDef, AdAchievementData, AdAchievementModel, AdAchievementsModel>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.RegisterKeyedModel<AdAchievementDef, AdAchievementData, AdAchievementModel, AdAchievementsModel>();
        var world = await resolver.Get<IWorldRegistration>();
        world.RegisterInstaller(InstallSystems);
    }

    public static void InstallSystems(SystemsGroup group) => group.AddExistingSystem<AdAchievementSystem>();
}
