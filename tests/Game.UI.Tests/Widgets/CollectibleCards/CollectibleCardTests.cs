/*
 * Pushes the collectible card widgets onto a test screen host and compares the variables and nodes
 * they show with the card in CollectibleCardsModel. One host serves each test: a push builds the
 * screen, Var and IsVisible read it, and further frames let a changed value reach it. The tests
 * cover the preview, the two full screens with a button, and a key that has no card.
 */
using Game.Domain.CollectibleCards;
using Game.UI.Tests.Support;
using Game.UI.Widgets.CollectibleCards;
using Korvane.Platform.Reactive;
using Xunit;

namespace Game.UI.Tests.Widgets.CollectibleCards;

public sealed class CollectibleCardTests : IDisposable
{
    private const string Preview = "Collectible Card Preview";
    private readonly GameScreenHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_preview_shows_the_card_and_follows_the_flags_of_each_rebuilt_widget()
    {
        // The atom is read inside the Rebuilding callback, so setting it later builds a new
        // preview widget with the new flags instead of altering the old one.
        var flags = new Atom<bool>(false);
        host.Push(() => new Rebuilding(() => new CollectibleCardPreviewWidget("white_knight")
        {
            CostVisible = flags.Value,
            StrengthVisible = flags.Value,
            DamageVisible = flags.Value,
        }));
        var card = host.Domain.Get<CollectibleCardsModel>().Get("white_knight");
        // The expected numbers come from the model, so a change to the card's definition does not
        // break the test.
        Assert.Equal(
            ("white_knight", card.Rarity.ToString(System.Globalization.CultureInfo.InvariantCulture), card.Cost, card.Strength, card.Damage),
            (host.Var<string>(Preview, "card_key"), host.Var<string>(Preview, "rarity"), host.Var<int>(Preview, "cost"), host.Var<int>(Preview, "strength"), host.Var<int>(Preview, "damage")));
        Assert.False(host.Ui.IsVisible(Preview + "/Stats/Cost"));
        Assert.False(host.Ui.IsVisible(Preview + "/Stats/Damage"));
        Assert.True(host.Ui.IsVisible(Preview + "/Rarity"));

        flags.Value = true;
        // The rebuilt widget is checked only after frames have run.
        host.Frames();
        Assert.True(host.Ui.IsVisible(Preview + "/Stats/Cost"));
        Assert.True(host.Var<bool>(Preview, "strength_visible"));
    }

    [Theory]
    [InlineData("Collectible Card")]
    [InlineData("New Collectible Card")]
    public async Task The_card_screens_show_the_card_and_their_button_pops_the_route(string screen)
    {
        // The two widgets name their closing callback differently, OnClose and ClaimCard. Both pop
        // with "closed", and the task from Push later yields that value. The theory's string picks
        // the widget and is also the name of its root node.
        var popped = screen == "Collectible Card"
            ? host.Push(() => new CollectibleCardWidget("white_thief") { OnClose = () => host.Pop("closed") })
            : host.Push(() => new NewCollectiblesCardWidget("white_thief") { ClaimCard = () => host.Pop("closed") });
        Assert.Equal("white_thief", host.Var<string>(screen, "card_key"));
        Assert.Equal(host.Domain.Get<CollectibleCardsModel>().Get("white_thief").Damage, host.Var<int>(screen, "damage"));

        // The button raises the screen's event ("on_close" or "on_click"), whose callback pops the route.
        host.Ui.Click(screen + "/Button");
        // Completion is asserted before the await, so a button that pops nothing fails here
        // instead of leaving the test waiting.
        Assert.True(popped.IsCompleted);
        Assert.Equal("closed", await popped);
    }

    [Fact]
    public void A_card_without_a_definition_fails_the_lookup_and_shows_no_other_card()
    {
        host.Push(() => new CollectibleCardPreviewWidget("no_such_card"));
        // The failed lookup does not throw out of Push; it is read from the errors the host has
        // collected.
        Assert.Contains(host.Errors, e => e.Contains("with key 'no_such_card' not exists", StringComparison.Ordinal));
        // The name on the art is compared with the key of every card in the model.
        Assert.DoesNotContain(host.Ui.Text(Preview + "/Art/Name"), host.Domain.Get<CollectibleCardsModel>().AllValues.Select(c => c.Key));
    }
}
