using System.Numerics;
using Game.UI.Tests.Support;
using Game.UI.Widgets.Drops;
using Korvane.DropSystem;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Widgets.Drops;

/// <summary>
/// The congratulations tiles fit between the title and the Claim button on a landscape window too:
/// a chest's coins and card came out as two large tiles whose lower name lay under Claim.
/// </summary>
public sealed class DropScreenFitTests : IDisposable
{
    private readonly GameScreenHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(2, 1920f, DropWidgetSize.Large)]
    [InlineData(5, 1920f, DropWidgetSize.Large)]
    [InlineData(6, 1920f, DropWidgetSize.Medium)]
    [InlineData(16, 1920f, DropWidgetSize.Medium)]
    [InlineData(1, 1080f, DropWidgetSize.Large)]
    [InlineData(2, 1080f, DropWidgetSize.Medium)]
    [InlineData(5, 1080f, DropWidgetSize.Small)]
    [InlineData(16, 1080f, DropWidgetSize.Small)]
    [InlineData(3, null, DropWidgetSize.Large)]
    public void Tiles_shrink_only_while_their_lines_would_overflow_the_pages(int count, float? canvasHeight, DropWidgetSize expected) =>
        Assert.Equal(expected, DropGridLayout.FittingSize(count, canvasHeight));

    [Theory]
    [InlineData(1920f, 1080f)]
    [InlineData(1080f, 1920f)]
    public void A_chest_reward_shows_each_tile_and_its_name_clear_of_the_claim_button(float width, float height)
    {
        // Step: the screen is sized as the window gives it, then the chest's reward is shown.
        host.Ui.Tree.CanvasSize = new Vector2(width, height);
        var box = Drop.LootBox("congratulations", "location_event", [Drop.Int("currency", "coins", 50), Drop.Int("collectible_card", "white_knight", 1)]);
        host.Push(() => new DropScreenWidget(box, UiConstants.Views.Drops.CongratulationsScreen) { OnClaim = () => host.Pop(null) });
        host.Frames(3);

        // Step: every tile's name reads as the thing won and lies inside the pages, above Claim.
        var pages = host.Ui.Get("Drop Congratulations Screen/Pages").ComputedRect;
        var claim = host.Ui.Get("Drop Congratulations Screen/Claim").ComputedRect;
        var names = host.Ui.FindAll(n => n.Name == "Name" && n.ActiveInHierarchy && n.Parent!.Name.Contains("Drop", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Coins", "White Knight"], names.Select(n => n.Get<TextComponent>()!.Text).Order().ToArray());
        foreach (var name in names)
        {
            Assert.True(name.ComputedRect.Y >= pages.Y - 0.5f && name.ComputedRect.Y > claim.Top, $"'{name.Get<TextComponent>()!.Text}' lies at {name.ComputedRect.Y}, pages start at {pages.Y}, Claim ends at {claim.Top}");
        }
    }
}
