/*
 * Sets a milestone's saved WasSent flag, which stops AdAchievementSystem from reporting it again.
 * The system executes the command right after sending the event.
 */
using Korvane.Install;
using Korvane.UserStats;

namespace Korvane.AdAchievements;

/// <summary>Marks the milestone <paramref name="AdAchievementKey"/> as reported.</summary>
public readonly record struct AdAchievementSendCommand(string AdAchievementKey) : ICommand;

[SkipInstallWithoutDependency(typeof(AdAchievementsModel))]
public sealed class AdAchievementSendCommandHandler : ICommandHandler<AdAchievementSendCommand>
{
    private readonly UdAdAchievementsRepo repo;

    public AdAchievementSendCommandHandler(UdAdAchievementsRepo repo)
    {
        this.repo = repo ?? throw new ArgumentNullException(nameof(repo));
    }

    /// <summary>
    /// The system passes keys of models, which exist only for milestones with a saved record.
    /// </summary>
    public void Execute(CommandContext context, AdAchievementSendCommand command) =>
        repo.Get(command.AdAchievementKey).WasSent.Value = true;
}
