/*
 * Turns a definition key and a delivery time into a filled-in notification and passes it to the
 * manager. The key finds the definition and also selects the title and body texts, while the
 * definition's numeric id is what a later cancel hands to the manager. An unknown key is logged
 * rather than thrown, so callers get no sign of failure.
 */
using Korvane.Collections;
using Korvane.Localization;
using Korvane.Notifications;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Notifications;

/// <summary>The texts of notifications and their channels.</summary>
public interface IGameNotificationsLocalizationProvider
{
    string LocalizeChannelName(string key);

    string LocalizeChannelDescription(string key);

    string LocalizeNotificationTitle(string key);

    string LocalizeNotificationBody(string key);
}

/// <summary>Looks the texts up in the selected language under a prefix and the channel id or definition key.</summary>
public sealed class GameNotificationsLocalizationProvider : IGameNotificationsLocalizationProvider
{
    /// <summary>
    /// Prefix and key are joined with nothing between them, so the trailing underscore matters: key
    /// "energy" gives the title key "NOTIFICATION_TITLE_energy".
    /// </summary>
    public const string ChannelNamePrefix = "NOTIFICATION_CHANNEL_NAME_";
    public const string ChannelDescriptionPrefix = "NOTIFICATION_CHANNEL_DESC_";
    public const string TitlePrefix = "NOTIFICATION_TITLE_";
    public const string BodyPrefix = "NOTIFICATION_BODY_";

    public string LocalizeChannelName(string key) => LocalizationService.Localize(ChannelNamePrefix + key);

    public string LocalizeChannelDescription(string key) => LocalizationService.Localize(ChannelDescriptionPrefix + key);

    public string LocalizeNotificationTitle(string key) => LocalizationService.Localize(TitlePrefix + key);

    public string LocalizeNotificationBody(string key) => LocalizationService.Localize(BodyPrefix + key);
}

/// <summary>
/// Notifications by definition key: the definition gives the id, the channel and the icons, the
/// localisation the texts. The manager keeps them; this service keeps nothing of its own, so a key
/// scheduled twice is pending twice (the game cancels before it schedules).
/// </summary>
public sealed class GameNotifications : IGameNotifications
{
    private readonly GameNotificationsManager manager;
    private readonly LookupCollection<GameNotificationDef> notificationsDef;
    private readonly IGameNotificationsLocalizationProvider localizationProvider;

    public GameNotifications(GameNotificationsManager manager, LookupCollection<GameNotificationDef> notificationsDef, IGameNotificationsLocalizationProvider localizationProvider)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(notificationsDef);
        ArgumentNullException.ThrowIfNull(localizationProvider);
        this.manager = manager;
        this.notificationsDef = notificationsDef;
        this.localizationProvider = localizationProvider;
    }

    public void ScheduleNotification(string key, DateTime deliveryTime)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!notificationsDef.TryGet(key, out var def))
        {
            Log.Error("Failed to schedule " + key + " notification: def not found");
            return;
        }

        // A disabled definition is a setting, not an error, so it ends silently before any
        // notification is created.
        if (!def.enabled)
        {
            return;
        }

        // Null means there is no notification to fill, and the call ends without logging.
        var notification = manager.CreateNotification();
        if (notification is null)
        {
            return;
        }

        // Must stay the definition's id, since CancelNotification passes that same id to the
        // manager.
        notification.Id = def.id;
        notification.Group = def.channel;
        // Texts are looked up now, so a later change of language does not alter the strings
        // already set here.
        notification.Title = localizationProvider.LocalizeNotificationTitle(key);
        notification.Body = localizationProvider.LocalizeNotificationBody(key);
        notification.DeliveryTime = deliveryTime;
        notification.ShouldAutoCancel = true;
        // An empty icon name leaves the property as the manager created it.
        if (!string.IsNullOrEmpty(def.smallIcon))
        {
            notification.SmallIcon = def.smallIcon;
        }

        if (!string.IsNullOrEmpty(def.largeIcon))
        {
            notification.LargeIcon = def.largeIcon;
        }

        manager.ScheduleNotification(notification);
    }

    /// <summary>
    /// Does not check the enabled flag, so a notification whose definition is disabled can still be
    /// cancelled.
    /// </summary>
    public void CancelNotification(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (notificationsDef.TryGet(key, out var def))
        {
            manager.CancelNotification(def.id);
        }
        else
        {
            Log.Error("Failed to cancel " + key + " notification: def not found");
        }
    }

    /// <summary>
    /// Runs lazily, reading each flag as the caller enumerates. With A and C enabled and B
    /// disabled, false yields A, C and true yields A, B, C.
    /// </summary>
    public IEnumerable<string> EnumerateAllNotifications(bool includeDisabled)
    {
        foreach (var def in notificationsDef.Items)
        {
            if (includeDisabled || def.enabled)
            {
                yield return def.key;
            }
        }
    }
}
