/*
 * Runs the drop opening flow over a queue filled by the tests, and checks what is granted, in what
 * order, and when the run ends. Plain currency drops open without a screen, while a
 * "congratulations" box holds the run until its probe screen answers. Balances are compared with
 * values read at the start of a test, so the host's starting amounts do not matter.
 */
using Game.Domain.Currencies;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets.Drops;
using Korvane.DropSystem;
using Xunit;

namespace Game.UI.Tests.Flows;

public sealed class DropOpeningFlowTests : IDisposable
{
    private readonly FlowHost host = new FlowHost().Probe<DropScreenWidget>(UiConstants.Views.Drops.CongratulationsScreen);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts executed open commands, which tells an entry that was opened from one that only sits
    /// in the queue.
    /// </summary>
    private int Opened => host.CommandCount(nameof(OpenDropCommand));

    private int Coins => host.Domain.Get<CurrenciesModel>().Get("coins").Amount;

    private int Gems => host.Domain.Get<CurrenciesModel>().Get("gems").Amount;

    private void Queue(Drop drop) => host.Domain.Execute(new QueueDropCommand(drop, DropSourceType.InGame, "test", "test"));

    /// <summary>
    /// Built as a "congratulations" box because that type brings up the screen the host probes.
    /// </summary>
    private static Drop Box(params Drop[] drops) => Drop.LootBox("congratulations", "daily_reward", drops);

    private static Drop Currency(string key, int amount) => Drop.Int("currency", key, amount);

    [Fact]
    public void An_empty_queue_ends_the_run_at_once_without_a_screen()
    {
        // The save count is compared afterwards to show that a run over an empty queue does not
        // write the state either.
        var saves = host.Domain.Saves;
        var run = host.Start(context => context.InitiateFlow(new DropOpeningFlow()));

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
        Assert.Equal(saves, host.Domain.Saves);
        Assert.Equal(0, Opened);
    }

    [Fact]
    public void Entries_open_in_queue_order_and_a_congratulations_box_waits_for_its_screen_to_close()
    {
        var (coins, gems) = (Coins, Gems);
        Queue(Box(Currency("coins", 5)));
        Queue(Currency("gems", 2));

        var run = host.Start(context => context.InitiateFlow(new DropOpeningFlow()));
        host.Frames();
        Assert.Equal(new[] { "empty", "drop_congratulations_menu" }, host.Ui.RouteKeys);
        Assert.Equal("daily_reward", host.Page<DropScreenWidget>().LootBox.ItemKey);
        // Neither balance has moved: the box grants nothing while its screen is up, and the gems
        // behind it wait their turn.
        Assert.Equal((coins, gems), (Coins, Gems));
        Assert.Equal(0, Opened);
        Assert.False(run.IsCompleted);

        // Queued while the screen is up: opened by this run, behind the box.
        Queue(Currency("coins", 7));
        host.Page<DropScreenWidget>().OnClaim!();
        host.Frames();

        Assert.True(run.IsCompletedSuccessfully);
        // Coins rise by 5 from the box and 7 from the late entry, 12 in all; gems rise by the 2
        // queued behind the box.
        Assert.Equal((coins + 12, gems + 2), (Coins, Gems));
        Assert.Equal(3, Opened);
        Assert.True(host.Domain.Data.Drops.IsEmpty);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }

    [Fact]
    public async Task A_failing_entry_ends_the_run_and_the_entries_behind_it_stay_queued_unopened()
    {
        // The entry that cannot be opened goes in first, so the coins behind it show whether the
        // run went on after the failure.
        Queue(Drop.Int("spaceship", "x", 1));
        Queue(Currency("coins", 3));
        var coins = Coins;

        var run = host.Start(context => context.InitiateFlow(new DropOpeningFlow()));
        host.Frames();

        var error = await Assert.ThrowsAnyAsync<Exception>(() => run);
        Assert.Contains("spaceship", error.Message, StringComparison.Ordinal);
        Assert.Contains(host.Domain.Data.Drops.Lookup, e => e.Drop.ItemTypeIs("currency"));
        Assert.Equal(coins, Coins);
    }
}
