/*
 * Checks that names used by the UI lead to real content, partly by running screens and partly by
 * reading assets. The route theory starts a host, pushes one page, runs frames and then reads view
 * addresses off the built tree. The other tests reflect over types or search the raw text of view
 * files with regular expressions. Address checks share the static set of catalogued addresses,
 * while sprite checks ask GameContent for the file. Assembly scans start from the assembly that
 * holds NavigatorRoutes, so a type moved out of it is no longer covered.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Game.Domain.DailyRewards;
using Game.UI.Tests.Support;
using Game.UI.Widgets.Common;
using Korvane.DropSystem;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests;

/// <summary>
/// Everything a screen names resolves in the game's content: each route's page is built by a
/// state of the screen-state scan and shows a view asset of the catalogue, every address of
/// <see cref="UiConstants"/> is a catalogued view asset, and every sprite a view asset or a text
/// names has its file.
/// </summary>
public sealed partial class ScreenAddressTests
{
    /// <summary>
    /// Filled once for the class from the entries labelled "UI". Comparison is ordinal, so an
    /// address that differs only in case counts as absent.
    /// </summary>
    private static readonly HashSet<string> Catalogued = GameContent.Catalogue.Where(static e => e.Labels.Contains("UI")).Select(static e => e.Address).ToHashSet(StringComparer.Ordinal);

    /// <summary>Every route of the route table with arguments the default content holds.</summary>
    public static TheoryData<string> Routes => new(
        "NewRootMainMenu", "PushMasteryMenu", "PushInventoryMenu", "PushShopMenu", "PushStarRoadMenu", "PushStarRoadClaimDialogAndWait",
        "PushSubmenu", "PushDropCongratulationsMenu", "PushLocationFinished", "PushLocationChestAndWait", "PushCollectibleCard",
        "NewCollectibleCard", "PushDailyRewards", "Alert");

    /// <summary>
    /// A new route needs both a name in Routes and an arm in the switch; a name without an arm
    /// throws before anything is checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_route_builds_its_page_from_scanned_states_over_catalogued_views(string operation)
    {
        using var host = new PlayHost();
        var root = host.Ui.Root;
        var card = host.Domain.Get<Game.Domain.CollectibleCards.CollectibleCardsModel>().AllValues[0].Key;
        // Taken before the push, so the later count check measures what the route added and not
        // what the host started with.
        var before = root.Count;
        var pushed = operation switch
        {
            "NewRootMainMenu" => NavigatorRoutes.NewRootMainMenu(root),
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
            "NewCollectibleCard" => NavigatorRoutes.NewCollectibleCard(root, card),
            "PushDailyRewards" => DailyRewards(host),
            "Alert" => NavigatorRoutes.Alert(root, AlertDialogWidget.YesNo("QUIT_GAME")),
            _ => throw new ArgumentOutOfRangeException(nameof(operation)),
        };
        // The tree is read only after these frames, which give the pushed page time to be built.
        host.Frames(30);

        // Only a fault fails here, not an unfinished task: a route that waits for its page to
        // close is still pending while that page is open.
        Assert.False(pushed.IsFaulted, pushed.Exception?.ToString());
        // The main menu route has to leave just one page, whatever was there before; the others
        // must leave at least one more than before. With 2 pages at the start, a push needs 3.
        Assert.True(root.Count >= (operation == "NewRootMainMenu" ? 1 : before + 1), "the page was not left on the navigator");
        // Addresses come from the states in the live tree, so pages under the new one are checked
        // too. The emptiness check matters because the check over all views would have nothing to
        // test on an empty list.
        var views = host.Ui.FindAll(static n => n.State is IViewState).Select(static n => ((IViewState)n.State!).View).Distinct().ToList();
        Assert.NotEmpty(views);
        Assert.All(views, view => Assert.True(Catalogued.Contains(view), $"'{view}' is no view asset of the catalogue"));
    }

    /// <summary>
    /// The command has to run first: the route needs the key of an active daily, which is then read
    /// back from the model. PopTask gives the switch a plain task like its other arms.
    /// </summary>
    private static Task DailyRewards(PlayHost host)
    {
        host.Domain.Execute(new ActivateDailyRewardsCommand(claimOnNextDay: false));
        Assert.True(host.Domain.Get<DailyRewardsModel>().TryGetActiveDaily(out var daily));
        return NavigatorRoutes.PushDailyRewards(host.Ui.Root, daily.Key, static () => { }, showCloseFooter: true).PopTask;
    }

    /// <summary>
    /// Concrete widgets are left after removing stateful, single-child and multi-child ones; each
    /// of these must be registered with the host's state provider. A new widget class joins the
    /// check without being listed.
    /// </summary>
    [Fact]
    public void Every_game_widget_without_a_state_of_its_own_has_one_in_the_scan()
    {
        using var host = new PlayHost();
        var provider = host.Ui.Tree.Provider;
        var widgets = typeof(NavigatorRoutes).Assembly.GetTypes()
            .Where(static t => t is { IsClass: true, IsAbstract: false } && typeof(Widget).IsAssignableFrom(t) && !typeof(StatefulWidget).IsAssignableFrom(t) && !typeof(SingleChildWidget).IsAssignableFrom(t) && !typeof(MultiChildWidget).IsAssignableFrom(t));
        Assert.All(widgets, w => Assert.True(provider.IsRegistered(w), $"no state for {w.FullName}"));
    }

    /// <summary>
    /// Addresses are gathered by reflection through the nested groups, so a new constant is covered
    /// as soon as it is added. An empty result fails, which guards against the reflection finding
    /// nothing.
    /// </summary>
    [Fact]
    public void Every_address_of_the_view_constants_is_a_catalogued_view_asset()
    {
        var addresses = Strings(typeof(UiConstants.Views)).ToList();
        Assert.NotEmpty(addresses);
        Assert.All(addresses, a => Assert.True(Catalogued.Contains(a), $"'{a}' is no view asset of the catalogue"));
    }

    [Fact]
    public void Every_sprite_a_view_asset_or_a_text_names_has_its_file()
    {
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        // Records a sprite without a file together with the place that names it. Names under
        // "kit/" are let through without one.
        void Need(string sprite, string where)
        {
            if (!GameContent.SpriteExists(sprite) && !sprite.StartsWith("kit/", StringComparison.Ordinal))
            {
                missing.Add($"{where}: {sprite}");
            }
        }

        foreach (var entry in GameContent.Catalogue.Where(static e => e.File.EndsWith(".view.json", StringComparison.Ordinal)))
        {
            var text = File.ReadAllText(Path.Combine(GameContent.Folder, entry.File));
            foreach (Match m in SpriteField().Matches(text))
            {
                // A sprite made from a currency's key names one sprite per currency of the content.
                foreach (var sprite in Expand(m.Groups[1].Value))
                {
                    Need(sprite, entry.File);
                }
            }

            // Inline tags carry the name without its folder, so "icons/" is put in front: a tag
            // naming "coin" is looked up as "icons/coin".
            foreach (Match m in SpriteTag().Matches(text))
            {
                Need("icons/" + m.Groups[1].Value, entry.File);
            }
        }

        // Only string constants are read, private ones included, straight from metadata and
        // without running static initialisers. Text built at run time or held in a static readonly
        // field is not seen.
        var constants = typeof(NavigatorRoutes).Assembly.GetTypes()
            .SelectMany(static t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(static f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(static f => (string)f.GetRawConstantValue()!);
        foreach (var constant in constants)
        {
            foreach (Match m in SpriteTag().Matches(constant))
            {
                Need("icons/" + m.Groups[1].Value, "code");
            }
        }

        // Gaps are collected first and reported together; the sorted set lists a repeated pair of
        // place and sprite once.
        Assert.True(missing.Count == 0, "missing sprites:\n" + string.Join('\n', missing));
    }

    [Fact]
    public void No_screen_shows_a_wait_as_raw_seconds()
    {
        // Waits reach the texts as "time_" variables, in hours and minutes; seconds are for conditions.
        var raw = GameContent.Catalogue.Where(static e => e.File.EndsWith(".view.json", StringComparison.Ordinal))
            .SelectMany(static e => TextBinding().Matches(File.ReadAllText(Path.Combine(GameContent.Folder, e.File)))
                .Where(static m => RawSeconds().IsMatch(m.Groups[1].Value))
                .Select(m => e.File + ": " + m.Groups[1].Value))
            .ToList();
        Assert.Empty(raw);
    }

    /// <summary>
    /// Captures the value of a "text" property from the raw JSON, with any spacing after the colon.
    /// </summary>
    [GeneratedRegex("\"text\":\\s*\"([^\"]*)\"")]
    private static partial Regex TextBinding();

    /// <summary>
    /// Matches a variable starting with "seconds_" right after "{" or "|", with or without "big:".
    /// So "{seconds_left}" and "{big:seconds_left}" match, while "{time_left}" does not.
    /// </summary>
    [GeneratedRegex("[{|](big:)?seconds_")]
    private static partial Regex RawSeconds();

    /// <summary>
    /// Turns a sprite name into the names to look up. Without a brace it is returned as is;
    /// "icons/{currency_key}" gives one name per currency key, keeping the text on both sides. Any
    /// other variable gives no names, so such a sprite is not checked. Only the first placeholder
    /// is replaced, and an opening brace needs a closing one after it.
    /// </summary>
    private static IEnumerable<string> Expand(string sprite)
    {
        var open = sprite.IndexOf('{', StringComparison.Ordinal);
        if (open < 0)
        {
            return [sprite];
        }

        var close = sprite.IndexOf('}', open);
        var variable = sprite[(open + 1)..close];
        return variable.EndsWith("currency_key", StringComparison.Ordinal)
            ? GameContent.CurrencyKeys.Select(k => sprite[..open] + k + sprite[(close + 1)..])
            : [];
    }

    /// <summary>The addresses of a group of the view constants and of the groups inside it: constants and properties alike.</summary>
    private static IEnumerable<string> Strings(Type type)
    {
        // Constants count as static fields, so this loop yields them too; null is passed because a
        // static member has no instance.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(static f => f.FieldType == typeof(string)))
        {
            yield return (string)field.GetValue(null)!;
        }

        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Static).Where(static p => p.PropertyType == typeof(string)))
        {
            yield return (string)property.GetValue(null)!;
        }

        // Recursion reaches groups at any depth, but only public nested types are returned by this
        // call.
        foreach (var nested in type.GetNestedTypes().SelectMany(Strings))
        {
            yield return nested;
        }
    }

    /// <summary>
    /// Needs at least one character between the quotes, so an empty sprite value is skipped.
    /// </summary>
    [GeneratedRegex("\"sprite\":\\s*\"([^\"]+)\"")]
    private static partial Regex SpriteField();

    /// <summary>
    /// The backslash and the quote are both optional, so one pattern serves quotes escaped in raw
    /// JSON, plain quotes in constants and unquoted names.
    /// </summary>
    [GeneratedRegex("<sprite name=\\\\?\"?([A-Za-z0-9_/]+)")]
    private static partial Regex SpriteTag();
}
