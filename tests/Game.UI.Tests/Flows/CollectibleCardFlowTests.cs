/*
 * Checks the flows that show a card, show a broken card and repair one, using probes in place of
 * the card views. The broken cards come from the domain's own drop command, and their guids are
 * then read back from the model. A flow here ends once its popup is shown, not when it is closed,
 * so the tests can start another flow over it or look at the repaired card before it is claimed.
 */
using Game.Domain.CollectibleCards;
using Game.Domain.DropSystem;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Game.UI.Widgets.CollectibleCards;
using Korvane.DropSystem;
using Xunit;

namespace Game.UI.Tests.Flows;

public sealed class CollectibleCardFlowTests : IDisposable
{
    private readonly FlowHost host = new FlowHost()
        .Probe<BrokenCardWidget>(UiConstants.Views.CollectibleCards.BrokenCard)
        .Probe<CollectibleCardWidget>(UiConstants.Views.CollectibleCards.CollectibleCard)
        .Probe<NewCollectiblesCardWidget>(UiConstants.Views.CollectibleCards.NewCollectibleCard);

    public void Dispose() => host.Dispose();

    private BrokenCardsModel BrokenCards => host.Domain.Get<BrokenCardsModel>();

    private string[] BrokenGuids(string key) => BrokenCards.EnumerateByKey(key).Select(static c => c.Guid).ToArray();

    private void GiveBroken(string key, int amount) => host.Domain.Execute(new OpenBrokenCardDropCommand(Drop.Int("broken_card", key, amount)));

    [Fact]
    public void A_card_popup_ends_its_flow_once_shown_so_another_flow_may_start_over_it()
    {
        GiveBroken("white_knight", 1);
        var guid = BrokenGuids("white_knight").Single();

        host.Initiate(new ShowBrokenCardFlow(guid));
        host.Frames();
        Assert.Equal(new[] { "empty", "BrokenCard" }, host.Ui.RouteKeys);
        Assert.Equal(guid, host.Page<BrokenCardWidget>().BrokenCardGuid);

        // This flow can start only because the first one has ended, although its popup is still
        // open.
        host.Initiate(new ShowCollectibleCardFlow("white_thief"));
        host.Frames();
        // Both popups use the same route name, so the page type read below is what tells them
        // apart.
        Assert.Equal(new[] { "empty", "BrokenCard", "BrokenCard" }, host.Ui.RouteKeys);
        Assert.Equal("white_thief", host.Page<CollectibleCardWidget>().CollectibleCardKey);
    }

    [Fact]
    public void A_repair_reveals_the_card_and_turns_exactly_that_broken_card_into_one_copy()
    {
        GiveBroken("white_knight", 2);
        // Two cards with the same key, of which the second is repaired: the first guid must be the
        // one left over.
        var guids = BrokenGuids("white_knight");
        var cards = host.Domain.Get<CollectibleCardsModel>().Get("white_knight");
        // Taken before the repair, because the model is read again afterwards for the new count.
        var count = cards.CardCount;

        var run = host.Start(context => context.InitiateFlow(new RepairBrokenCardFlow(guids[1])));
        host.Frames();

        Assert.True(run.IsCompletedSuccessfully, "the flow ends once the reveal shows");
        Assert.Equal(new[] { "empty", "new_CollectibleCard" }, host.Ui.RouteKeys);
        Assert.Equal("white_knight", host.Page<NewCollectiblesCardWidget>().CollectibleCardKey);
        Assert.Equal(count + 1, cards.CardCount);
        Assert.Equal(new[] { guids[0] }, BrokenGuids("white_knight"));
        Assert.Equal(1, host.CommandCount(nameof(RepairCardCommand)));

        // The claim only closes the reveal; the copy was counted and the command sent before it.
        host.Page<NewCollectiblesCardWidget>().ClaimCard!();
        host.Frames();
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }

    [Fact]
    public async Task Repairing_an_unknown_broken_card_fails_before_anything_is_shown()
    {
        // No broken card was given in this test, so the lookup has nothing to find.
        var run = host.Start(context => context.InitiateFlow(new RepairBrokenCardFlow("00000000-0000-0000-0000-000000000000")));
        host.Frames();

        await Assert.ThrowsAnyAsync<Exception>(() => run);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
        // No repair command was sent, so the failure comes before any change to the cards.
        Assert.Equal(0, host.CommandCount(nameof(RepairCardCommand)));
    }
}
