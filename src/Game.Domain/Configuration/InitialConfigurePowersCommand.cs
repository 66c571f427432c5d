using Korvane;

namespace Game.Domain.Configuration;

/// <summary>Gives every power its record; a new one starts at its initial level, an old one keeps its level.</summary>
public readonly record struct InitialConfigurePowersCommand : ICommand;

public sealed class InitialConfigurePowersCommandHandler(GameData gameData, GameDef gameDef) : ICommandHandler<InitialConfigurePowersCommand>
{
    public void Execute(CommandContext context, InitialConfigurePowersCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.Powers.Items, static d => d.key, gameData.Powers.Lookup, static (def, record, created) =>
        {
            if (created)
            {
                record.Level.Value = def.initialLevel;
            }
        });
}
