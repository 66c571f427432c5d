using Korvane;

namespace Game.Domain.Configuration;

/// <summary>Gives every mineral its record and lifts a level below the definition's initial level to it.</summary>
public readonly record struct InitialConfigureMineralsCommand : ICommand;

public sealed class InitialConfigureMineralsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureMineralsCommand>
{
    public void Execute(CommandContext context, InitialConfigureMineralsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.Minerals.Items, static d => d.key, gameData.Minerals.Lookup, static (def, record, _) =>
        {
            if (record.Level.Value < def.initialLevel)
            {
                record.Level.Value = def.initialLevel;
            }
        });
}
