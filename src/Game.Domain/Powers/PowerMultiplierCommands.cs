/*
 * Holds three commands that change which power multiplier is current, and their handlers. All
 * three start from the available multipliers in PowerMultsModel, which follow the energy held.
 * Stepping goes round the list and also records the time and the use; picking the maximum is
 * limited by what the energy pays for and writes the key alone; downgrading checks the range and
 * delegates to that pick.
 */
using Game.Domain.Currencies;
using Game.Domain.Current;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Logging;

namespace Game.Domain.Powers;

/// <summary>The player's step to the next available multiplier, wrapping to the first.</summary>
public readonly record struct IncrementCurrentPowerMultiplierCommand : ICommand;

/// <summary>The highest available multiplier whose first hit the energy pays for.</summary>
public readonly record struct SetCurrentPowerMultiplierToMaxAvailableCommand : ICommand;

/// <summary>Brings the current multiplier back into the available range when it is above it.</summary>
public readonly record struct DowngradeCurrentPowerMultiplierToHighestAvailableCommand : ICommand;

public sealed class IncrementCurrentPowerMultiplierCommandHandler(CurrentModel current, PowerMultsModel powerMults, ITimeService time)
    : ICommandHandler<IncrementCurrentPowerMultiplierCommand>
{
    public void Execute(CommandContext context, IncrementCurrentPowerMultiplierCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var list = powerMults.AvailablesMults;
        if (list.Count == 0)
        {
            return;
        }

        // The step goes by the current value, not by a remembered position, because the list
        // changes with the energy and the current multiplier may have dropped out of it.
        var next = list[NextIndex(list, powerMults.CurrentMultiplier.MultiplierValue)];
        current.Data.PowerMultiplierKey.Value = next.Key;
        current.Data.PowerMultiplierLastModification.Value = time.Now;
        powerMults.NeedToShowHigherMultiplierAvailable.Value = false;
        context.Execute(new SetBoolGamePropertyCommand(GameProperties.Booleans.PowerMultipliersUsed, true));
    }

    /// <summary>After the entry of the same value (wrapping); else the first greater one; else the last.</summary>
    public static int NextIndex(IReadOnlyList<PowerMultModel> list, int currentValue)
    {
        ArgumentNullException.ThrowIfNull(list);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].MultiplierValue == currentValue)
            {
                return (i + 1) % list.Count;
            }
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].MultiplierValue > currentValue)
            {
                return i;
            }
        }

        // With 1, 2, 5 available, a current 10 ends here with index 2. An empty list gives -1, so
        // a caller must check the count first, as Execute does.
        return list.Count - 1;
    }
}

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
        // Fallback when the energy is below each available value: with 2 and 5 available and
        // energy 1, the 2 is set.
        var pick = list[0];
        // The list ascends, so the last match is the highest affordable one: values 1, 2, 5 with
        // energy 3 end on 2, although 5 is available.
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

public sealed class DowngradeCurrentPowerMultiplierToHighestAvailableCommandHandler(PowerMultsModel powerMults)
    : ICommandHandler<DowngradeCurrentPowerMultiplierToHighestAvailableCommand>
{
    public void Execute(CommandContext context, DowngradeCurrentPowerMultiplierToHighestAvailableCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The strict comparison leaves an equal or lower current value alone: with a maximum of 5,
        // a current 10 is replaced and a current 1 stays, even if 1 is not available.
        if (powerMults.MaxAvailableMultiplier is { } max && max.MultiplierValue < powerMults.CurrentMultiplier.MultiplierValue)
        {
            context.Execute(new SetCurrentPowerMultiplierToMaxAvailableCommand());
        }
    }
}
