/*
 * Prepares the saved currency records in two steps whose order matters. First every definition
 * gets a record, with new ones set to their initial amount and all raised to their floor. Then
 * amounts under retired keys move to the current keys, which relies on the records made in the
 * first step.
 */
using Game.Domain.Configuration;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Currencies;

/// <summary>Gives every currency definition its saved record and moves amounts saved under retired keys.</summary>
public readonly record struct InitialConfigureCurrenciesCommand : ICommand;

public sealed class InitialConfigureCurrenciesCommandHandler : ICommandHandler<InitialConfigureCurrenciesCommand>
{
    /// <summary>Retired currency keys and the keys their amounts live under now, in the order they are moved.</summary>
    private static readonly (string OldKey, string NewKey)[] Migrations =
    [
        ("harvesting_power", CoreConstants.Game.Currencies.GATHERING_POWER),
        ("cutting_power", CoreConstants.Game.Currencies.CHOPPING_POWER),
        ("searching_power", CoreConstants.Game.Currencies.RECYCLING_POWER),
    ];

    private readonly GameDef gameDef;
    private readonly GameData gameData;

    public InitialConfigureCurrenciesCommandHandler(GameDef gameDef, GameData gameData)
    {
        this.gameDef = gameDef;
        this.gameData = gameData;
    }

    public void Execute(CommandContext context, InitialConfigureCurrenciesCommand command)
    {
        var lookup = gameData.Currencies.Lookup;
        SavedRecords.GetOrCreateAll(gameDef.Currencies.Items, static d => d.key, lookup, static (def, record, created) =>
        {
            // Only a new record takes the initial amount; doing this for existing ones would reset
            // the player's balance.
            if (created)
            {
                record.Amount.Value = def.initialAmount;
            }

            // Applies to loaded records too: with a floor of 5, a saved 3 becomes 5.
            if (def.minAmount is { } min && record.Amount.Value < min)
            {
                record.Amount.Value = min;
            }
        });

        for (var i = 0; i < Migrations.Length; i++)
        {
            var (oldKey, newKey) = Migrations[i];
            // Both records must exist. A retired key that is absent, as after an earlier move, is
            // skipped.
            if (!lookup.TryGetValue(oldKey, out var oldRecord) || !lookup.TryGetValue(newKey, out var newRecord))
            {
                continue;
            }

            var amount = oldRecord.Amount.Value;
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Migrate currency: old = '{0}', new = '{1}', amount = '{2}'", oldKey, newKey, amount));
            // Replaces the amount instead of adding to it: 40 under the old key and 10 under the
            // new give 40.
            newRecord.Amount.Value = amount;
            // Without the removal, the next run would overwrite the new record with the old amount
            // again.
            lookup.Remove(oldKey);
        }
    }
}
