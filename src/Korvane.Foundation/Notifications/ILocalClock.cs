namespace Korvane.Notifications;

/// <summary>
/// The device's own local time. Notifications are delivered by the device, so their times are set
/// on this clock and not on the game clock, whose cheat offsets the device knows nothing about.
/// </summary>
public interface ILocalClock
{
    DateTime Now { get; }
}

/// <summary>The device-local time of the running system.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    public DateTime Now => TimeProvider.System.GetLocalNow().DateTime;
}
