using Game.Domain;
using Game.Domain.Currencies;
using Game.Domain.Progression;
using Game.Domain.TimedEvents;
using Korvane;
using Korvane.Cheats;
using Korvane.DropSystem;
using Korvane.Install;
using Korvane.Platform.Ecs;

namespace Game.Scripts.Cheats;

/// <summary>
/// The game's own debug-console buttons. Each press runs an ordinary command on the default world as
/// a top-level transaction, so a cheat changes the saved game exactly as play would; the granting
/// buttons only queue a drop, which the player then opens like any other reward. With the console
/// disabled the registry ignores every button.
/// </summary>
[ScriptableModule("Game Debug")]
public sealed class GameCheatsModule : ScriptableModule
{
    /// <summary>Taken from energy and chest keys: more than anyone holds, so the take stops at the currency's minimum.</summary>
    public const int ResetAmount = 1000000;

    private static readonly string[] Cards =
    [
        CoreConstants.Game.CollectibleCards.WHITE_KNIGHT,
        CoreConstants.Game.CollectibleCards.WHITE_MERCHANT,
        CoreConstants.Game.CollectibleCards.WHITE_PEASANT,
        CoreConstants.Game.CollectibleCards.WHITE_PRIEST,
        CoreConstants.Game.CollectibleCards.WHITE_SOLDIER,
        CoreConstants.Game.CollectibleCards.WHITE_THIEF,
    ];

    public override void Setup(ModuleSetup setup)
    {
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var buttons = await resolver.Get<ICheatButtonsRegistry>();

        // The game offers no console variables of its own; the registry is still awaited so that the
        // module waits for the whole console, as every module that offers cheats does.
        await resolver.Get<ICheatGamePropertiesRegistry>();
        Register(buttons);
    }

    /// <summary>Adds the game's buttons in the order the console lists them.</summary>
    private static void Register(ICheatButtonsRegistry buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        buttons.RegisterAction("Finish Location", FinishLocation);
        buttons.RegisterAction("Reset Energy", ResetEnergy);
        buttons.RegisterAction("Reset Chest Keys", ResetChestKeys);

        buttons.RegisterDrop("Add 10 Stars", () => MakeCurrencyDrop(CoreConstants.Game.Currencies.STARS, 10));
        buttons.RegisterDrop("Add 100 Stars", () => MakeCurrencyDrop(CoreConstants.Game.Currencies.STARS, 100));
        buttons.RegisterDrop("Add 100 Energy", () => MakeCurrencyDrop(CoreConstants.Game.Currencies.ENERGY, 100));
        buttons.RegisterDrop("Add 1000 Coins", () => MakeCurrencyDrop(CoreConstants.Game.Currencies.COINS, 1000));
        buttons.RegisterDrop("Add 100 Chest Key", () => MakeCurrencyDrop(CoreConstants.Game.Currencies.CHEST_KEY, 100));

        foreach (var amount in (int[])[10, 100, 1000])
        {
            buttons.RegisterDrop("Add " + amount + " Main TimedEvent Currency", () => MakeActiveMainEventCurrencyDrop(amount));
        }

        foreach (var card in Cards)
        {
            buttons.RegisterDrop("Add Broken " + card.ToUpperInvariant(), () => MakeBrokenCardDrop(card, 1));
        }

        foreach (var card in Cards)
        {
            buttons.RegisterDrop("Add " + card.ToUpperInvariant(), () => MakeCardDrop(card, 1));
        }

        // The white cards' repair ingredients, so that a repair can be tried without mining for it.
        foreach (var mineral in (string[])[CoreConstants.Game.Minerals.WOOD, "stone"])
        {
            buttons.RegisterDrop("Add 10 " + mineral.ToUpperInvariant(), () => MakeMineralDrop(mineral, 10));
        }
    }

    public static Drop MakeCurrencyDrop(string currency, int amount) =>
        Drop.Int(CoreConstants.DropTypes.CURRENCY, currency, amount);

    public static Drop MakeBrokenCardDrop(string cardKey, int amount) =>
        Drop.Int(CoreConstants.DropTypes.BROKEN_CARD, cardKey, amount);

    public static Drop MakeCardDrop(string cardKey, int amount) =>
        Drop.Int(CoreConstants.DropTypes.COLLECTIBLE_CARD, cardKey, amount);

    public static Drop MakeMineralDrop(string mineralKey, int amount) =>
        Drop.Int(CoreConstants.DropTypes.MINERAL, mineralKey, amount);

    /// <summary>
    /// The running main timed event's currency, looked up at each press so that a button keeps
    /// following the event that runs now. Without one there is nothing to grant, and the button
    /// grants a single coin in its place.
    /// </summary>
    public static Drop MakeActiveMainEventCurrencyDrop(int amount) =>
        World.Default.Get<ActiveTimedEventsModel>().TryGetMainActiveEvent(out var main)
            ? MakeCurrencyDrop(main.EventCurrency.Key, amount)
            : MakeCurrencyDrop(CoreConstants.Game.Currencies.COINS, 1);

    public static void FinishLocation() => World.Default.Execute(new MarkCurrentLocationFinishedCommand());

    public static void ResetEnergy() =>
        World.Default.Execute(new CurrencyTakeAmountCommand(CoreConstants.Game.Currencies.ENERGY, ResetAmount));

    public static void ResetChestKeys() =>
        World.Default.Execute(new CurrencyTakeAmountCommand(CoreConstants.Game.Currencies.CHEST_KEY, ResetAmount));
}
