using Korvane.Advertising;
using Korvane.Collections;
using Korvane.Install;
using Korvane.UserStats;

namespace Korvane.AdAchievements;

/// <summary>Gives every milestone definition without a record an unsent record; safe to run at every start.</summary>
public readonly record struct InitialConfigureAdAchievementsCommand : ICommand;

/// <summary>Counts one paid impression and its revenue in the player's statistics.</summary>
public readonly record struct AddImpressionDataCommand(AdImpressionEvent ImpressionData) : ICommand;

/// <summary>Marks the milestone <paramref name="AdAchievementKey"/> as reported.</summary>
public readonly record struct AdAchievementSendCommand(string AdAchievementKey) : ICommand;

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

public sealed class AddImpressionDataCommandHandler : ICommandHandler<AddImpressionDataCommand>
{
    private readonly UdUserStatsRepo userStats;

    public AddImpressionDataCommandHandler(UdUserStatsRepo userStats)
    {
        this.userStats = userStats ?? throw new ArgumentNullException(nameof(userStats));
    }

    public void Execute(CommandContext context, AddImpressionDataCommand command)
    {
        userStats.AdRevenue.Value += command.ImpressionData.revenue;
        userStats.AdImpressionCount.Value = Korvane.Numerics.Saturating.Add(userStats.AdImpressionCount.Value, 1);
    }
}

[SkipInstallWithoutDependency(typeof(AdAchievementsModel))]
public sealed class AdAchievementSendCommandHandler : ICommandHandler<AdAchievementSendCommand>
{
    private readonly UdAdAchievementsRepo repo;

    public AdAchievementSendCommandHandler(UdAdAchievementsRepo repo)
    {
        this.repo = repo ?? throw new ArgumentNullException(nameof(repo));
    }

    public void Execute(CommandContext context, AdAchievementSendCommand command) =>
        repo.Get(command.AdAchievementKey).WasSent.Value = true;
}
