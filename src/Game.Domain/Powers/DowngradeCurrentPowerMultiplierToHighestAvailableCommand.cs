/*
 * Compares the highest multiplier the energy allows with the current one and, if it is lower,
 * leaves the choice of a new one to a nested SetCurrentPowerMultiplierToMaxAvailableCommand.
 */
using Game.Domain.Current;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.Powers;

/// <summary>Brings the current multiplier back into the available range when it is above it.</summary>
public readonly record struct DowngradeCurrentPowerMultiplierToHighestAvailableCommand : ICommand;

public sealed class DowngradeCurrentPowerMultiplierToHighestAvailableCommandHandler(PowerMultsModel powerMults)
    : ICommandHandler<DowngradeCurrentPowerMultiplierToHighestAvailableCommand>
{
    public void Execute(CommandContext context, DowngradeCurrentPowerMultiplierToHighestAvailableCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // A null maximum, when no multiplier is available, ends the test before CurrentMultiplier
        // is read, which throws for a key without a model.
        if (powerMults.MaxAvailableMultiplier is { } max && max.MultiplierValue < powerMults.CurrentMultiplier.MultiplierValue)
        {
            context.Execute(new SetCurrentPowerMultiplierToMaxAvailableCommand());
        }
    }
}
