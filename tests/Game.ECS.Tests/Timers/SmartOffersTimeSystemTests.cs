using Game.Domain.CollectibleCards;
using Game.Domain.GlobalVars;
using Game.Domain.SmartOffers;
using Game.ECS.Timers;
using Xunit;

namespace Game.ECS.Tests.Timers;

public sealed class SmartOffersTimeSystemTests : IDisposable
{
    private const float Dt = 0.25f;

    private DomainHost host = null!;
    private SmartOffersTimeSystem system = null!;
    private int requests;

    private SmartOffersModel Offer => host.Get<SmartOffersModel>();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Without_broken_cards_and_no_offer_shown_every_timer_stands_still()
    {
        Start(firstShow: 1, show: 1, pause: 2);

        Run(40);

        Assert.Equal((1f, 0f, 0f), (system.FirstShowTimeLeft, system.PauseTimer, system.ShowTimer));
        Assert.Equal((false, false), (Offer.IsOfferActive, Offer.NeedSetData));
        Assert.Equal(0, TakeUpdateRequests());
    }

    [Fact]
    public void The_first_delay_then_pauses_and_shows_take_turns_each_change_asking_for_one_update_pass()
    {
        Start(firstShow: 1, show: 1, pause: 2);
        AddBrokenCard();

        // The delay counts down to below 0 (its last frame takes it from 0 to -0.25) and does nothing else.
        Run(5);
        Assert.Equal((-0.25f, 0f), (system.FirstShowTimeLeft, system.PauseTimer));
        Assert.Equal(0, TakeUpdateRequests());

        // The pause ends: the offer waits for its content.
        Run(7);
        Assert.Equal((false, false, 0), (Offer.IsOfferActive, Offer.NeedSetData, TakeUpdateRequests()));
        Run(1);
        Assert.Equal((false, true, 1), (Offer.IsOfferActive, Offer.NeedSetData, TakeUpdateRequests()));

        // Not filled: the pause runs on and, at its next end, sets waiting again and asks once more.
        Run(8);
        Assert.Equal((true, 1), (Offer.NeedSetData, TakeUpdateRequests()));

        // The update pass fills and shows it: the slider runs from 1 down and stays within 0..1.
        Offer.NeedSetData = false;
        Offer.IsOfferActive = true;
        Run(1);
        Assert.Equal(0.75f, Offer.SliderTimer);
        Run(2);
        Assert.Equal((0.25f, 0), (Offer.SliderTimer, TakeUpdateRequests()));

        // A longer last frame overshoots the show time: the slider stops at 0 instead of going below.
        system.OnUpdate(0.375f);
        Assert.Equal((false, false, 0f, 1), (Offer.IsOfferActive, Offer.NeedSetData, system.ShowTimer, TakeUpdateRequests()));
        Assert.Equal(0f, Offer.SliderTimer);

        // Idle again, the pause starts over from 0.
        Run(1);
        Assert.Equal((0.25f, 0), (system.PauseTimer, TakeUpdateRequests()));
    }

    [Fact]
    public void A_shown_offer_keeps_its_timer_running_without_broken_cards_and_a_zero_show_time_ends_it_at_once()
    {
        Start(firstShow: 0, show: 0, pause: 2);
        Offer.NeedSetData = true;
        Offer.IsOfferActive = true;

        // The first delay of 0 still takes one frame; then the show ends in the first frame it is timed.
        Run(1);
        Assert.Equal((true, 0), (Offer.IsOfferActive, TakeUpdateRequests()));
        Offer.SliderTimer = 0.5f;
        Run(1);
        Assert.Equal((false, false, 0f, 1), (Offer.IsOfferActive, Offer.NeedSetData, Offer.SliderTimer, TakeUpdateRequests()));
    }

    [Fact]
    public void Wake_up_rounds_the_variables_halves_to_even_and_sets_the_offer_idle()
    {
        Start(firstShow: 2.5, show: 1, pause: 2);
        Assert.Equal(2f, system.FirstShowTimeLeft);

        Offer.IsOfferActive = true;
        Offer.NeedSetData = true;
        system.OnAwake();
        Assert.Equal((false, false), (Offer.IsOfferActive, Offer.NeedSetData));
    }

    private void Start(double firstShow, double show, double pause)
    {
        var globalVars = DomainHost.DefaultConfigs().Single(c => c.Address.EndsWith("/global_vars", StringComparison.Ordinal)).Text;
        globalVars = SetVar(globalVars, SmartOffersTimeSystem.FirstShowTimeVar, firstShow);
        globalVars = SetVar(globalVars, SmartOffersTimeSystem.ShowTimeVar, show);
        globalVars = SetVar(globalVars, SmartOffersTimeSystem.PauseTimeVar, pause);
        host = DomainHost.Start(new DomainHost.Options { Configs = DomainHost.DefaultConfigsWith(("global_vars", globalVars)) });
        host.StartUp();
        Assert.Empty(host.Get<BrokenCardsModel>().AllBrokenCards);
        system = new SmartOffersTimeSystem(Offer, host.Get<GlobalVarsModel>(), host.Get<BrokenCardsModel>()) { World = host.World };
        system.OnAwake();
        TakeUpdateRequests();
    }

    private static string SetVar(string text, string key, double value)
    {
        var at = text.IndexOf("key: \"" + key + "\"", StringComparison.Ordinal);
        var valueAt = text.IndexOf("value: \"", at, StringComparison.Ordinal) + "value: \"".Length;
        var end = text.IndexOf('"', valueAt);
        return text[..valueAt] + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + text[end..];
    }

    private void AddBrokenCard() => host.Execute(new BrokenCardAddAmountCommand("white_knight", 1));

    // Runs the frames; the update passes they asked for are counted frame by frame into requests.
    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            system.OnUpdate(Dt);
            requests += TakeUpdateRequest();
        }
    }

    private int TakeUpdateRequests()
    {
        var taken = requests + TakeUpdateRequest();
        requests = 0;
        return taken;
    }

    private int TakeUpdateRequest()
    {
        var context = host.App.FlowContext;
        var requested = context.AppUpdateFlowRequested ? 1 : 0;
        context.AppUpdateFlowRequested = false;
        return requested;
    }
}
