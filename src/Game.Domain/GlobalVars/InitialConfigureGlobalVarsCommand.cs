/*
 * Start-up step that makes sure each global-variable definition has a saved record under the same
 * key. It passes the definitions, their key selector and the saved lookup to
 * SavedRecords.GetOrCreateAll.
 */
using Game.Domain.Configuration;
using Game.Domain.Defs.GlobalVars;
using Game.Domain.Models;
using Game.Domain.UserData.Economy;
using Korvane;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Numerics;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.GlobalVars;

/// <summary>Gives every global-variable definition its (empty) saved record.</summary>
public readonly record struct InitialConfigureGlobalVarsCommand : ICommand;

public sealed class InitialConfigureGlobalVarsCommandHandler : ICommandHandler<InitialConfigureGlobalVarsCommand>
{
    private readonly GameDef gameDef;
    private readonly GameData gameData;

    public InitialConfigureGlobalVarsCommandHandler(GameDef gameDef, GameData gameData)
    {
        this.gameDef = gameDef;
        this.gameData = gameData;
    }

    /// <summary>
    /// GlobalVarsModel is built from the same definitions and the same lookup, so the records must
    /// be created under the definition's own key for the two to pair up.
    /// </summary>
    public void Execute(CommandContext context, InitialConfigureGlobalVarsCommand command) =>
        SavedRecords.GetOrCreateAll(gameDef.GlobalVars.Items, static d => d.key, gameData.GlobalVars.Lookup);
}
