/*
 * Tests the main menu's energy bar: its energy numbers, the multiplier and shop locks, the timed
 * rewards panel and the reminder event. Each test gets its own host with the bar already pushed,
 * changes the domain or clicks a view, runs frames, and then reads the bar's variables or
 * visibility. Clicks reach EnergyBarFlows, which notes each flow in a static list and changes the
 * multiplier only when its star lock is open. Changes to the domain show on the bar only after a
 * frame, so a read has to follow host.Frames or Advance.
 */
using Game.Domain;
using Game.Domain.Currencies;
using Game.Domain.Events;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets.MainMenu;
using Korvane;
using Korvane.Platform.Binding;
using Korvane.Platform.Ecs;
using Xunit;

namespace Game.UI.Tests.Widgets.MainMenu;

/// <summary>
/// Stands in for the multiplier and shop flows as the game runs them: the multiplier flow changes
/// nothing while its star lock is closed, otherwise it executes the multiplier command.
/// </summary>
public sealed class EnergyBarFlows(StarLocksModel starLocks) : IFlowRunner<IncrementCurrentPowerMultiplierFlow>, IFlowRunner<OpenShopFlow>
{
    /// <summary>
    /// Static because the host is given the handler as a type, which leaves the tests no instance
    /// to read from. The list outlives a test, so the test constructor empties it.
    /// </summary>
    public static List<string> Started { get; } = new();

    public Task Execute(FlowContext context, IncrementCurrentPowerMultiplierFlow flow)
    {
        var open = starLocks.IsAvailable(CoreConstants.Game.StarLocks.POWER_MULTIPLIER);
        // Noted in both cases, so a test can tell a tap that met a closed lock from a tap that
        // never arrived.
        Started.Add(open ? "multiplier" : "multiplier locked");
        if (open)
        {
            context.Execute(new IncrementCurrentPowerMultiplierCommand());
        }

        return Task.CompletedTask;
    }

    public Task Execute(FlowContext context, OpenShopFlow flow)
    {
        Started.Add("shop");
        return Task.CompletedTask;
    }
}

public sealed class MainMenuEnergyBarTests : IDisposable
{
    private const string Bar = "Energy Bar";
    private readonly GameScreenHost host = new(new DomainHost.Options { HandlerTypes = [typeof(EnergyBarFlows)] });

    public MainMenuEnergyBarTests()
    {
        // Cleared before the bar is pushed, so entries left by an earlier test cannot show up in
        // this one.
        EnergyBarFlows.Started.Clear();
        _ = host.Push(() => new MainMenuEnergyBarWidget());
    }

    public void Dispose() => host.Dispose();

    private CurrencyModel Energy => host.Domain.Get<CurrenciesModel>().Energy;

    private T Var<T>(string key) => host.Var<T>(Bar, key);

    /// <summary>Moves the game clock on and lets a frame pass; the game's frame loop marks the clock's reads stale each frame.</summary>
    private void Advance(double seconds)
    {
        host.Domain.Clock.Advance(TimeSpan.FromSeconds(seconds));
        Ticker.FrameTicker.Invalidate();
        host.Frames();
    }

    [Fact]
    public void The_energy_numbers_follow_the_model_and_leave_out_energy_still_flying_to_the_bar()
    {
        // At the maximum there is nothing to refill, so the refill flag and its view are off.
        host.Domain.SetAmount("energy", Energy.MaxAmount);
        host.Frames();
        Assert.Equal((Energy.MaxAmount, Energy.MaxAmount, false), (Var<int>("current_energy"), Var<int>("max_energy"), Var<bool>("energy_refill_active")));
        Assert.False(host.Ui.IsVisible("Energy/Refill"));

        // A refill that lands while an energy icon still flies shows the amount without the flying part.
        host.Domain.SetAmount("energy", 12);
        var flying = Energy.AddDelayedCurrency(5);
        host.Frames();
        // 12 held less 5 still flying gives 7, and being under the maximum turns the refill on.
        Assert.Equal(7, Var<int>("current_energy"));
        Assert.Equal("7/" + Energy.MaxAmount, host.Ui.Text("Energy/Amount"));
        Assert.True(Var<bool>("energy_refill_active"));
        Assert.Equal((Energy.AutoRefillAmount, Energy.SecondsToNextRefill), (Var<int>("energy_refill_amount"), Var<int>("seconds_to_energy_refill")));
        Assert.True(host.Ui.IsVisible("Energy/Refill"));

        // Once the flying part is removed the full 12 shows, although the held amount has not
        // changed since it was set.
        Energy.RemoveDelayedCurrency(flying);
        host.Frames();
        Assert.Equal(12, Var<int>("current_energy"));
    }

    [Fact]
    public void The_multiplier_values_and_both_locks_reach_the_asset()
    {
        host.Domain.SetAmount("energy", 25);
        host.Frames();
        var mults = host.Domain.Get<PowerMultsModel>();
        Assert.Equal((mults.CurrentMultiplier.MultiplierValue, 3), (Var<int>("power_multiplier"), Var<int>("max_power_multiplier")));
        // Both locks are closed in a new game: the multiplier stays on screen under a lock, while
        // the shop's plus is hidden altogether.
        Assert.Equal((false, false), (Var<bool>("power_multiplier_available"), Var<bool>("energy_store_available")));
        Assert.True(host.Ui.IsVisible("Multiplier/Lock"));
        Assert.False(host.Ui.IsVisible("Energy/Plus"));

        // Level 1 is enough to open either lock.
        host.Domain.SetLockLevel(CoreConstants.Game.StarLocks.POWER_MULTIPLIER, 1);
        host.Domain.SetLockLevel(CoreConstants.Game.StarLocks.SHOP, 1);
        host.Frames();
        Assert.Equal((true, true), (Var<bool>("power_multiplier_available"), Var<bool>("energy_store_available")));
        Assert.False(host.Ui.IsVisible("Multiplier/Lock"));

        host.Ui.Click("Energy/Plus");
        host.Frames();
        Assert.Equal(["shop"], EnergyBarFlows.Started);
    }

    [Fact]
    public void A_tap_on_the_locked_multiplier_starts_the_flow_which_changes_nothing()
    {
        host.Domain.SetAmount("energy", 25);
        host.Frames();
        var before = Var<int>("power_multiplier");

        host.Ui.Click("Multiplier");
        host.Frames();

        // This entry proves that the tap reached the flow, so the unchanged multiplier below is
        // due to the closed lock and not to a lost click.
        Assert.Equal(["multiplier locked"], EnergyBarFlows.Started);
        Assert.Equal(before, Var<int>("power_multiplier"));
        Assert.False(Var<bool>("show_all_rewards_panel"));
    }

    [Fact]
    public void The_rewards_panel_shows_from_each_change_until_three_seconds_after_the_last()
    {
        host.Domain.SetAmount("energy", 25);
        // With the lock closed the flow would leave the multiplier alone, and the panel would have
        // no change to show.
        host.Domain.SetLockLevel(CoreConstants.Game.StarLocks.POWER_MULTIPLIER, 1);
        host.Frames();
        // Setting the energy and opening the lock do not count as a change of multiplier.
        Assert.False(Var<bool>("show_all_rewards_panel"));

        host.Ui.Click("Multiplier");
        host.Frames();
        Assert.Equal(2, Var<int>("power_multiplier"));
        Assert.True(Var<bool>("show_all_rewards_panel"));
        Assert.True(host.Ui.IsVisible("All Rewards"));

        // Timeline: first change at 0 s, second at 2 s. The check at 4 s is 4 s after the first
        // but 2 s after the second, so the panel still shows; at 5.5 s it is 3.5 s after the
        // second and the panel is gone. A timer that did not restart on the second tap would fail
        // the check at 4 s.
        Advance(2);
        host.Ui.Click("Multiplier");
        host.Frames();
        Assert.Equal(3, Var<int>("power_multiplier"));

        // Past three seconds after the first change, yet under three after the second.
        Advance(2);
        Assert.True(Var<bool>("show_all_rewards_panel"));

        Advance(1.5);
        Assert.False(Var<bool>("show_all_rewards_panel"));
        Assert.False(host.Ui.IsVisible("All Rewards"));
    }

    [Fact]
    public void Reminders_fire_the_asset_event_once_per_frame_however_many_arrive_and_none_after_the_view_unbinds()
    {
        var state = host.StateOf<MainMenuEnergyBarState>();
        var reminders = 0;
        // Listens on the view's own event, found through the state the view is bound to, so the
        // count is of what the asset receives and not of what the world publishes.
        host.Ui.Binder.ViewOf(state)!.FindEvent<ViewEventVoid>("higher_mult_available").AddListener(() => reminders++);
        var channel = host.Domain.World.GetEvent<HigherPowerMultAvailableEventData>();

        // The world makes a batch readable in the frame after it was published and hands it out at that frame's end.
        void WorldFrames()
        {
            host.Domain.World.CleanupUpdate();
            host.Domain.World.CleanupUpdate();
        }

        // Both land in one batch and must come out as a single event; the lone reminder published
        // afterwards brings the count to 2.
        channel.NextFrame(default);
        channel.NextFrame(default);
        WorldFrames();
        Assert.Equal(1, reminders);

        channel.NextFrame(default);
        WorldFrames();
        Assert.Equal(2, reminders);

        // The listener added above is never removed, so a reminder that still got through to the
        // unbound view would raise the count to 3.
        host.Pop(null);
        host.Frames(2);
        channel.NextFrame(default);
        WorldFrames();
        Assert.Equal(2, reminders);
        Assert.Empty(host.Errors);
    }
}
