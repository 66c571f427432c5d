using Korvane;

namespace Game.Domain.Configuration;

/// <summary>Gives every location its record; a new one starts at its definition's weight.</summary>
public readonly record struct InitialConfigureLocationsCommand : ICommand;

public sealed class InitialConfigureLocationsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureLocationsCommand>
{
    // Existing locations keep the weights play has adapted.
    public void Execute(CommandContext context, InitialConfigureLocationsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.Locations.Items, static d => d.key, gameData.Locations.Lookup, static (def, record, created) =>
        {
            if (created)
            {
                record.CurrentProbability01.Value = def.initialProbability01;
            }
        });
}
