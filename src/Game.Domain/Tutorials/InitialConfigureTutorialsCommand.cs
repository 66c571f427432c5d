/*
 * Passes the key of each tutorial definition, with the saved lookup, to
 * SavedRecords.GetOrCreateAll. TutorialsModel builds models only for definitions with a record, so
 * this has to run before a newly added tutorial can be offered or marked done.
 */
using Game.Domain.Configuration;
using Game.Domain.UserData.Progression;
using Korvane;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Tutorials;

/// <summary>Gives every tutorial its saved record; a done tutorial stays done.</summary>
public readonly record struct InitialConfigureTutorialsCommand : ICommand;

public sealed class InitialConfigureTutorialsCommandHandler(GameDef gameDef, GameData gameData) : ICommandHandler<InitialConfigureTutorialsCommand>
{
    public void Execute(CommandContext context, InitialConfigureTutorialsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.Tutorial.Items, static d => d.key, gameData.Tutorials.Lookup);
}
