using Korvane.UserStats;

namespace Korvane.Playtime;

/// <summary>Sets the minutes played outright; a debug cheat.</summary>
public readonly record struct CheatSetPlaytimeMinutesCommand(int Minutes) : ICommand;

/// <summary>Sets the minutes and nothing else: no report, and the properties follow at the next sync.</summary>
public sealed class CheatSetPlaytimeMinutesCommandHandler : ICommandHandler<CheatSetPlaytimeMinutesCommand>
{
    private readonly UdUserStatsRepo userStatsRepo;

    public CheatSetPlaytimeMinutesCommandHandler(UdUserStatsRepo userStatsRepo)
    {
        this.userStatsRepo = userStatsRepo ?? throw new ArgumentNullException(nameof(userStatsRepo));
    }

    public void Execute(CommandContext context, CheatSetPlaytimeMinutesCommand command) =>
        userStatsRepo.PlaytimeMinutes.Value = command.Minutes;
}
