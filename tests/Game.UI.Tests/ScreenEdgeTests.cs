/*
 * Pushes one page per case into a fresh host, lets it settle, then compares the computed
 * rectangles of its nodes with the canvas size. Nodes are first narrowed to those that are active,
 * draw something and have no clipping ancestor; what remains past an edge is reported by its path
 * in the tree. The walk covers the whole host, so the header and footer are measured along with
 * the page.
 */
using Game.Domain.DailyRewards;
using Game.UI.Tests.Support;
using Game.UI.Widgets.Common;
using Korvane.DropSystem;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests;

/// <summary>
/// Each page a route shows, laid out where the game lays it (with the header above and the close
/// footer below, in a 1280x720 window): nothing a player should see is drawn past the window's
/// edges. A popup taller than a landscape window loses its title off the top.
/// </summary>
public sealed class ScreenEdgeTests
{
    /// <summary>
    /// Tolerance in canvas units, used both for overshoot at the edges and as the size up to which
    /// a node is ignored.
    /// </summary>
    private const float Slack = 1f;

    public static TheoryData<string> Routes => new(
        "PushMasteryMenu", "PushInventoryMenu", "PushShopMenu", "PushStarRoadMenu", "PushStarRoadClaimDialogAndWait",
        "PushSubmenu", "PushDropCongratulationsMenu", "PushLocationFinished", "PushLocationChestAndWait", "PushCollectibleCard",
        "PushDailyRewards", "Alert");

    [Theory]
    [MemberData(nameof(Routes))]
    public void Every_page_stays_inside_the_window(string operation)
    {
        using var host = new PlayHost();
        var root = host.Ui.Root;
        var card = host.Domain.Get<Game.Domain.CollectibleCards.CollectibleCardsModel>().AllValues[0].Key;
        // The route's task is discarded because the verdict rests on the nodes on screen, not on
        // how the route ends.
        _ = operation switch
        {
            "PushMasteryMenu" => NavigatorRoutes.PushMasteryMenu(root),
            "PushInventoryMenu" => NavigatorRoutes.PushInventoryMenu(root),
            "PushShopMenu" => NavigatorRoutes.PushShopMenu(root),
            "PushStarRoadMenu" => NavigatorRoutes.PushStarRoadMenu(root),
            "PushStarRoadClaimDialogAndWait" => NavigatorRoutes.PushStarRoadClaimDialogAndWait(root, "shop"),
            "PushSubmenu" => NavigatorRoutes.PushSubmenu(root),
            "PushDropCongratulationsMenu" => NavigatorRoutes.PushDropCongratulationsMenu(root, Drop.LootBox("congratulations", "reward", [])),
            "PushLocationFinished" => NavigatorRoutes.PushLocationFinished(root),
            "PushLocationChestAndWait" => NavigatorRoutes.PushLocationChestAndWait(root, "wooden"),
            "PushCollectibleCard" => NavigatorRoutes.PushCollectibleCard(root, card),
            "PushDailyRewards" => DailyRewards(host),
            "Alert" => NavigatorRoutes.Alert(root, AlertDialogWidget.YesNo("QUIT_GAME")),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };
        // A page still moving into place could lie past an edge for a moment, so measuring waits
        // for these frames.
        host.Frames(60);

        // Rectangles and limits must share one unit, hence the canvas size and not the window's
        // pixels.
        var window = host.Ui.Tree.CanvasSize;
        var outside = host.Ui.FindAll(static n => n.ActiveInHierarchy && Drawn(n) && !Clipped(n))
            .Where(n => Past(n.ComputedRect, window.X, window.Y))
            .Select(static n => $"'{Path(n)}' at {n.ComputedRect}")
            .ToList();

        Assert.True(outside.Count == 0, $"drawn past the window's edge:\n{string.Join('\n', outside)}");
    }

    /// <summary>
    /// The daily must be activated before the push, since the route takes the key of the active
    /// one.
    /// </summary>
    private static Task DailyRewards(PlayHost host)
    {
        host.Domain.Execute(new ActivateDailyRewardsCommand(claimOnNextDay: false));
        Assert.True(host.Domain.Get<DailyRewardsModel>().TryGetActiveDaily(out var daily));
        return NavigatorRoutes.PushDailyRewards(host.Ui.Root, daily.Key, static () => { }, showCloseFooter: true).PopTask;
    }

    // A clear image draws nothing; a text or a coloured image is what a player reads.
    private static bool Drawn(ViewNode node) =>
        node.Get<TextComponent>() is { Text.Length: > 0 } || node.Get<ImageComponent>() is { } image && image.Color.A > 0.01f;

    // A clipping viewport scrolls what it holds into view.
    private static bool Clipped(ViewNode node)
    {
        // Starts at the parent, so a node with its own clip is still measured while its
        // descendants are exempt.
        for (var current = node.Parent; current is not null; current = current.Parent)
        {
            if (current.Get<ClipComponent>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Nodes no larger than the slack in either direction never count. With a width of 1280, a node
    /// at X 1000 that is 281 wide ends at 1281 and passes; at 282 it is past the edge. Y is held
    /// against zero and Top against the height, so both vertical edges are covered.
    /// </summary>
    private static bool Past(CanvasRect rect, float width, float height) =>
        rect.Width > Slack && rect.Height > Slack
        && (rect.X < -Slack || rect.Y < -Slack || rect.X + rect.Width > width + Slack || rect.Top > height + Slack);

    /// <summary>
    /// Names are gathered from the node up to the root and then reversed, so the path reads from
    /// the root down.
    /// </summary>
    private static string Path(ViewNode node)
    {
        var parts = new List<string>();
        for (var current = node; current is not null; current = current.Parent)
        {
            parts.Add(current.Name);
        }

        parts.Reverse();
        return string.Join('/', parts);
    }
}
