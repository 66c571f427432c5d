using Game.Domain;
using Game.Domain.Currencies;
using Game.Domain.Minerals;
using Game.Domain.Models.LocationCardBattles;
using Game.Domain.SmartOffers;
using Game.Domain.TimedEvents;
using Game.UI.Tests.Support;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Widgets.MainMenu;

/// <summary>
/// The main menu's cards over the live models of a started game: the next biome, the card battle,
/// the main timed event and the smart offer, each read as drawn and each tapped as a player would.
/// </summary>
public sealed class MainMenuCardsTests : IDisposable
{
    private const string BiomePreview = "Main Menu Biome Preview";
    private const string CardBattlePreview = "Main Menu CardBattle Preview";
    private const string Offer = "Main Menu Smart Offer/Offer";

    private readonly PlayHost host = new();

    public void Dispose() => host.Dispose();

    private string Shown(string path) => host.Ui.Text(path);

    private ActiveTimedEventModel MainEvent =>
        host.Domain.Get<ActiveTimedEventsModel>().TryGetMainActiveEvent(out var main) ? main : throw new InvalidOperationException("No main timed event runs");

    /// <summary>The one timed-event card on screen, whichever event's template it is.</summary>
    private ViewNode EventCard => host.Visible(MainEvent.ScreenTemplate[(MainEvent.ScreenTemplate.LastIndexOf('/') + 1)..]).Single();

    /// <summary>Taps a card, expects its explanation, and closes it again.</summary>
    private void TapExpectingAlert(Action tap, string suffix)
    {
        tap();
        Assert.Equal("alert_ALERT_TITLE_" + suffix, host.RouteKeys[^1]);
        host.Tap("Alert Dialog Button Positive");
        Assert.Equal(["main_menu"], host.RouteKeys);
    }

    [Fact]
    public void The_biome_preview_follows_the_stars_and_moves_on_to_the_next_biome_once_one_is_won()
    {
        // Step: a new game previews the first biome still to unlock, with the stars held and needed.
        Assert.Equal(TextLookup.Lookup("MENU_NEXT_BIOME"), Shown(BiomePreview + "/Title"));
        Assert.Equal("desert", host.Var<string>(host.Visible(BiomePreview).Single(), "biome_key"));
        Assert.Equal("0/5", Shown(BiomePreview + "/Stars/Count"));

        // Step: three stars come in, two of them still flying to the header; the count rises as they land.
        var flying = host.Domain.Get<CurrenciesModel>().Stars.AddDelayedCurrency(2);
        host.Domain.SetAmount(CoreConstants.Game.Currencies.STARS, 3);
        host.Frames(2);
        Assert.Equal("1/5", Shown(BiomePreview + "/Stars/Count"));
        flying.Dispose();
        host.Frames(2);
        Assert.Equal("3/5", Shown(BiomePreview + "/Stars/Count"));

        // Step: a tap explains how to unlock it.
        TapExpectingAlert(() => host.Tap(BiomePreview), "BIOME_EARN_STARS_TO_UNLOCK");

        // Step: more stars than the goal read as the goal reached, never as "10/5".
        host.Domain.SetAmount(CoreConstants.Game.Currencies.STARS, 10);
        host.Frames(2);
        Assert.Equal("5/5", Shown(BiomePreview + "/Stars/Count"));
        host.Domain.SetAmount(CoreConstants.Game.Currencies.STARS, 3);

        // Step: the desert is won; the preview moves on to the snow peak.
        host.Domain.Write(d => d.Biomes.Lookup.Single(b => b.MyKey == "desert").IsUnlocked.Value = true);
        host.Frames(2);
        Assert.Equal("snow_peak", host.Var<string>(host.Visible(BiomePreview).Single(), "biome_key"));
        Assert.Equal("3/15", Shown(BiomePreview + "/Stars/Count"));

        // Step: with every biome won there is nothing to preview.
        host.Domain.Write(d => d.Biomes.Lookup.ToList().ForEach(b => b.IsUnlocked.Value = true));
        host.Frames(2);
        Assert.Empty(host.Visible(BiomePreview));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_card_battle_preview_shows_the_current_battles_wins_and_reward_and_explains_card_battles()
    {
        var current = host.Domain.Get<LocationCardBattlesModel>().Current;
        Assert.Equal((current.CurrentWins + "/" + current.RequiredWins, "+" + current.WinCoins), (Shown(CardBattlePreview + "/Wins/Count"), Shown(CardBattlePreview + "/Reward/Coins")));
        Assert.Equal("0/3", Shown(CardBattlePreview + "/Wins/Count"));

        TapExpectingAlert(() => host.Tap(CardBattlePreview), "CARD_BATTLE_PREVIEW");
    }

    [Fact]
    public void The_timed_event_card_counts_points_and_hours_left_shows_the_next_reward_and_drops_it_once_maxed()
    {
        // Step: the main event started with the game: its name, no points yet, a day to go, and its first reward.
        var main = MainEvent;
        var card = EventCard;
        Assert.Equal(TextLookup.Lookup("TIMED_EVENT_NAME_" + main.Key), PlayHost.TextOf(card, "Title"));
        Assert.Equal("0/" + main.MaxPoints, PlayHost.TextOf(card, "Points"));
        Assert.Equal("x" + main.NextReward.IntAmount, PlayHost.TextOf(card, "Amount"));

        // Step: points come in and an hour and a half passes; the time reads in hours and minutes.
        var seconds = main.SecondsToEnd;
        host.Domain.SetAmount(main.EventCurrency.Key, 7);
        host.Domain.Clock.Advance(TimeSpan.FromSeconds(seconds - ((22 * 3600) + (30 * 60))));
        Ticker.FrameTicker.Invalidate();
        host.Frames(2);
        Assert.Equal(("7/" + main.MaxPoints, "22h 30m"), (PlayHost.TextOf(card, "Points"), PlayHost.TextOf(card, "Left")));
        Assert.Equal(7f / main.MaxPoints, host.Var<float>(card, "progress"), 3);

        // Step: a tap explains timed events.
        TapExpectingAlert(() => host.Tap(card), "TIMED_EVENT");

        // Step: at its last level the card keeps its time but shows no reward.
        host.Domain.Write(d => d.TimedEvents.ActiveLookup.Single(e => e.Guid == main.Guid).Level.Value = main.MaxLevel);
        host.Frames(2);
        Assert.Same(card, EventCard);
        Assert.Empty(host.Visible("Currency Drop Small"));
        Assert.Equal(TextLookup.Lookup("MENU_TIMED_EVENT_DONE"), PlayHost.TextOf(card, "Done"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_timed_event_past_its_end_keeps_its_card_at_no_time_left()
    {
        var card = EventCard;
        host.Domain.Clock.Advance(TimeSpan.FromDays(2));
        Ticker.FrameTicker.Invalidate();
        host.Frames(2);

        Assert.Same(card, EventCard);
        Assert.Equal(("0s", 0), (PlayHost.TextOf(card, "Left"), host.Var<int>(card, "seconds_to_end")));
    }

    [Fact]
    public void The_smart_offer_shows_while_it_is_on_and_a_tap_plays_the_advertisement_and_withdraws_it()
    {
        var offers = host.Domain.Get<SmartOffersModel>();
        Assert.False(host.Ui.IsVisible(Offer));

        // Step: the offer comes on with its mineral and amount.
        Offered(offers, "wood", 25);
        Assert.True(host.Ui.IsVisible(Offer));
        Assert.Equal(("+25", TextLookup.Lookup("MINERAL_NAME_wood")), (Shown(Offer + "/Amount"), Shown(Offer + "/Mineral")));

        // Step: a tap plays the advertisement and withdraws the offer; its congratulations grant the wood.
        var wood = host.Domain.Get<MineralsModel>().Get("wood").Data;
        int RankOneItems() => wood.TryGetItemByRank(1, out var item) ? item.Count.Value : 0;
        var before = RankOneItems();
        host.Tap(Offer, frames: 60);
        Assert.Equal(["smart_offer"], host.Ads.Shown);
        Assert.False(offers.IsOfferActive || offers.NeedSetData);
        Assert.False(host.Ui.IsVisible(Offer));
        Assert.Equal("drop_congratulations_menu", host.RouteKeys[^1]);
        host.Tap("Drop Congratulations Screen/Claim", frames: 120);
        Assert.Equal(before + 25, RankOneItems());
    }

    [Fact]
    public void A_smart_offer_tapped_while_another_flow_runs_plays_nothing_but_is_withdrawn_all_the_same()
    {
        var offers = host.Domain.Get<SmartOffersModel>();
        Offered(offers, "stone", 10);
        var hold = new TaskCompletionSource();
        World.Default.InitiateFlow(new ProbeFlow(_ => hold.Task));

        host.Tap(Offer);

        Assert.Empty(host.Ads.Shown);
        Assert.False(offers.IsOfferActive || offers.NeedSetData);
        Assert.False(host.Ui.IsVisible(Offer));
        hold.SetResult();
    }

    private void Offered(SmartOffersModel offers, string mineral, int amount)
    {
        offers.MineralKey = mineral;
        offers.Amount = amount;
        offers.NeedSetData = true;
        offers.IsOfferActive = true;
        offers.SliderTimer = 1f;
        host.Frames(2);
    }
}
