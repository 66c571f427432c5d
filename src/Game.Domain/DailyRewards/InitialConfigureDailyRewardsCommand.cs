/*
 * Makes sure each daily-reward definition has a saved record under its key, by handing the
 * definitions and the saved lookup to SavedRecords.GetOrCreateAll. DailyRewardsModel pairs the
 * same definitions and lookup, and activation writes its seven days into those records.
 */
using Game.Domain.Configuration;
using Game.Domain.UserData.DailyRewards;
using Korvane;
using Korvane.DropSystem;
using Korvane.Notifications;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;

namespace Game.Domain.DailyRewards;

/// <summary>Gives every daily-reward set its saved record.</summary>
public readonly record struct InitialConfigureDailyRewardsCommand : ICommand;

public sealed class InitialConfigureDailyRewardsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureDailyRewardsCommand>
{
    public void Execute(CommandContext context, InitialConfigureDailyRewardsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.DailyRewards.Items, static d => d.key, gameData.DailyRewardsRepo.Lookup);
}
