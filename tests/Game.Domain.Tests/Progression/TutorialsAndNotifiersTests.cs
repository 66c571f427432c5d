/*
 * Checks when tutorials become ready or done, and how the notifier badges are counted from
 * unlocks, visits, the calendar and upgrade progress. State is changed by commands, by direct
 * writes to the saved data or by moving the clock, and the badges are then read again from the
 * same NotifiersModel. That model is fetched once per test, so the assertions depend on its values
 * being recomputed after a change. SubMenu is checked as a sum of the other badges.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.DailyRewards;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Minerals;
using Game.Domain.Notifiers;
using Game.Domain.Powers;
using Game.Domain.Tutorials;
using Korvane.GameProperties;
using Xunit;

namespace Game.Domain.Tests.Progression;

public sealed class TutorialsAndNotifiersTests
{
    private static TutorialModel Tutorial(DomainHost host, string key) => host.Get<TutorialsModel>().Get(key);

    [Fact]
    public void A_tutorial_waiting_for_another_becomes_ready_as_soon_as_that_one_is_done()
    {
        using var host = DomainHost.Configured(withTicker: true);
        // Held across the command on purpose: this same instance has to turn ready, without being
        // fetched again.
        var firstHit = Tutorial(host, "first_hit");
        Assert.False(firstHit.ReadyForActivation);
        Assert.Equal(0, host.SharedVariable("TUTORIAL_DONE_welcome"));
        var saves = host.Saves;

        host.Execute(new TutorialDoneCommand("welcome"));

        Assert.True(Tutorial(host, "welcome").IsDone);
        // Being done ends readiness, so a finished tutorial is not offered again.
        Assert.False(Tutorial(host, "welcome").ReadyForActivation);
        Assert.Equal(1, host.SharedVariable("TUTORIAL_DONE_welcome"));
        Assert.True(firstHit.ReadyForActivation);

        // Committed, but written only with the next save of the game.
        Assert.Equal(saves, host.Saves);
    }

    [Fact]
    public void Tutorials_keep_their_definition_and_a_second_configuration_resets_nothing()
    {
        using var host = DomainHost.Configured(withTicker: true);
        // Marked before the configuration runs again, so a reset would show as IsDone turning
        // false.
        host.Execute(new TutorialDoneCommand("star_claim"));

        host.Execute(new InitialConfigureTutorialsCommand());

        var all = host.Get<TutorialsModel>().AllValues;
        Assert.Equal(["welcome", "first_hit", "first_destroy", "mastery", "power_upgrade", "star_road", "star_claim"], all.Select(t => t.Key));
        Assert.Equal(7, host.Data.Tutorials.Lookup.Count);
        var claim = Tutorial(host, "star_claim");
        Assert.Equal((true, TutorialPlacement.BeforeStarRoadClaim, 0.5f, "star_road", "claim_button"), (claim.IsDone, claim.Placement, claim.PreDelaySeconds, claim.HighlightedObjectPrimaryKey, claim.HighlightedObjectSecondaryKey));
        // A definition without a delay or highlight reads as 0 and null.
        Assert.Equal((0f, (string?)null), (Tutorial(host, "welcome").PreDelaySeconds, Tutorial(host, "welcome").HighlightedObjectPrimaryKey));
    }

    [Fact]
    public void Marking_a_tutorial_without_a_model_fails_the_command()
    {
        using var host = DomainHost.Configured(withTicker: true);

        // The exception reaches the caller of Execute, so a mistyped key is not passed over
        // silently.
        Assert.Throws<InvalidOperationException>(() => host.Execute(new TutorialDoneCommand("no_such_tutorial")));
    }

    [Fact]
    public void The_shop_and_star_road_badges_wait_for_their_unlock_and_go_for_good_at_the_first_visit()
    {
        using var host = DomainHost.Configured(withTicker: true);
        var notifiers = host.Get<NotifiersModel>();
        Assert.Equal((0, 0), (notifiers.Shop, notifiers.StarRoad));

        // Lock levels are written directly, which skips the cost and conditions of unlocking. Both
        // badges then count 1, and SubMenu adds them to 2.
        host.Write(d =>
        {
            d.StarLocks.Get("shop").CurrentLevel.Value = 1;
            d.StarLocks.Get("inventory").CurrentLevel.Value = 1;
        });
        Assert.Equal((1, 1, 2), (notifiers.Shop, notifiers.StarRoad, notifiers.SubMenu));

        // The locks stay at level 1, so the zeros that follow come from the visited flags alone.
        host.Execute(new SetBoolGamePropertyCommand(GameProperties.Booleans.ShopVisited, true));
        host.Execute(new SetBoolGamePropertyCommand(GameProperties.Booleans.StarRoadVisited, true));
        Assert.Equal((0, 0, 0), (notifiers.Shop, notifiers.StarRoad, notifiers.SubMenu));
    }

    [Fact]
    public void The_daily_badge_follows_the_calendar_without_any_command()
    {
        using var host = DomainHost.Configured(withTicker: true);
        var notifiers = host.Get<NotifiersModel>();
        Assert.Equal(0, notifiers.DailyRewards);

        host.Execute(new ActivateDailyRewardsCommand(false));
        Assert.Equal(1, notifiers.DailyRewards);
        host.Execute(new ClaimDailyRewardCommand("basic", 0));
        Assert.Equal(0, notifiers.DailyRewards);

        // Midnight starts a new calendar day, which is enough to bring the badge back; a full 24
        // hours since the claim is not required. No command runs between this change and the
        // assertion.
        host.SetClock(new DateTimeOffset(2026, 1, 6, 0, 0, 0, TimeSpan.Zero));
        Assert.Equal((1, 1), (notifiers.DailyRewards, notifiers.SubMenu));
    }

    [Fact]
    public void Mastery_and_inventory_badges_add_up_into_the_sub_menu()
    {
        using var host = DomainHost.Configured(withTicker: true);
        var notifiers = host.Get<NotifiersModel>();
        host.Write(d => d.Minerals.Get("stone").TotalPerfectItems.Value = 20);
        host.Execute(new BrokenCardAddAmountCommand("white_knight", 1));
        // The card just added is the last in the list, and its guid is needed to reach its saved
        // record.
        var card = host.Get<BrokenCardsModel>().AllBrokenCards[^1];
        host.Write(d =>
        {
            d.BrokenCards.Get(card.Guid).SavedIngredients.Add("wood", 3);
            d.BrokenCards.Get(card.Guid).SavedIngredients.Add("stone", 2);
        });

        // Taken from the two models instead of a fixed number, so the test does not depend on how
        // many upgrades the definitions make available. The check above zero keeps the comparison
        // from passing as 0 equals 0.
        var mastery = host.Get<MineralsModel>().Notifier + host.Get<PowersModel>().Notifier;
        Assert.True(mastery > 0);
        Assert.Equal(mastery, notifiers.MasteryMenu);
        Assert.Equal(1, notifiers.InventoryMenu);
        // The 1 is the inventory badge from the card whose ingredients were saved above.
        Assert.Equal(mastery + 1, notifiers.SubMenu);
    }
}
