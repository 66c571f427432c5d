/*
 * Gives each blacksmith recipe definition a saved record through SavedRecords.GetOrCreateAll.
 */
using Game.Domain.Configuration;
using Game.Domain.UserData.Current;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.Commands.LocationBlacksmiths;

public readonly record struct InitialConfigureLocationBlacksmithRecipesCommand : ICommand;

public sealed class InitialConfigureLocationBlacksmithRecipesCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureLocationBlacksmithRecipesCommand>
{
    /// <summary>
    /// The definition's key doubles as the record's key, so a recipe whose key is changed loses its
    /// link to the record saved before.
    /// </summary>
    public void Execute(CommandContext context, InitialConfigureLocationBlacksmithRecipesCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.BlacksmithRecipes.Items, static d => d.key, gameData.BlacksmithRecipes.Lookup);
}
