/*
 * Checks the chest popup: its unlock price, the keys held, the ad button and the result it closes
 * with. Show pushes the popup with callbacks that pop it with a LocationChestResult, and that
 * value comes back through the awaited task. Events raised on the screen reach its handlers
 * directly, whereas a click on the Open node is subject to the button being enabled, and the tests
 * use both ways on purpose. Currency amounts are written to the save, and changes after opening
 * show up once a frame has run.
 */
using Game.Domain.Models.LocationChests;
using Game.UI.Tests.Support;
using Game.UI.Widgets.LocationEvents;
using Xunit;

namespace Game.UI.Tests.Widgets.LocationEvents;

public sealed class LocationChestTests : IDisposable
{
    private const string Screen = "Location Chest Screen";
    private readonly GameScreenHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Pairs the event raised on the screen with the result the popup should close with.
    /// </summary>
    public static TheoryData<string, LocationChestResult> Buttons => new()
    {
        { "claim", LocationChestResult.Claimed },
        { "watchAdWithClaim", LocationChestResult.ClaimedByAd },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public async Task Each_action_answers_its_result_whatever_the_keys_held_or_the_ads(string action, LocationChestResult result)
    {
        var chest = host.Domain.Get<LocationChestsModel>().AllValues[0];
        // No keys are held, so the price cannot be met and the events below are raised in the
        // least favourable state.
        host.Domain.Write(data => data.Currencies.Get(chest.UnlockCurrency.Key).Amount.Value = 0);
        var popped = Show(chest.Key);
        Assert.True(host.Var<int>(Screen, "unlock_currency_amount") < host.Var<int>(Screen, "unlock_cost"));
        Assert.False(host.Var<bool>(Screen, "can_unlock_with_ad"));

        // The ad button follows availability; the state itself gates nothing.
        host.Advertising.RewardedAvailable.Value = true;
        host.Frames();
        Assert.True(host.Var<bool>(Screen, "can_unlock_with_ad"));
        // Ads are turned off again before the event is raised, so "watchAdWithClaim" answers
        // ClaimedByAd with no ad available.
        host.Advertising.RewardedAvailable.Value = false;
        host.Frames();

        host.Raise(Screen, action);
        Assert.Equal(result, await popped);
    }

    [Fact]
    public async Task Open_cannot_be_tapped_until_the_keys_for_the_chest_are_held()
    {
        // A chest dearer than the keys held: tapping "Open" used to close the popup on a claim that
        // failed, and the chest was gone without its reward.
        var chest = host.Domain.Get<LocationChestsModel>().AllValues.First(c => c.UnlockCost > 1);
        // One key short of the price: a chest that costs 3 is tried with 2. The cost above 1 keeps
        // at least one key in hand, so this is not the zero case.
        host.Domain.Write(data => data.Currencies.Get(chest.UnlockCurrency.Key).Amount.Value = chest.UnlockCost - 1);
        var popped = Show(chest.Key);
        host.Frames();
        Assert.False(host.Var<bool>(Screen, "can_unlock"));
        // The colour of the blocked button is kept so it can be compared once the chest can be
        // opened.
        var open = host.Ui.Find(Screen + "/Panel/Open")!.Get<Korvane.Platform.Screens.ImageComponent>()!.Color;
        host.Ui.Click(Screen + "/Panel/Open");
        host.Frames();
        Assert.False(popped.IsCompleted, "the tap on Open went through with too few keys");

        // Holding exactly the price is enough, which fixes the limit at "at least the cost".
        host.Domain.Write(data => data.Currencies.Get(chest.UnlockCurrency.Key).Amount.Value = chest.UnlockCost);
        host.Frames();
        Assert.True(host.Var<bool>(Screen, "can_unlock"));
        Assert.NotEqual(open, host.Ui.Find(Screen + "/Panel/Open")!.Get<Korvane.Platform.Screens.ImageComponent>()!.Color);
        host.Ui.Click(Screen + "/Panel/Open");
        host.Frames();
        Assert.True(popped.IsCompleted, "the tap on Open did not claim with the keys held");
        Assert.Equal(LocationChestResult.Claimed, await popped);
    }

    [Fact]
    public void The_screen_shows_the_chest_and_follows_the_unlock_currency()
    {
        var chests = host.Domain.Get<LocationChestsModel>().AllValues;
        var mega = chests.First(c => c.IsMegaChest);
        Show(mega.Key);
        Assert.True(host.Var<bool>(Screen, "is_mega_chest"));
        Assert.True(host.Ui.IsVisible(Screen + "/Panel/MegaTitle"));
        Assert.Equal((mega.UnlockCurrency.Key, mega.UnlockCost), (host.Var<string>(Screen, "unlock_currency_key"), host.Var<int>(Screen, "unlock_cost")));

        // The amount is raised while the popup is open, so both the variable and the "You have"
        // text must follow the save.
        host.Domain.Write(data => data.Currencies.Get(mega.UnlockCurrency.Key).Amount.Value += 4);
        host.Frames();
        Assert.Equal(mega.UnlockCurrency.Amount, host.Var<int>(Screen, "unlock_currency_amount"));
        Assert.Equal("You have " + mega.UnlockCurrency.Amount, host.Ui.Text(Screen + "/Panel/Held"));
    }

    /// <summary>
    /// The two callbacks differ only in the value they pop, and that value is all a test needs to
    /// tell which action ran.
    /// </summary>
    private Task<object?> Show(string chestKey) => host.Push(() => new LocationChestScreenWidget(chestKey)
    {
        OnClaim = () => host.Pop(LocationChestResult.Claimed),
        OnClaimByAd = () => host.Pop(LocationChestResult.ClaimedByAd),
    });
}
