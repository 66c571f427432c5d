using Game.Domain.Currencies;
using Korvane;
using Korvane.Notifications;

namespace Game.Domain.Notifications;

/// <summary>
/// Cancels the "energy restored" notification and schedules it anew from the present energy; run
/// nested in every change of the energy, so one notification at most is ever pending.
/// </summary>
public readonly record struct ReScheduleOutOfEnergyGameNotificationCommand : ICommand;

public sealed class ReScheduleOutOfEnergyGameNotificationCommandHandler : ICommandHandler<ReScheduleOutOfEnergyGameNotificationCommand>
{
    private readonly IGameNotifications notifications;
    private readonly CurrenciesModel currencies;
    private readonly ILocalClock localClock;

    public ReScheduleOutOfEnergyGameNotificationCommandHandler(IGameNotifications notifications, CurrenciesModel currencies, ILocalClock localClock)
    {
        this.notifications = notifications;
        this.currencies = currencies;
        this.localClock = localClock;
    }

    public void Execute(CommandContext context, ReScheduleOutOfEnergyGameNotificationCommand command)
    {
        notifications.CancelNotification(CoreConstants.Game.GameNotifications.ENERGY_RESTORED);
        var energy = currencies.Energy;
        if (!energy.AutoRefillActive)
        {
            return;
        }

        // The time already run in the current period is not subtracted: the notice comes at most
        // one period after the energy is really full.
        var missing = Math.Max(0L, (long)energy.MaxAmount - energy.Amount);
        var periods = (long)MathF.Ceiling(missing / (float)energy.AutoRefillAmount);
        var seconds = (double)periods * energy.AutoRefillSeconds;
        var now = localClock.Now;
        var delivery = seconds < (DateTime.MaxValue - now).TotalSeconds ? now.AddSeconds(seconds) : DateTime.MaxValue;
        notifications.ScheduleNotification(CoreConstants.Game.GameNotifications.ENERGY_RESTORED, delivery);
    }
}
