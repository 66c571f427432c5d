/*
 * Presses the cheat buttons on a real domain host and checks what they change. The constructor
 * starts the host with the console and the module, and Press wraps a button press: it notes the
 * transaction version and queue length, presses, ticks the host once and returns the difference.
 * xUnit builds a new instance of the class for each test case, so amounts, queue and active event
 * start fresh each time. Tests that need another console or the module read from its asset start a
 * second host of their own.
 */
using Game.Domain.Current;
using Game.Domain.Tests.Progression;
using Game.Domain.TimedEvents;
using Game.Scripts.Cheats;
using Korvane.Cheats;
using Korvane.Install;
using Korvane.Platform.Random;
using Xunit;

namespace Game.Domain.Tests.Cheats;

/// <summary>The game's console buttons, installed as the boot installs them and pressed as a tester would.</summary>
public sealed class GameCheatsTests : IDisposable
{
    /// <summary>
    /// Queue entries end with this source tag, so an expected entry is the drop text plus this
    /// suffix.
    /// </summary>
    private const string FromConsole = " from InGame/cheat/cheat_console";

    /// <summary>
    /// The same console instance goes into the host options and is pressed later; the buttons are
    /// looked up on it, so the two must not differ.
    /// </summary>
    private readonly DebugConsole console = new(isEnabled: true);
    private readonly DomainHost host;

    public GameCheatsTests()
    {
        host = DomainHost.Start(new DomainHost.Options { Console = console, Modules = [new GameCheatsModule()] });
        // Buttons are already registered once Start returns, as the tests with their own host show
        // by skipping StartUp. The presses below run on a host that has also started up.
        host.StartUp();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Read from the live root at each call, so two reads around an action give the number of
    /// transactions in between.
    /// </summary>
    private int Transactions => host.UserData.Root.TransactionVersion;

    /// <summary>Presses the button and tells how many transactions it ran and what it added to the drop queue ("; " between drops).</summary>
    private (int Transactions, string Queued) Press(string label)
    {
        // Earlier presses leave their drops in the queue, so its length is taken first and Skip
        // drops that many. The third press of a test finds two old entries and returns just the
        // one after them.
        var before = (Transactions, host.Queue().Count);
        Assert.True(console.Press(label), "no button " + label);
        // The tick comes before the second reading, so work that a press leaves for the next frame
        // is counted as well.
        host.Tick();
        // A press must close its transaction; one left open would make the count returned below
        // misleading.
        Assert.False(host.UserData.Root.IsTransactionActive);
        return (Transactions - before.Transactions, string.Join("; ", host.Queue().Skip(before.Count)));
    }

    [Fact]
    public void The_module_lists_its_buttons_together_in_order()
    {
        // The order matters as well as the names, because the sequences are compared element by
        // element.
        string[] expected =
        [
            "Finish Location", "Reset Energy", "Reset Chest Keys",
            "Add 10 Stars", "Add 100 Stars", "Add 100 Energy", "Add 1000 Coins", "Add 100 Chest Key",
            "Add 10 Main TimedEvent Currency", "Add 100 Main TimedEvent Currency", "Add 1000 Main TimedEvent Currency",
            "Add Broken WHITE_KNIGHT", "Add Broken WHITE_MERCHANT", "Add Broken WHITE_PEASANT",
            "Add Broken WHITE_PRIEST", "Add Broken WHITE_SOLDIER", "Add Broken WHITE_THIEF",
            "Add WHITE_KNIGHT", "Add WHITE_MERCHANT", "Add WHITE_PEASANT", "Add WHITE_PRIEST", "Add WHITE_SOLDIER", "Add WHITE_THIEF",
        ];

        var names = console.Buttons.Select(b => b.Name).ToList();
        // Compares the 23 names starting at "Finish Location" and ignores buttons before or after
        // them, such as "Add 10 WOOD". If the first name is missing, IndexOf gives -1, Skip then
        // skips nothing, and the comparison fails at the first element.
        Assert.Equal(expected, names.Skip(names.IndexOf("Finish Location")).Take(expected.Length));
    }

    [Fact]
    public void The_shipped_module_asset_installs_the_buttons()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "content", "modules", "GameCheats.json");
        // The reader receives the assembly that holds the module type, and the type assertion
        // below proves that the JSON led to that type.
        var asset = new ModuleAssetReader([typeof(GameCheatsModule).Assembly]).Read("Modules/GameCheats", File.ReadAllText(file));
        // A separate console is needed: the shared one already has the buttons from the
        // constructor and would satisfy the lookup even if the asset installed nothing.
        var other = new DebugConsole(isEnabled: true);
        using var booted = DomainHost.Start(new DomainHost.Options { Console = other, Modules = [asset] });

        Assert.IsType<GameCheatsModule>(asset);
        Assert.NotNull(other.FindButton("Add WHITE_THIEF"));
    }

    [Fact]
    public void With_the_console_disabled_the_module_installs_and_adds_no_button()
    {
        var disabled = new DebugConsole(isEnabled: false);
        using var other = DomainHost.Start(new DomainHost.Options { Console = disabled, Modules = [new GameCheatsModule()] });

        // Installing must not throw on a disabled console, and pressing a missing button answers
        // false instead of failing.
        Assert.Empty(disabled.Buttons);
        Assert.False(disabled.Press("Add 1000 Coins"));
    }

    [Fact]
    public void Each_drop_button_queues_its_drop_once_in_a_transaction_of_its_own()
    {
        (string Label, string Drop)[] rows =
        [
            ("Add 10 Stars", "currency/stars:10"),
            ("Add 100 Stars", "currency/stars:100"),
            ("Add 100 Energy", "currency/energy:100"),
            ("Add 1000 Coins", "currency/coins:1000"),
            ("Add 100 Chest Key", "currency/chest_key:100"),

            // No main timed event runs yet: whatever the label says, a single coin.
            ("Add 10 Main TimedEvent Currency", "currency/coins:1"),
            ("Add 100 Main TimedEvent Currency", "currency/coins:1"),
            ("Add 1000 Main TimedEvent Currency", "currency/coins:1"),
            ("Add Broken WHITE_KNIGHT", "broken_card/white_knight:1"),
            ("Add Broken WHITE_MERCHANT", "broken_card/white_merchant:1"),
            ("Add Broken WHITE_PEASANT", "broken_card/white_peasant:1"),
            ("Add Broken WHITE_PRIEST", "broken_card/white_priest:1"),
            ("Add Broken WHITE_SOLDIER", "broken_card/white_soldier:1"),
            ("Add Broken WHITE_THIEF", "broken_card/white_thief:1"),
            ("Add WHITE_KNIGHT", "collectible_card/white_knight:1"),
            ("Add WHITE_MERCHANT", "collectible_card/white_merchant:1"),
            ("Add WHITE_PEASANT", "collectible_card/white_peasant:1"),
            ("Add WHITE_PRIEST", "collectible_card/white_priest:1"),
            ("Add WHITE_SOLDIER", "collectible_card/white_soldier:1"),
            ("Add WHITE_THIEF", "collectible_card/white_thief:1"),
            ("Add 10 WOOD", "mineral/wood:10"),
            ("Add 10 STONE", "mineral/stone:10"),
        ];
        // Taken before the presses, to compare with the balance after them.
        var coins = host.Amount("coins");

        // ToList performs the presses here, once and in row order. A lazy sequence would press the
        // buttons again whenever it was enumerated.
        var pressed = rows.Select(r => (r.Label, Press(r.Label))).ToList();

        // Expects one transaction and exactly one drop per row; a second drop would show up after
        // "; " and break the equality.
        Assert.Equal(rows.Select(r => (r.Label, (1, r.Drop + FromConsole))), pressed);
        // The rows queue 1000 coins and three single ones, yet the balance stays the same: a
        // button queues the drop and does not pay it out.
        Assert.Equal(coins, host.Amount("coins"));
    }

    [Fact]
    public void A_timed_event_button_grants_the_currency_of_the_event_running_at_the_press()
    {
        // Without an active main event the same button falls back to one coin, which gives the
        // contrast for the second press.
        Assert.Equal("currency/coins:1" + FromConsole, Press("Add 100 Main TimedEvent Currency").Queued);

        // The random source is fixed while the event is activated, so the choice is repeatable;
        // leaving the block ends the override.
        using (EngineRandom.Use(new FakeRandom(0.1f)))
        {
            host.Execute(new ActivateNextMainTimedEventCommand());
        }

        Assert.True(host.Get<ActiveTimedEventsModel>().TryGetMainActiveEvent(out var main));
        // With an event running, the amount follows the label, 100 instead of 1, and the currency
        // comes from the event itself.
        Assert.Equal($"currency/{main.EventCurrency.Key}:100" + FromConsole, Press("Add 100 Main TimedEvent Currency").Queued);
        Assert.Equal("event_points", main.EventCurrency.Key);
    }

    [Theory]
    [InlineData("Reset Energy", "energy")]
    [InlineData("Reset Chest Keys", "chest_key")]
    public void A_reset_button_takes_the_currency_down_to_its_minimum_in_one_transaction(string label, string currency)
    {
        // Starts well above the minimum, so the fall from 25 to 0 is visible.
        host.SetAmount(currency, 25);

        // The empty string shows that a reset changes the amount directly and queues no drop.
        Assert.Equal((1, ""), Press(label));
        Assert.Equal(0, host.Amount(currency));

        // Already at the minimum: the press still runs, and the amount stays put.
        Assert.Equal(1, Press(label).Transactions);
        Assert.Equal(0, host.Amount(currency));
    }

    [Fact]
    public void Finish_location_marks_the_current_location_finished_and_counts_it_for_its_biome()
    {
        var current = host.Get<CurrentModel>();
        // The biome record is reached through the current location, so the counter checked is the
        // one belonging to the location being finished.
        var biome = host.Data.Biomes.Get(host.Get<Domain.Locations.LocationsModel>().Get(current.Location!).Biome);
        // Copied to a local before the press because the record is live; reading it afterwards
        // would already include the increment.
        var completed = biome.CompletedLocationsCount.Value;

        Assert.Equal(1, Press("Finish Location").Transactions);

        Assert.True(current.LocationFinished);
        Assert.Equal(completed + 1, biome.CompletedLocationsCount.Value);
    }
}
