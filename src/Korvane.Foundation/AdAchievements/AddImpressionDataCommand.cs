/*
 * Adds an impression to the player's saved totals. AdAchievementSystem runs it after evaluating
 * milestones and before reporting revenue, so those reports see the new totals.
 */
using Korvane.Advertising;
using Korvane.UserStats;

namespace Korvane.AdAchievements;

/// <summary>Counts one paid impression and its revenue in the player's statistics.</summary>
public readonly record struct AddImpressionDataCommand(AdImpressionEvent ImpressionData) : ICommand;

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
        // Saturating, so a full counter stays at its limit instead of wrapping negative and
        // failing the impression thresholds.
        userStats.AdImpressionCount.Value = Korvane.Numerics.Saturating.Add(userStats.AdImpressionCount.Value, 1);
    }
}
