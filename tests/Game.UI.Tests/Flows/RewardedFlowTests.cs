using Game.Domain.CollectibleCards;
using Game.Domain.SmartOffers;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Korvane;
using Korvane.Advertising;
using Korvane.DropSystem;
using Korvane.Platform.Frame;
using Xunit;

namespace Game.UI.Tests.Flows;

public sealed class RewardedFlowTests : IDisposable
{
    private readonly ScriptedAds ads = new();
    private readonly FlowHost host;
    private readonly List<float> timeScaleWhileShown = new();

    public RewardedFlowTests()
    {
        host = GameFlowHost.Start(ads);
        // The previous delegate is kept in a local so the wrapper can call it; calling ads.Outcome
        // inside the wrapper would recurse without end.
        var completed = ads.Outcome;
        ads.Outcome = () =>
        {
            timeScaleWhileShown.Add(FrameLoop.Current.TimeScale);
            return completed();
        };
    }

    public void Dispose() => host.Dispose();

    private Task Run<TFlow>(TFlow flow)
        where TFlow : struct, IFlow => host.Start(context => context.InitiateFlow(flow));

    private string[] Reports()
    {
        // Ticks the domain before reading, so a call also moves time forward.
        host.Domain.Tick(2);
        return host.Domain.Analytics.EventsNamed("ad_reward").Select(e =>
        {
            // The event's arguments are nested, placement over reward over amount, and Single
            // makes a test fail if a level holds more or less than one entry. A reward of 7 energy
            // reads "placement=OUT_OF_ENERGY reward=energy amount=7".
            var placement = e.Args.Single();
            var reward = placement.InnerArgs!.Single();
            var amount = reward.InnerArgs!.Single();
            return $"{placement.Key}={placement.StringValue} {reward.Key}={reward.StringValue} {amount.Key}={amount.IntValue}";
        }).ToArray();
    }

    [Fact]
    public void Without_an_advertisement_the_player_is_told_so_and_nothing_is_shown_or_granted()
    {
        ads.Available = false;
        var keys = host.Domain.Amount("chest_key");

        var run = Run(new CurrencyRewardedFlow(RewardedPlacements.LocationChest, "chest_key", 2, true));
        host.Frames();
        Assert.Equal(["empty", "alert_ALERT_TITLE_NO_ADVERTISING_AVAILABLE"], host.Ui.RouteKeys);
        host.Ui.Click("Alert Dialog Button Positive");
        host.Frames();

        Assert.True(run.IsCompletedSuccessfully);
        // The alert takes the place of the advertisement: the provider is not asked to show one,
        // and closing the alert ends the flow without a grant.
        Assert.Empty(ads.Shown);
        Assert.Equal(keys, host.Domain.Amount("chest_key"));
        Assert.Empty(Reports());
    }

    [Fact]
    public void A_watched_advertisement_pauses_the_game_then_opens_the_drops_already_queued_and_its_reward_and_reports_it()
    {
        // Queued before the advertisement, so the opening order can be checked: these gems come
        // first and the reward after them.
        host.Domain.Execute(new QueueDropCommand(Drop.Int("currency", "gems", 5), DropSourceType.InGame, "test", "gems"));
        var energy = host.Domain.Amount("energy");

        var run = Run(new CurrencyRewardedFlow(RewardedPlacements.OutOfEnergy, "energy", 7, false));

        Assert.True(run.IsCompletedSuccessfully);
        // The scale was 0 while the advertisement was shown and is back at 1 once the flow has
        // ended.
        Assert.Equal([0f], timeScaleWhileShown);
        Assert.Equal(1f, FrameLoop.Current.TimeScale);
        // With false as the last argument the reward comes wrapped in congratulations; the quiet
        // mineral reward below, run with true, is a bare drop.
        Assert.Equal(["currency/gems:5", "congratulations/ad_reward[currency/energy:7]"], NestedFlowStandIns.Opened.Select(d => d.Text()));
        Assert.Equal(energy + 7, host.Domain.Amount("energy"));
        Assert.Equal(["placement=OUT_OF_ENERGY reward=energy amount=7"], Reports());
    }

    [Fact]
    public void A_quiet_mineral_reward_is_queued_as_a_plain_drop_from_the_advertisement()
    {
        var run = Run(new MineralRewardedFlow(RewardedPlacements.SmartOffer, "stone", 4, true));

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(["mineral/stone:4"], NestedFlowStandIns.Opened.Select(d => d.Text()));
        Assert.Equal(["placement=smart_offer reward=stone amount=4"], Reports());
    }

    public static TheoryData<string> Unwatched => new() { "canceled", "not available", "failed" };

    [Theory]
    [MemberData(nameof(Unwatched))]
    public void An_advertisement_not_watched_to_the_end_grants_nothing_and_the_game_runs_on(string outcome)
    {
        // Replaces the recording wrapper from the constructor, so this test looks only at the time
        // scale afterwards. The last case throws instead of returning a result, which covers a
        // provider that breaks.
        ads.Outcome = outcome switch
        {
            "canceled" => static () => AdResult.Canceled("test"),
            "not available" => static () => AdResult.NotAvailable(AdResult.NoFill),
            _ => static () => throw new InvalidOperationException("the provider broke"),
        };
        var energy = host.Domain.Amount("energy");

        var run = Run(new CurrencyRewardedFlow(RewardedPlacements.OutOfEnergy, "energy", 7, false));
        host.Frames(2);

        // Only completion is asserted, because what matters is that the game runs again and
        // nothing was granted, whichever way the advertisement ended.
        Assert.True(run.IsCompleted);
        Assert.Equal(1f, FrameLoop.Current.TimeScale);
        Assert.Equal(energy, host.Domain.Amount("energy"));
        Assert.Empty(NestedFlowStandIns.Opened);
        Assert.Empty(Reports());
    }

    [Fact]
    public void The_smart_offer_is_filled_with_a_wanted_mineral_only_while_it_waits_for_data_and_a_broken_card_wants_one()
    {
        var offer = host.Domain.Get<SmartOffersModel>();
        offer.NeedSetData = true;
        Run(new SmartOffersFlow());
        // Nothing asks for a mineral yet, so the offer keeps waiting for data and stays inactive.
        Assert.Equal((true, false), (offer.NeedSetData, offer.IsOfferActive));

        // One piece of a broken card creates the demand; the same flow now fills the offer, which
        // clears the waiting flag and activates it.
        host.Domain.Execute(new BrokenCardAddAmountCommand("white_knight", 1));
        Run(new SmartOffersFlow());
        Assert.Equal((false, true), (offer.NeedSetData, offer.IsOfferActive));
        Assert.Contains(offer.MineralKey, host.Domain.Get<BrokenCardsModel>().TakeIngredientsForSmartOffer.Keys);
        // The amount comes from the chosen mineral's own definition, so the check holds whichever
        // wanted mineral was picked.
        Assert.Equal(host.Domain.Get<Game.Domain.Minerals.MineralsModel>().Get(offer.MineralKey).AdOfferReward, offer.Amount);
    }
}
