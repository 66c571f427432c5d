/*
 * Stands in for a phone's notification service, so code written against the notification
 * interfaces runs with no system behind it. The module registers a factory at install, and the
 * factory builds a platform whose scheduling, cancelling and foreground or background calls have
 * empty bodies. Callers can still create notifications and fill them in, but the platform neither
 * reads nor changes them.
 */
using Korvane.Install;
using Korvane.Notifications;

namespace Korvane.Modules.Notifications.Dummy;

/// <summary>A notification that is only its properties.</summary>
public sealed class DummyNotification : IGameNotification
{
    public int? Id { get; set; }

    public string? Title { get; set; }

    public string? Body { get; set; }

    public string? Subtitle { get; set; }

    public string? Data { get; set; }

    public string? Group { get; set; }

    public int? BadgeNumber { get; set; }

    public bool ShouldAutoCancel { get; set; }

    public DateTime? DeliveryTime { get; set; }

    /// <summary>
    /// The platform here leaves this alone, so it stays false unless a caller sets it.
    /// </summary>
    public bool Scheduled { get; set; }

    public string? SmallIcon { get; set; }

    public string? LargeIcon { get; set; }
}

/// <summary>A platform that reaches nothing: nothing is ever marked scheduled, so nothing is stored either.</summary>
public sealed class DummyNotificationsPlatform : IGameNotificationsPlatform<DummyNotification>
{
    /// <summary>
    /// Both accessors drop the handler, so subscribing keeps no reference to it and it is never
    /// called.
    /// </summary>
    event Action<IGameNotification>? IGameNotificationsPlatform.NotificationReceived
    {
        add { }
        remove { }
    }

    public DummyNotification CreateNotification() => new();

    IGameNotification IGameNotificationsPlatform.CreateNotification() => CreateNotification();

    public void ScheduleNotification(DummyNotification notification)
    {
    }

    /// <summary>
    /// Makes no cast to DummyNotification, so another implementation's notification passes without
    /// an exception.
    /// </summary>
    public void ScheduleNotification(IGameNotification gameNotification)
    {
    }

    public void CancelNotification(int notificationId)
    {
    }

    public void DismissNotification(int notificationId)
    {
    }

    public void CancelAllScheduledNotifications()
    {
    }

    public void DismissAllDisplayedNotifications()
    {
    }

    /// <summary>
    /// Null even after a notification was scheduled, so callers must cope with having no last
    /// notification.
    /// </summary>
    public DummyNotification? GetLastNotification() => null;

    IGameNotification? IGameNotificationsPlatform.GetLastNotification() => null;

    public void OnForeground()
    {
    }

    public void OnBackground()
    {
    }
}

public sealed class DummyNotificationPlatformFactory : IGameNotificationsPlatformFactory
{
    /// <summary>
    /// The channels are ignored, and each call gives a new platform, never null.
    /// </summary>
    public IGameNotificationsPlatform? Create(GameNotificationChannel[] channels) => new DummyNotificationsPlatform();
}

/// <summary>Provides the platform that reaches nothing.</summary>
[ScriptableModule("Services")]
public sealed class GameNotificationsDummyPlatformModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        // Must name the same type that Install registers.
        setup.Provides<IGameNotificationsPlatformFactory>();
    }

    public override Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolver.Register<IGameNotificationsPlatformFactory>().To(new DummyNotificationPlatformFactory());
        return Task.CompletedTask;
    }
}
