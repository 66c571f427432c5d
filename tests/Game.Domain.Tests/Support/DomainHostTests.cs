/*
 * Checks the test host itself, so that a failure in another domain test can be put down to the
 * domain. It installs over default content and an empty save, then looks at the objects offered
 * through Get, at saving and restarting over one storage, at a switch driven by a game property,
 * and at replaced definitions.
 */
using Game.Domain.UserData.Minerals;
using Korvane;
using Korvane.Boosts;
using Korvane.Collections;
using Korvane.DropSystem;
using Korvane.GameProperties;
using Korvane.Platform.Storage;
using Korvane.UserData;
using Xunit;

namespace Game.Domain.Tests.Support;

public sealed class DomainHostTests
{
    [Fact]
    public void The_domain_installs_over_the_default_content_and_a_new_save()
    {
        using var host = DomainHost.Start();

        Assert.Equal(42, host.Def.CollectibleCards.Count);
        Assert.True(host.Data.Drops.IsEmpty);
        Assert.Empty(host.Def.LoadWarnings);
    }

    [Fact]
    public void Collections_and_saved_children_are_offered_as_the_very_instances_of_the_roots()
    {
        using var host = DomainHost.Start();

        // Same and not Equal: a service that received a copy of a collection or repository would
        // miss later writes made through the roots.
        Assert.Same(host.Def.Minerals, host.Get<LookupCollection<Game.Domain.Defs.Minerals.MineralDef>>());
        Assert.Same(host.Def.Tutorial, host.Get<LookupCollection<Game.Domain.Defs.Tutorials.TutorialDef>>());
        Assert.Same(host.Data.Drops, host.Get<UdDropRepo>());
        Assert.Same(host.Data.Minerals, host.Get<UdRepo<MineralData>>());
        Assert.Same(host.Data.PowerMultiplier, host.Get<UdRepo<PowerMultData>>());
        Assert.Same(host.Data.UserStats, host.Get<Korvane.FeatureToggles.IPlaytimeStats>());
    }

    [Fact]
    public void A_queued_drop_commits_is_saved_once_and_survives_a_restart()
    {
        var storage = new InMemoryStorage();
        using (var host = DomainHost.Start(new DomainHost.Options { Storage = storage }))
        {
            host.Execute(new QueueDropCommand(Drop.Int("currency", "coins", 50), DropSourceType.InGame, "cheat", "test"));

            Assert.Equal(50, host.Data.Drops.First.Drop.IntAmount);
            // One command gives one save. The restart below can only find the drop if that save
            // reached the shared storage, since the first host is gone by then.
            Assert.Equal(1, host.Saves);
        }

        using var restarted = DomainHost.Start(new DomainHost.Options { Storage = storage });
        Assert.Equal(Drop.Int("currency", "coins", 50), restarted.Data.Drops.First.Drop);
    }

    [Fact]
    public void The_boost_details_switch_follows_its_game_property()
    {
        using var host = DomainHost.Start();

        Assert.False(BoostValue.ShowNothingBoostsInDetails!());
        host.Execute(new SetBoolGamePropertyCommand(AppGameProperties.Booleans.ShowNothingBoostsInDetails, true));
        // The delegate is called again after the command, and its answer changes from false to
        // true without being installed anew.
        Assert.True(BoostValue.ShowNothingBoostsInDetails!());
    }

    [Fact]
    public void A_test_may_give_its_own_definitions()
    {
        using var host = DomainHost.Start(new DomainHost.Options
        {
            Configs = DomainHost.DefaultConfigsWith(("heroes", "---\nkey: \"player\"\n---\nkey: \"guest\"\n")),
        });

        // Only the heroes text is replaced; the 42 cards show that the other collections still
        // come from the default content.
        Assert.Equal(["player", "guest"], host.Def.Heroes.Items.Select(h => h.key));
        Assert.Equal(42, host.Def.CollectibleCards.Count);
    }
}
