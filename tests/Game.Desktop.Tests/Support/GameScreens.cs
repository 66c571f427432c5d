using Game.UI;
using Game.UI.Widgets.Common;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.Desktop.Tests.Support;

/// <summary>
/// The game's screens as its flows push them on the root navigator over the main menu, by a short
/// name each, for what is measured per screen: a screen is opened, left to settle and then looked
/// at frame after frame. "main_menu" pushes nothing.
/// </summary>
public static class GameScreens
{
    public const string MainMenu = "main_menu";

    private static readonly Dictionary<string, Action<NavigatorState>> Openers = new(StringComparer.Ordinal)
    {
        [MainMenu] = static _ => { },
        ["mastery"] = static root => _ = NavigatorRoutes.PushMasteryMenu(root),
        ["inventory"] = static root => _ = NavigatorRoutes.PushInventoryMenu(root),
        ["shop"] = static root => _ = NavigatorRoutes.PushShopMenu(root),
        ["star_road"] = static root => _ = NavigatorRoutes.PushStarRoadMenu(root),
        ["star_road_claim"] = static root => _ = NavigatorRoutes.PushStarRoadClaimDialogAndWait(root, "automove"),
        ["submenu"] = static root => _ = NavigatorRoutes.PushSubmenu(root),
        ["location_finished"] = static root => _ = NavigatorRoutes.PushLocationFinished(root),
        ["location_chest"] = static root => _ = NavigatorRoutes.PushLocationChestAndWait(root, "wooden"),
        ["collectible_card"] = static root => _ = NavigatorRoutes.PushCollectibleCard(root, "white_knight"),
        ["new_collectible_card"] = static root => _ = NavigatorRoutes.NewCollectibleCard(root, "white_knight"),
        ["daily_rewards"] = static root => OpenDailyRewards(root),
        ["alert"] = static root => _ = NavigatorRoutes.Alert(root, AlertDialogWidget.YesNo("QUIT_GAME")),
    };

    /// <summary>Every screen's short name, the main menu first.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Openers.Keys];

    /// <summary>Opens the screen of <paramref name="name"/> over the main menu and steps until its transition is over.</summary>
    public static void Open(GameSession game, string name)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (!Openers.TryGetValue(name, out var open))
        {
            throw new ArgumentException("No screen '" + name + "'; the screens are " + string.Join(", ", Names), nameof(name));
        }

        var root = game.Boot.RootNavigatorKey.CurrentState ?? throw new InvalidOperationException("The root navigator is not up");
        var before = root.Count;
        open(root);
        game.Tick(90);
        if (name != MainMenu && root.Count <= before)
        {
            throw new InvalidOperationException("The screen '" + name + "' did not open; routes: " + string.Join(", ", game.Routes));
        }
    }

    private static void OpenDailyRewards(NavigatorState root)
    {
        World.Default.Execute(new Game.Domain.DailyRewards.ActivateDailyRewardsCommand(claimOnNextDay: false));
        if (World.Default.Get<Game.Domain.DailyRewards.DailyRewardsModel>().TryGetActiveDaily(out var daily))
        {
            _ = NavigatorRoutes.PushDailyRewards(root, daily.Key, static () => { }, showCloseFooter: true);
        }
    }
}
