/*
 * Drives the notifications manager through a host that supplies a fake platform, a settable clock
 * and storage. Tests schedule notifications, move the clock, and send the manager away or back
 * with OnApplicationPause. They then compare the platform's journal, which records calls in order,
 * with the manager's pending list and the written file. The enabled switch is static, so the class
 * belongs to a collection that does not run in parallel, and NotificationsSwitch.Off turns it back
 * on when disposed.
 */
using Korvane.Modules.Notifications.Dummy;
using Korvane.Notifications;
using Korvane.Platform.Frame;
using Xunit;

namespace Korvane.Foundation.Tests.Notifications;

/// <summary>
/// The manager keeps notifications to itself while the game is in front, hands them to the system
/// when it goes away and takes them back when it returns.
/// </summary>
[Collection(NotificationsSwitch.Collection)]
public sealed class GameNotificationsManagerTests
{
    [Fact]
    public void Going_away_hands_over_what_is_due_later_writes_it_and_a_restart_takes_back_only_the_future()
    {
        var host = new ManagerHost();
        host.Schedule("soon", host.In(1));
        host.Schedule("later", host.In(3), id: 7);
        host.Schedule("tomorrow", host.In(86_400), id: 8);
        Assert.Empty(host.Platform.Handed);

        host.Manager.OnApplicationPause(true);

        // Skip(2) drops the two entries made at start-up. "soon" is missing because it is due too
        // close to the pause. The number after # is the badge: the earliest delivery gets 1, and
        // the hand-over runs from the latest to the earliest.
        Assert.Equal(["background", "schedule tomorrow #2", "schedule later #1"], host.Platform.Journal.Skip(2));
        Assert.Equal(["later", "tomorrow"], host.PendingTitles);
        Assert.NotNull(host.File);

        // By now "later" is in the past and "tomorrow" still ahead, so the restart must drop the
        // first and keep the second.
        host.Clock.LocalNow = host.In(60);
        var restarted = host.Restart();

        Assert.Equal(["foreground", "cancel all"], restarted.Platform.Journal);
        var back = Assert.Single(restarted.Pending).Notification;
        // Scheduled is false again because the start cancelled what the system held, so the next
        // pause has to hand the notification over once more.
        Assert.Equal(("tomorrow", 8, false), (back.Title, back.Id, back.Scheduled));

        restarted.Manager.OnApplicationPause(true);
        // The badge is 1 now, not 2 as before: numbers are worked out afresh at each pause from
        // what is still pending.
        Assert.Equal("schedule tomorrow #1", restarted.Platform.Journal[^1]);
    }

    [Fact]
    public void Going_away_numbers_badges_by_delivery_time_and_clears_them_after_the_hand_over()
    {
        var host = new ManagerHost();
        // The times lie on the clock's own day, so the test relies on the clock starting before
        // nine.
        var at = host.Clock.LocalNow.Date;
        host.Schedule("ten", at.AddHours(10));
        host.Schedule("nine", at.AddHours(9));
        host.Schedule("eleven", at.AddHours(11));

        host.Manager.OnApplicationPause(true);

        // Skip(3) also drops the "background" entry. Numbering sorts the pending list by time,
        // nine 1, ten 2, eleven 3, and the hand-over walks it from the end.
        Assert.Equal(["schedule eleven #3", "schedule ten #2", "schedule nine #1"], host.Platform.Journal.Skip(3));
        Assert.Equal(["nine", "ten", "eleven"], host.PendingTitles);
        // The numbers are only lent for the hand-over. Were they left in place, the next pause
        // would take them for badges set by the caller and stop numbering.
        Assert.All(host.Pending, p => Assert.Null(p.Notification.BadgeNumber));
    }

    [Fact]
    public void A_notification_with_a_badge_of_its_own_switches_numbering_off_for_that_pause()
    {
        var host = new ManagerHost();
        var at = host.Clock.LocalNow.Date;
        host.Schedule("ten", at.AddHours(10), badge: 5);
        host.Schedule("nine", at.AddHours(9));

        host.Manager.OnApplicationPause(true);

        // Without numbering there is no sorting either: the list stays as scheduled, ten then
        // nine, and walking it from the end hands over nine first.
        Assert.Equal(["schedule nine", "schedule ten #5"], host.Platform.Journal.Skip(3));
        Assert.Equal(["ten", "nine"], host.PendingTitles);
    }

    [Fact]
    public void While_in_front_the_system_sees_nothing_timed_a_cancelled_one_never_and_an_untimed_one_at_once()
    {
        var host = new ManagerHost();
        host.Schedule("cancelled", host.In(600), id: 3);
        host.Schedule("kept", host.In(600), id: 4);
        host.Manager.CancelNotification(3);
        host.Schedule("now", null);

        Assert.Equal(["now"], host.Platform.Handed.Select(n => n.Title));
        Assert.Equal(["kept", "now"], host.PendingTitles);

        host.Manager.OnApplicationPause(true);
        // "now" appears once, since the pause does not hand over again what the system already
        // has.
        Assert.Equal(["now", "kept"], host.Platform.Handed.Select(n => n.Title));

        // Only timed notifications are written.
        var stored = new DefaultSerializer(host.Storage, GameNotificationsManager.DefaultFilename).Deserialize(new FakeNotificationsPlatform());
        Assert.Equal(["kept"], stored!.Select(n => n.Title));
    }

    [Fact]
    public void A_timed_notification_without_an_id_gets_a_positive_one_from_the_time_and_keeps_a_given_one()
    {
        var host = new ManagerHost();
        var generated = host.Schedule("a", host.In(600)).Notification.Id;
        // The generated id depends on the time, so the clock moves by 10 ticks to make the second
        // one differ.
        host.Clock.LocalNow = host.Clock.LocalNow.AddTicks(10);
        var other = host.Schedule("b", host.In(600)).Notification.Id;

        Assert.True(generated > 0);
        Assert.NotEqual(generated, other);
        Assert.Equal(42, host.Schedule("c", host.In(600), id: 42).Notification.Id);
        Assert.Null(host.Schedule("d", null).Notification.Id);
    }

    [Fact]
    public void In_front_expired_ones_leave_with_an_event_and_delivered_ones_are_matched_by_id()
    {
        var host = new ManagerHost();
        var expired = new List<string?>();
        var delivered = new List<string?>();
        host.Manager.LocalNotificationExpired += p => expired.Add(p.Notification.Title);
        host.Manager.LocalNotificationDelivered += p => delivered.Add(p.Notification.Title);
        host.Schedule("past", host.In(5), id: 1);
        host.Schedule("future", host.In(600), id: 2);
        host.Schedule("untimed", null);

        host.Clock.LocalNow = host.In(10);
        host.Manager.ExpirePending();
        host.Platform.Deliver(new DummyNotification { Id = 2 });
        // A delivery without an id matches the pending entry that has none either, which is the
        // untimed one.
        host.Platform.Deliver(new DummyNotification { Id = null });

        Assert.Equal(["past"], expired);
        Assert.Equal(["future", "untimed"], delivered);
        Assert.Empty(host.Pending);
    }

    [Fact]
    public void A_delivery_while_away_is_ignored()
    {
        var host = new ManagerHost();
        host.Schedule("future", host.In(600), id: 2);
        host.Manager.OnApplicationPause(true);

        host.Platform.Deliver(new DummyNotification { Id = 2 });

        // The entry stays pending, unlike in the foreground, where a delivery with its id removes
        // it.
        Assert.Single(host.Pending);
    }

    [Fact]
    public void With_notifications_switched_off_they_still_collect_but_the_pause_writes_an_empty_file()
    {
        var host = new ManagerHost();
        using (NotificationsSwitch.Off())
        {
            // Even an untimed notification, normally handed over at once, stays with the manager
            // while the switch is off.
            host.Schedule("now", null);
            host.Schedule("later", host.In(600));
            host.Manager.OnApplicationPause(true);
        }

        Assert.Empty(host.Platform.Handed);
        Assert.Equal(2, host.Pending.Count);
        // The version byte and a count of zero: the pause still writes the file, but without the
        // two pending entries.
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0 }, host.File);
    }

    [Fact]
    public void Coming_back_runs_after_the_resume_callback_on_the_main_thread()
    {
        var loop = new FrameLoop();
        using var scope = loop.MakeCurrent();
        var host = new ManagerHost();
        host.Schedule("later", host.In(600));
        host.Manager.OnApplicationPause(true);
        host.Platform.Journal.Clear();

        host.Manager.OnApplicationPause(false);

        // The flag changes at once, while the calls to the system wait for the next tick. The loop
        // is made current before the pause ends so that this work has a place to run.
        Assert.True(host.Manager.InForeground);
        Assert.Empty(host.Platform.Journal);
        loop.Tick(1f / 60);
        Assert.Equal(["foreground", "cancel all"], host.Platform.Journal);
        Assert.Equal(["later"], host.PendingTitles);
    }

    [Fact]
    public void Misuse_is_refused_with_its_message()
    {
        var manager = new GameNotificationsManager { Storage = new Platform.Storage.InMemoryStorage() };
        Action[] early =
        [
            () => manager.CreateNotification(),
            () => manager.ScheduleNotification(null),
            () => manager.CancelNotification(1),
            () => manager.CancelAllNotifications(),
            () => manager.DismissNotification(1),
            () => manager.DismissAllNotifications(),
            () => manager.GetLastNotification(),
        ];
        // ScheduleNotification(null) throws here but returns null once the manager is initialized,
        // so the check for initialization has to come before the check for null.
        Assert.All(early, call => Assert.Equal(GameNotificationsManager.NotInitializedMessage, Assert.Throws<InvalidOperationException>(call).Message));

        manager.Initialize(new FakeNotificationsPlatform(), []);
        var again = Assert.Throws<InvalidOperationException>(() => manager.Initialize(new FakeNotificationsPlatform(), []));
        Assert.Equal(GameNotificationsManager.AlreadyInitializedMessage, again.Message);
        Assert.Null(manager.ScheduleNotification(null));
    }

    [Fact]
    public void Without_a_platform_every_operation_does_nothing()
    {
        var manager = new GameNotificationsManager();
        manager.Initialize(new NoPlatformFactory(), []);

        Assert.Null(manager.CreateNotification());
        Assert.Null(manager.ScheduleNotification(new DummyNotification()));
        manager.OnApplicationPause(true);
        manager.OnApplicationPause(false);
        manager.CancelNotification(1);
        // The pending list is null, not empty, when the factory gives no platform, so callers have
        // to check it.
        Assert.Null(manager.PendingNotifications);
    }
}

/// <summary>
/// The manager's switch is process-wide, and the module writes it through the hub's properties: tests
/// that read or write it run one at a time, after the tests that run side by side.
/// </summary>
public static class NotificationsSwitch
{
    public const string Collection = "Notifications switch";

    /// <summary>
    /// The caller has to dispose the result, best with a using block, or the switch stays off for
    /// later tests. Disposing sets it to true and not to a remembered value.
    /// </summary>
    public static IDisposable Off()
    {
        GameNotificationsManager.NotificationsEnabled = false;
        return new Restore();
    }

    private sealed class Restore : IDisposable
    {
        public void Dispose() => GameNotificationsManager.NotificationsEnabled = true;
    }
}

/// <summary>
/// An empty class that carries the definition. Test classes join by naming the same constant, and
/// one that does not name it gets no protection from parallel runs.
/// </summary>
[CollectionDefinition(NotificationsSwitch.Collection, DisableParallelization = true)]
public sealed class NotificationsSwitchCollection
{
}
