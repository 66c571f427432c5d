/*
 * Drives core achievements through a whole domain host and compares two results: the achievement
 * keys sent to analytics and the boolean game property stored under each key. Commands change the
 * integer properties, then Collect ticks the host so that the reactions and the analytics
 * dispatcher can run. Collect refills its list with the host's full report history, so the
 * expected lists are cumulative. The restart test shares one storage between two hosts.
 */
using Game.Domain.Tests.Joystick;
using Game.Domain.StarLocks;
using Korvane.CoreAchievements;
using Korvane.GameProperties;
using Xunit;

namespace Game.Domain.Tests.StarLocks;

public sealed class CoreAchievementTests
{
    // The default content counts "attacks" towards "attacks_10", "attacks_100" and "attacks_1000".
    [Fact]
    public void Each_achievement_is_reported_once_in_the_sync_that_first_finds_it_reached()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        var sent = new List<string>();

        Increment(host, 9);
        Collect(host, sent);
        Assert.Empty(sent);
        Increment(host, 1);
        Collect(host, sent);
        Assert.Equal(["attacks_10"], sent);
        // 10 + 89 = 99, one short of the second threshold.
        Increment(host, 89);
        Collect(host, sent);
        Increment(host, 1);
        // The counter goes from 99 past 100 to 105 before the next tick, so the test also covers a
        // threshold that is overshot between two syncs.
        Increment(host, 5);
        Collect(host, sent);

        Assert.Equal(["attacks_10", "attacks_100"], sent);
        var properties = host.Get<GamePropertiesModel>();
        Assert.Equal((true, true, false), (properties.Get(Reached("attacks_10")), properties.Get(Reached("attacks_100")), properties.Get(Reached("attacks_1000"))));
    }

    [Fact]
    public void A_property_lowered_below_the_value_reopens_the_achievement_silently()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        var sent = new List<string>();
        Increment(host, 10);
        Collect(host, sent);

        host.Execute(new SetIntGamePropertyCommand(GameProperties.Ints.Attacks, 3));
        Collect(host, sent);
        Assert.False(host.Get<GamePropertiesModel>().Get(Reached("attacks_10")));
        // The count is back at 10, so the reopened achievement is reported a second time. As the
        // list is cumulative, exactly two entries also prove that the drop to 3 sent nothing.
        host.Execute(new SetIntGamePropertyCommand(GameProperties.Ints.Attacks, 10));
        Collect(host, sent);

        Assert.Equal(["attacks_10", "attacks_10"], sent);
    }

    [Fact]
    public void An_achievement_reached_before_a_restart_sends_nothing_after_it()
    {
        var storage = new Korvane.Platform.Storage.InMemoryStorage();
        using (var first = DomainHost.Start(new DomainHost.Options { Storage = storage }))
        {
            Increment(first, 10);

            // A command that saves writes the reached state with the rest.
            first.Execute(new InitialConfigureStarLocksCommand());
            // The lock must be configured before it can be claimed. Of the commands run on this
            // host only one saves, as the count of 1 below shows.
            first.Execute(new ClaimStarLockCommand("shop"));
            Assert.Equal(1, first.Saves);
        }

        using var second = DomainHost.Start(new DomainHost.Options { Storage = storage });
        var sent = new List<string>();
        // Gives the restarted host a change to react to, so that an empty list means silence and
        // not merely that no property moved.
        Increment(second, 1);
        Collect(second, sent);

        Assert.True(second.Get<GamePropertiesModel>().Get(Reached("attacks_10")));
        Assert.Empty(sent);
    }

    [Fact]
    public void A_property_never_stored_leaves_its_achievement_open_whatever_the_value()
    {
        // With a required value of 0, a missing property read as 0 would count as reached (0 >=
        // 0); this definition tells "never stored" from "stored as zero".
        var configs = DomainHost.DefaultWith("core_achievements", "---\nkey: \"from_zero\"\nproperty: \"never_counted\"\nvalue: 0\n");
        using var host = DomainHost.Configured(configs, dropPublishedEvents: true);
        var sent = new List<string>();

        // No property changes in this test, so the sync is requested directly.
        host.Execute(new SyncGamePropertiesCommand());
        Collect(host, sent);

        Assert.False(host.Get<GamePropertiesModel>().Get(Reached("from_zero")));
        Assert.Empty(sent);
    }

    [Fact]
    public void Definitions_are_looked_up_by_key()
    {
        using var host = DomainHost.Configured(dropPublishedEvents: true);
        var achievements = host.Get<CoreAchievementsModel>();

        Assert.Equal(("attacks", 100), (achievements.GetProperty("attacks_100"), achievements.GetRequiredValue("attacks_100")));
        Assert.Equal("CoreAchievement not exists", Assert.Throws<InvalidOperationException>(() => achievements.GetProperty("no_such")).Message);
        Assert.Equal("CoreAchievement not exists", Assert.Throws<InvalidOperationException>(() => achievements.GetRequiredValue("no_such")).Message);
    }

    /// <summary>
    /// The reached flag is a boolean game property whose name is the achievement key itself.
    /// </summary>
    private static BoolGamePropertyName Reached(string key) => new(key);

    private static void Increment(DomainHost host, int amount) =>
        host.Execute(new IncrementGamePropertyIntCommand(GameProperties.Ints.Attacks, amount));

    /// <summary>Lets the reactions and the analytics dispatcher run, then lists in <paramref name="sent"/> every achievement reported so far.</summary>
    private static void Collect(DomainHost host, List<string> sent)
    {
        host.Tick(2);
        // Assert.Single also checks that a report carries exactly one argument, the key.
        var all = host.Analytics.EventsNamed(CoreAchievementDoneAnalyticsEvent.EventName).Select(e => Assert.Single(e.Args).StringValue!).ToList();
        sent.Clear();
        sent.AddRange(all);
    }
}
