using Korvane;

namespace Game.Domain.Configuration;

// At every start each definition gets its saved record, so that every keyed model has one item per
// definition, also for definitions a game update added. Records are never removed here: a record
// whose definition went away stays saved and simply gets no model.

/// <summary>Gives every biome its record and unlocks the initially unlocked ones (also on old saves).</summary>
public readonly record struct InitialConfigureBiomesCommand : ICommand;

public sealed class InitialConfigureBiomesCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureBiomesCommand>
{
    public void Execute(CommandContext context, InitialConfigureBiomesCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.Biomes.Items, static d => d.key, gameData.Biomes.Lookup, static (def, record, _) =>
        {
            if (def.initialUnlocked && !record.IsUnlocked.Value)
            {
                record.IsUnlocked.Value = true;
            }
        });
}
