using Korvane;

namespace Game.Domain.Configuration;

// At every start each definition gets its saved record, so that every keyed model has one item per
// definition, also for definitions a game update added. Records are never removed here: a record
// whose definition went away stays saved and simply gets no model.

/// <summary>Gives every biome its record and unlocks the initially unlocked ones (also on old saves).</summary>
public readonly record struct InitialConfigureBiomesCommand : ICommand;

/// <summary>Gives every location its record; a new one starts at its definition's weight.</summary>
public readonly record struct InitialConfigureLocationsCommand : ICommand;

/// <summary>Gives every mineral its record and lifts a level below the definition's initial level to it.</summary>
public readonly record struct InitialConfigureMineralsCommand : ICommand;

public readonly record struct InitialConfigureMineralExtrasCommand : ICommand;

/// <summary>Gives every power its record; a new one starts at its initial level, an old one keeps its level.</summary>
public readonly record struct InitialConfigurePowersCommand : ICommand;

public readonly record struct InitialConfigurePowerMultsCommand : ICommand;

/// <summary>Creates the player's hero record once.</summary>
public readonly record struct CreatePlayerHeroCommand : ICommand;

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

public sealed class InitialConfigureMineralExtrasCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureMineralExtrasCommand>
{
    public void Execute(CommandContext context, InitialConfigureMineralExtrasCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.MineralExtras.Items, static d => d.key, gameData.MineralExtras.Lookup);
}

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

public sealed class InitialConfigurePowerMultsCommandHandler(GameData gameData, GameDef gameDef) : ICommandHandler<InitialConfigurePowerMultsCommand>
{
    public void Execute(CommandContext context, InitialConfigurePowerMultsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.PowerMults.Items, static d => d.key, gameData.PowerMultiplier.Lookup);
}

public sealed class CreatePlayerHeroCommandHandler(GameData gameData) : ICommandHandler<CreatePlayerHeroCommand>
{
    public void Execute(CommandContext context, CreatePlayerHeroCommand command)
    {
        var record = gameData.Heroes.Lookup.GetOrCreate(CoreConstants.Game.HeroGuid.PLAYER, out var created);
        if (created)
        {
            record.HeroKey.Value = CoreConstants.Game.Heroes.PLAYER;
        }
    }
}
