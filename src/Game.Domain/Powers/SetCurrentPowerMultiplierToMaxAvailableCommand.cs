/*
 * Chooses the current power multiplier from the energy balance: the handler walks the available
 * multipliers, keeps the last one whose value does not exceed the energy, and writes its key to
 * the current data.
 */
using Game.Domain.Currencies;
using Game.Domain.Current;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Powers;

/// <summary>The highest available multiplier whose first hit the energy pays for.</summary>
public readonly record struct SetCurrentPowerMultiplierToMaxAvailableCommand : ICommand;

public sealed class SetCurrentPowerMultiplierToMaxAvailableCommandHandler(PowerMultsModel powerMults, CurrentModel current, CurrenciesModel currencies)
    : ICommandHandler<SetCurrentPowerMultiplierToMaxAvailableCommand>
{
    public void Execute(CommandContext context, SetCurrentPowerMultiplierToMaxAvailableCommand command)
    {
        var list = powerMults.AvailablesMults;
        if (list.Count == 0)
        {
            // Nothing to choose from: the current key stays.
            Log.Error("no available power multiplier");
            return;
        }

        var energy = currencies.Energy.Amount;
        // Fallback: when no value fits the energy, the first entry is still selected.
        var pick = list[0];
        // No early exit, so the last match in list order wins, which is the highest only while the
        // list ascends: values 1, 2, 5 with energy 3 give 2.
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].MultiplierValue <= energy)
            {
                pick = list[i];
            }
        }

        current.Data.PowerMultiplierKey.Value = pick.Key;
    }
}
