/*
 * Works the broken-card repair through the views as a player would: open the inventory, tap the
 * card's cell, feed its ingredient rows, press repair and claim the reveal. The helpers look views
 * up again at each use and read their variables, while the domain models confirm what was really
 * spent or gained. The first test is one continuous story whose steps share state, so each depends
 * on the amounts the one before left behind. The others cover closing the popup, an add with
 * nothing held, and a repair pressed while another flow is running.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Korvane.Platform.Screens;
using Xunit;
using static Game.UI.Tests.Support.Steps;

namespace Game.UI.Tests.Flows;

public sealed class BrokenCardRepairTests : IDisposable
{
    private const string Popup = "Broken Card";
    private const string Row = "Broken Card Ingredient";

    private readonly InventoryHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up at each use, and Single throws when the popup is closed or open twice.
    /// </summary>
    private ViewNode Screen => host.Views(Popup).Single();

    private ViewNode Ingredient(string mineral) => host.Views(Row).Single(r => host.Var<string>(r, "currency_key") == mineral);

    /// <summary>What a row shows: saved, required, the amount one press adds, whether it may add, whether it is full.</summary>
    private (int Saved, int Required, int Amount, bool CanAdd, bool Full) Shows(string mineral)
    {
        var row = Ingredient(mineral);
        return (host.Var<int>(row, "saved_res"), host.Var<int>(row, "required_res"), host.Var<int>(row, "amount"), host.Var<bool>(row, "can_add_ingredient"), host.Var<bool>(row, "is_full"));
    }

    /// <summary>
    /// Counts rank 1 items only.
    /// </summary>
    private int Held(string mineral) => host.Domain.Get<MineralsModel>().Get(mineral).GetItemsOfRank(1);

    /// <summary>Opens the inventory by its flow and the repair by a tap on the broken card's cell.</summary>
    private void OpenRepair(string guid)
    {
        host.UnlockInventory();
        host.Initiate(new OpenInventoryMenuFlow());
        var cell = host.Views("Inventory Broken Card").Single(c => ((UI.Widgets.InventoryMenu.InventoryBrokenCardWidgetState)c.Parent!.State!).Widget.BrokenCardGuid == guid);
        host.Click(cell);
        Assert.Equal(new[] { "empty", NavigatorRoutes.KEY_MASTERY_MENU, NavigatorRoutes.CardRouteName }, host.Ui.RouteKeys);
    }

    [Fact]
    public void Feeding_a_broken_card_row_by_row_unlocks_the_repair_which_reveals_the_card_and_turns_it_into_a_copy()
    {
        var guids = host.GiveBroken("white_knight", 2);
        var copies = host.Cards.Get("white_knight").CardCount;
        // Wood is one short of the 3 required and stone is 3 over the 2 required, so one row runs
        // dry while the other fills with some left.
        host.GiveMineral("wood", 2);
        host.GiveMineral("stone", 5);

        Step("a tap on the cell opens the repair of that broken card, one row per ingredient in the card's order", () =>
        {
            // Opens the second of the two broken cards, so that a repair which simply took the
            // first one would be noticed at the end.
            OpenRepair(guids[1]);
            Assert.Equal(("white_knight", "1", false, "max"), (host.Var<string>(Screen, "card_key"), host.Var<string>(Screen, "rarity"), host.Var<bool>(Screen, "is_unlocked"), host.Var<string>(Screen, "amount_to_add")));
            Assert.Equal(new[] { "wood", "stone" }, host.Views(Row).Select(r => host.Var<string>(r, "currency_key")));
            Assert.Equal(GameScreens.EnglishTexts("game")["MINERAL_NAME_wood"], InventoryHost.Text(Ingredient("wood"), "Name"));
            Assert.True(InventoryHost.Shown(Screen, "Hint"));
        });

        Step("in the max mode a press takes what is missing, as far as the items held go", () =>
        {
            // Three are missing and two are held, so one press offers 2.
            Assert.Equal((0, 3, 2, true, false), Shows("wood"));
            host.Click(Ingredient("wood"), "Add");
            // One is still missing and none is held. The amount shows 1 rather than 0, and it is
            // can_add that blocks the press.
            Assert.Equal((2, 3, 1, false, false), Shows("wood"));
            Assert.Equal(0, Held("wood"));
            Assert.True(InventoryHost.Shown(Ingredient("wood"), "NoneHeld"));
            Assert.Equal(new[] { "empty", NavigatorRoutes.KEY_MASTERY_MENU, NavigatorRoutes.CardRouteName }, host.Ui.RouteKeys);
        });

        Step("switching to one at a time changes every row's amount at once and is saved", () =>
        {
            host.Click(Screen, "Switch");
            Assert.Equal("+1", host.Var<string>(Screen, "amount_to_add"));
            Assert.Equal(IngredientAddingState.OneIngredient, host.Domain.Get<Game.Domain.Current.CurrentModel>().IngredientsAddingState);
            // Two are missing and five are held, yet one press adds 1: the mode caps the amount,
            // not the stock.
            Assert.Equal((0, 2, 1, true, false), Shows("stone"));
            host.Click(Ingredient("stone"), "Add");
            Assert.Equal((1, 2, 1, true, false), Shows("stone"));
            // Back to the max mode, which the later steps rely on.
            host.Click(Screen, "Switch");
            Assert.Equal("max", host.Var<string>(Screen, "amount_to_add"));
        });

        Step("rows fill and the repair unlocks only once every row is full", () =>
        {
            host.Click(Ingredient("stone"), "Add");
            Assert.Equal((2, 2, 1, false, true), Shows("stone"));
            // Five were held and two single presses took 2, which leaves 3.
            Assert.Equal(3, Held("stone"));
            Assert.False(host.Var<bool>(Screen, "is_unlocked"));

            // Gives more than the row needs: one is missing and four are held, so the press takes
            // 1 and leaves 3.
            host.GiveMineral("wood", 4);
            // The gift does not come from a click, so frames are advanced for the row to pick up
            // the new amount.
            host.Frames(2);
            Assert.Equal((2, 3, 1, true, false), Shows("wood"));
            host.Click(Ingredient("wood"), "Add");
            Assert.Equal((3, 3, 1, false, true), Shows("wood"));
            Assert.Equal(3, Held("wood"));
            Assert.True(host.Var<bool>(Screen, "is_unlocked"));
            Assert.False(InventoryHost.Shown(Screen, "Hint"));
        });

        Step("the repair closes the popup, reveals the card and turns exactly that broken card into one copy", () =>
        {
            host.Click(Screen, "Repair");
            // The reveal takes the place of the popup instead of opening over it, so claiming it
            // leads straight back to the inventory.
            Assert.Equal(new[] { "empty", NavigatorRoutes.KEY_MASTERY_MENU, NavigatorRoutes.NewCollectibleCardRouteName }, host.Ui.RouteKeys);
            Assert.Equal("white_knight", host.Var<string>(host.Views("New Collectible Card").Single(), "card_key"));
            // The copy exists as soon as the reveal shows; the claim in the next step does not add
            // it.
            Assert.Equal(copies + 1, host.Cards.Get("white_knight").CardCount);
            Assert.Equal(new[] { guids[0] }, host.BrokenCards.EnumerateByKey("white_knight").Select(static c => c.Guid));
        });

        Step("claiming the reveal goes back to the inventory, which lists the copy and only the other broken card", () =>
        {
            host.Click(host.Views("New Collectible Card").Single(), "Button");
            Assert.Equal(new[] { "empty", NavigatorRoutes.KEY_MASTERY_MENU }, host.Ui.RouteKeys);
            Assert.Contains("white_knight", host.Views("Inventory Collectible Card").Select(c => host.Var<string>(c, "collectible_card_key")));
            Assert.Single(host.Views("Inventory Broken Card"));
            // The collected errors are joined into the failure message, so a failing run shows
            // their text.
            Assert.True(host.Errors.Count == 0, string.Join("\n----\n", host.Errors));
        });
    }

    [Fact]
    public void A_popup_closes_by_its_footer_and_by_the_back_key_without_touching_the_card()
    {
        var guid = host.GiveBroken("yellow_knight").Single();
        // Plenty of wood is held, so an unwanted add on closing would show in the count or in the
        // saved ingredients.
        host.GiveMineral("wood", 9);
        OpenRepair(guid);

        // Last picks the footer of the popup, which was opened over the inventory.
        host.Click(host.Views("CloseableFooter").Last(), "Close");
        Assert.Equal(new[] { "empty", NavigatorRoutes.KEY_MASTERY_MENU }, host.Ui.RouteKeys);

        host.Click(host.Views("Inventory Broken Card").Single());
        Assert.True(host.Ui.Root.HandleBack());
        host.Frames();
        Assert.Equal(new[] { "empty", NavigatorRoutes.KEY_MASTERY_MENU }, host.Ui.RouteKeys);
        Assert.Equal(9, Held("wood"));
        Assert.Empty(host.BrokenCards.GetByGuid(guid).SavedIngredients);
    }

    [Fact]
    public void With_nothing_held_a_row_offers_no_add_and_the_handler_refuses_one_pressed_anyway()
    {
        var guid = host.GiveBroken("white_thief").Single();
        OpenRepair(guid);

        Assert.Equal((0, 3, 1, false, false), Shows("wood"));
        Assert.False(InventoryHost.Shown(Ingredient("wood"), "Add"));
        Assert.True(InventoryHost.Shown(Ingredient("wood"), "NoneHeld"));

        // The add raised as an asset would raise it: the command logs and changes nothing.
        var state = (UI.Widgets.CollectibleCards.BrokenCardIngredientWidgetState)Ingredient("wood").Parent!.State!;
        // The button is hidden, so the handler is called on the row's state directly, to show that
        // the refusal does not depend on the button.
        state.AddResources();
        host.Frames(2);
        Assert.Contains(host.Errors, e => e.Contains("not enough mineral to add to broken card", StringComparison.Ordinal));
        Assert.Equal(0, Shows("wood").Saved);
    }

    [Fact]
    public void A_repair_pressed_while_another_flow_runs_closes_the_popup_and_changes_nothing()
    {
        var guid = host.GiveBroken("white_priest").Single();
        // Exactly what the card asks for, so in the max mode one press fills each row.
        host.GiveMineral("wood", 3);
        host.GiveMineral("stone", 2);
        OpenRepair(guid);
        host.Click(Ingredient("wood"), "Add");
        host.Click(Ingredient("stone"), "Add");
        Assert.True(host.Var<bool>(Screen, "is_unlocked"));

        // Keeps a probe flow running over the press. The popup closes all the same, but the repair
        // does not start, so the broken card stays and no copy is made.
        var running = new TaskCompletionSource();
        Korvane.WorldExtensions.InitiateFlow(Korvane.Platform.Ecs.World.Default, new ProbeFlow(_ => running.Task));
        host.Click(Screen, "Repair");
        Assert.Equal(new[] { "empty", NavigatorRoutes.KEY_MASTERY_MENU }, host.Ui.RouteKeys);
        Assert.True(host.BrokenCards.TryGetByGuid(guid, out _));
        Assert.Equal(0, host.Cards.Get("white_priest").CardCount);
        // Lets the probe flow end before the host is disposed.
        running.SetResult();
    }
}
