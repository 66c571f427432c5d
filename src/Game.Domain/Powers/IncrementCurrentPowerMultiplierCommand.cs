/*
 * Moves the saved multiplier key one step along the available multipliers, which come sorted by
 * value ascending. The handler takes the target from NextIndex, then writes the key and the time,
 * clears the higher-multiplier prompt and records the use through a nested command.
 */
using Game.Domain.Current;
using Korvane;
using Korvane.GameProperties;

namespace Game.Domain.Powers;

/// <summary>The player's step to the next available multiplier, wrapping to the first.</summary>
public readonly record struct IncrementCurrentPowerMultiplierCommand : ICommand;

public sealed class IncrementCurrentPowerMultiplierCommandHandler(CurrentModel current, PowerMultsModel powerMults, ITimeService time)
    : ICommandHandler<IncrementCurrentPowerMultiplierCommand>
{
    public void Execute(CommandContext context, IncrementCurrentPowerMultiplierCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var list = powerMults.AvailablesMults;
        if (list.Count == 0)
        {
            // Without this return NextIndex would give -1 for the empty list and the indexer would
            // throw.
            return;
        }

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
                // With values 1, 2, 5 and a current 5, (2 + 1) % 3 gives 0, the entry of value 1.
                return (i + 1) % list.Count;
            }
        }

        // Reached when the current value is not in the list: with 1, 2, 5 a current 3 gives index
        // 2.
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].MultiplierValue > currentValue)
            {
                return i;
            }
        }

        return list.Count - 1;
    }
}
