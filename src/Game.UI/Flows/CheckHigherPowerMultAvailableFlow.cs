using Game.Domain;
using Game.Domain.Events;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Korvane;
using Korvane.GameProperties;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>Reminds the player, at growing intervals, that a higher power multiplier can be chosen.</summary>
public readonly record struct CheckHigherPowerMultAvailableFlow : IFlow;

/// <summary>
/// A new, higher maximum multiplier arms ten reminders; each shown reminder pushes the next one
/// further out (from 10 s to over 9 minutes for a player who has used multipliers, a steady 8 s for
/// one who has not). The notice lives in memory only, so a restart arms it again.
/// </summary>
public sealed class CheckHigherPowerMultAvailableFlowRunner(
    PowerMultsModel powerMultsModel,
    StarLocksModel starLocksModel,
    GamePropertiesModel gameProperties,
    ITimeService timeService) : IFlowRunner<CheckHigherPowerMultAvailableFlow>
{
    public const int Reminders = 10;
    public const float UnusedDelaySeconds = 8f;

    public Task Execute(FlowContext context, CheckHigherPowerMultAvailableFlow flow)
    {
        Check();
        return Show(context);
    }

    public void Check()
    {
        if (!starLocksModel.Get(CoreConstants.Game.StarLocks.POWER_MULTIPLIER).IsUnlocked)
        {
            return;
        }

        var last = powerMultsModel.LastHigherMultiplier.Value;
        var (current, max) = Values();
        if (last is not { } known || known != max)
        {
            powerMultsModel.LastHigherMultiplier.Value = max;
        }

        if (current < max && (last is null || last < max))
        {
            powerMultsModel.NeedToShowHigherMultiplierAvailable.Value = true;
            powerMultsModel.NextHigherMultiplierShowTime.Value = default;
            powerMultsModel.HigherMultiplierAvailableRemindersLeft.Value = Reminders;
        }
    }

    public Task Show(FlowContext context)
    {
        if (!powerMultsModel.NeedToShowHigherMultiplierAvailable.Value || !context.IsOnMainScreen() || timeService.InFuture(powerMultsModel.NextHigherMultiplierShowTime.Value))
        {
            return Task.CompletedTask;
        }

        var (current, max) = Values();
        if (current >= max || powerMultsModel.HigherMultiplierAvailableRemindersLeft.Value <= 0)
        {
            powerMultsModel.NeedToShowHigherMultiplierAvailable.Value = false;
            return Task.CompletedTask;
        }

        var left = --powerMultsModel.HigherMultiplierAvailableRemindersLeft.Value;
        powerMultsModel.NextHigherMultiplierShowTime.Value = timeService.Now.AddSeconds(DelaySeconds(left, gameProperties.Get(GameProperties.Booleans.PowerMultipliersUsed)));
        context.PublishEvent(default(HigherPowerMultAvailableEventData));
        return Task.CompletedTask;
    }

    /// <summary>Seconds until the next reminder once <paramref name="left"/> reminders remain.</summary>
    public static float DelaySeconds(int left, bool multipliersUsed)
    {
        var x = MathF.Pow(Math.Max(Reminders - left, 1), 1.75f);
        return multipliersUsed ? x * 10f : UnusedDelaySeconds;
    }

    // Without any available multiplier there is nothing higher to offer.
    private (int Current, int Max) Values()
    {
        var current = powerMultsModel.CurrentMultiplier.MultiplierValue;
        return (current, powerMultsModel.MaxAvailableMultiplier?.MultiplierValue ?? current);
    }
}
