using Game.Domain.Defs;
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
    public void Execute(CommandContext context, InitialConfigureBiomesCommand command)
    {
        foreach (var def in gameDef.Biomes.Items)
        {
            var record = gameData.Biomes.Lookup.GetOrCreate(def.key, out _);
            if (def.initialUnlocked && !record.IsUnlocked.Value)
            {
                record.IsUnlocked.Value = true;
            }
        }
    }
}

public sealed class InitialConfigureLocationsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureLocationsCommand>
{
    public void Execute(CommandContext context, InitialConfigureLocationsCommand command)
    {
        foreach (var def in gameDef.Locations.Items)
        {
            // Existing locations keep the weights play has adapted.
            var record = gameData.Locations.Lookup.GetOrCreate(def.key, out var created);
            if (created)
            {
                record.CurrentProbability01.Value = def.initialProbability01;
            }
        }
    }
}

public sealed class InitialConfigureMineralsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureMineralsCommand>
{
    public void Execute(CommandContext context, InitialConfigureMineralsCommand command)
    {
        foreach (var def in gameDef.Minerals.Items)
        {
            var record = gameData.Minerals.Lookup.GetOrCreate(def.key, out _);
            if (record.Level.Value < def.initialLevel)
            {
                record.Level.Value = def.initialLevel;
            }
        }
    }
}

public sealed class InitialConfigureMineralExtrasCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureMineralExtrasCommand>
{
    public void Execute(CommandContext context, InitialConfigureMineralExtrasCommand command)
    {
        foreach (var def in gameDef.MineralExtras.Items)
        {
            gameData.MineralExtras.Lookup.GetOrCreate(def.key, out _);
        }
    }
}

public sealed class InitialConfigurePowersCommandHandler(GameData gameData, GameDef gameDef) : ICommandHandler<InitialConfigurePowersCommand>
{
    public void Execute(CommandContext context, InitialConfigurePowersCommand command)
    {
        foreach (var def in gameDef.Powers.Items)
        {
            var record = gameData.Powers.Lookup.GetOrCreate(def.key, out var created);
            if (created)
            {
                record.Level.Value = def.initialLevel;
            }
        }
    }
}

public sealed class InitialConfigurePowerMultsCommandHandler(GameData gameData, GameDef gameDef) : ICommandHandler<InitialConfigurePowerMultsCommand>
{
    public void Execute(CommandContext context, InitialConfigurePowerMultsCommand command)
    {
        foreach (var def in gameDef.PowerMults.Items)
        {
            gameData.PowerMultiplier.Lookup.GetOrCreate(def.key, out _);
        }
    }
}

public sealed class CreatePlayerHeroCommandHandler(GameData gameData, GameDef gameDef) : ICommandHandler<CreatePlayerHeroCommand>
{
    public void Execute(CommandContext context, CreatePlayerHeroCommand command)
    {
        _ = gameDef;
        var record = gameData.Heroes.Lookup.GetOrCreate(CoreConstants.Game.HeroGuid.PLAYER, out var created);
        if (created)
        {
            record.HeroKey.Value = CoreConstants.Game.Heroes.PLAYER;
        }
    }
}
