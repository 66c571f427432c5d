using Korvane.Collections;

namespace Korvane.AdAchievements;

/// <summary>Gives every milestone definition without a record an unsent record; safe to run at every start.</summary>
public readonly record struct InitialConfigureAdAchievementsCommand : ICommand;

/// <remarks>
/// Installed with the milestone feature: the saved repository is offered by the saved game's
/// dynamic provider, which the skip rule does not count, so the feature's model is the test.
/// </remarks>
[SkipInstallWithoutDependency(typeof(AdAchievementsModel))]
public sealed class InitialConfigureAdAchievementsCommandHandler : ICommandHandler<InitialConfigureAdAchievementsCommand>
{
    private readonly LookupCollection<AdAchievementDef> defs;
    private readonly UdAdAchievementsRepo repo;

    public InitialConfigureAdAchievementsCommandHandler(LookupCollection<AdAchievementDef> defs, UdAdAchievementsRepo repo)
    {
        this.defs = defs ?? throw new ArgumentNullException(nameof(defs));
        this.repo = repo ?? throw new ArgumentNullException(nameof(repo));
    }

    public void Execute(CommandContext context, InitialConfigureAdAchievementsCommand command)
    {
        // Existing records stay as they are, also those whose definition is gone.
        foreach (var def in defs.Items)
        {
            if (!repo.Lookup.ContainsKey(def.key))
            {
                repo.Lookup.Create(def.key).WasSent.Value = false;
            }
        }
    }
}
