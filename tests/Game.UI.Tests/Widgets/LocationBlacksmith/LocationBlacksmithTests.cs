/*
 * Shows the blacksmith screen over offers written straight into the save and checks the rows, the
 * card faces and the exchange button. Offer replaces the saved offers, SetCopies sets how many
 * copies of a card are held, and Show pushes the screen, which then follows later writes once a
 * frame has run. Rows and Face read the result back from the view tree. Exchange itself is split
 * in two here: one test executes the domain command, another checks only that the row starts the
 * flow.
 */
using Game.Domain.Commands.LocationBlacksmiths;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets.LocationBlacksmith;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Widgets.LocationBlacksmith;

public sealed class LocationBlacksmithTests : IDisposable
{
    private const string Screen = "Location Blacksmith Screen";
    private readonly GameScreenHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_row_per_saved_offer_in_saved_order_with_both_card_faces()
    {
        // Guid "b" is saved before "a", so sorting by guid would swap the rows and fail the test.
        Offer(("b", "common", "white_thief"), ("a", "common", "white_knight"));
        Show();
        Assert.Equal("basic", host.Var<string>(Screen, "blacksmith_key"));
        var rows = Rows();
        Assert.Equal([("white_thief", "yellow_thief"), ("white_knight", "yellow_knight")], rows.Select(r => (Face(r, "From"), Face(r, "To"))));
        // The common recipe takes three copies and gives one.
        Assert.Equal((3, 1), (host.Var<int>(rows[0], "required_card_amount_from"), host.Var<int>(rows[0], "required_card_amount_to")));

        // A new draw of offers rebuilds the rows.
        Offer(("c", "common", "white_peasant"));
        host.Frames();
        Assert.Equal(["white_peasant"], Rows().Select(r => Face(r, "From")));
    }

    [Fact]
    public void After_an_exchange_of_exactly_the_copies_needed_the_row_stays_and_cannot_exchange_again()
    {
        Offer(("a", "common", "white_knight"));
        // Three copies are just what the recipe takes, so the exchange leaves 0 and the row must
        // switch to blocked.
        SetCopies("white_knight", 3);
        Show();
        var row = Rows().Single();
        Assert.Equal((3, true), (host.Var<int>(row, "current_card_amount_from"), host.Var<bool>(row, "can_exchange")));

        // What the exchange flow does first; the screen follows the saved count.
        host.Domain.Execute(new BlacksmithExchangeCommand("common", "white_knight"));
        host.Frames();
        row = Rows().Single();
        Assert.Equal((0, false), (host.Var<int>(row, "current_card_amount_from"), host.Var<bool>(row, "can_exchange")));
        // The variable and the button are checked apart, since the flag could change without the
        // button following it.
        Assert.False(row.DescendantsAndSelf().First(n => n.Name == "Exchange").Get<ButtonComponent>()!.Interactable);
    }

    [Fact]
    public void Exchange_starts_the_exchange_flow_even_when_the_row_cannot_exchange()
    {
        Offer(("a", "common", "white_knight"));
        SetCopies("white_knight", 1);
        Show();
        var row = Rows().Single();
        Assert.False(host.Var<bool>(row, "can_exchange"));
        // Raising the event on the row bypasses the disabled button. With one copy of the three
        // needed the flow still starts, so the row's handler does not check the count.
        host.Raise(row, "exchange");
        Assert.Equal([new BlacksmithExchangeFlow("common", "white_knight")], host.Flows);
    }

    [Fact]
    public void Without_offers_the_grid_is_empty()
    {
        // Called with no arguments it only removes the offers already in the save.
        Offer();
        Show();
        Assert.True(host.Ui.IsVisible(Screen + "/Recipes"));
        Assert.Empty(Rows());
    }

    private void Offer(params (string Guid, string Recipe, string Card)[] offers) => host.Domain.Write(d =>
    {
        // The guids are copied with ToList because Remove changes the collection they are read
        // from.
        foreach (var old in d.Current.BlacksmithCards.Select(o => o.Guid).ToList())
        {
            d.Current.BlacksmithCards.Remove(old);
        }

        foreach (var (guid, recipe, card) in offers)
        {
            var offer = d.Current.BlacksmithCards.Create(guid);
            offer.RecipeKey.Value = recipe;
            offer.CardKey.Value = card;
        }
    });

    private void SetCopies(string card, int count) => host.Domain.Write(d => d.CollectibleCards.Get(card).CardsCount.Value = count);

    private Task<object?> Show() => host.Push(() => new LocationBlacksmithScreenWidget());

    private List<ViewNode> Rows() => host.Visible("Location Blacksmith Recipe");

    /// <summary>
    /// A row holds two card previews with the same view name, so the search goes through the "From"
    /// or "To" slot first.
    /// </summary>
    private string Face(ViewNode row, string slot) =>
        host.Var<string>(row.DescendantsAndSelf().First(n => n.Name == slot).DescendantsAndSelf().First(n => n.Name == "Collectible Card Preview"), "card_key");
}
