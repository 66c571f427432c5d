/*
 * Checks the repository's language tables from two sides: that the tables are complete against
 * their key table, and that the keys in use have a text. The keys in use are gathered by
 * reflection over constants, from the game definitions and from the instantiated view assets.
 * CodeKeys, NamedThings and AssetKeys feed one theory that runs per language, and a separate fact
 * searches the same assets for words written straight into them. Definitions and assets are loaded
 * lazily into static fields, so the test cases share them and must only read them.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Game.Domain;
using Game.Domain.UserData.DailyRewards;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Game.UI.Widgets.Common;
using Game.UI.Widgets.StarRoad;
using Korvane.Boot;
using Korvane.Localization;
using Korvane.Modules.Notifications;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests;

/// <summary>
/// Every text a player can meet has a text in every language of the content: the keys the code
/// names, the names of the definitions' things, and the labels and name lookups of every view
/// asset. A view asset writes no words of its own; its labels are keys.
/// </summary>
public sealed partial class LocalizationCoverageTests
{
    private static readonly Lazy<GameDef> Def = new(() => GameDef.FromCache(TextCache.DefaultContent()));

    // The prefixes under which assets look names up, with the keys of the things that are named.
    private static readonly Lazy<Dictionary<string, string[]>> NamedThings = new(() =>
    {
        // A prefix an asset uses but this map lacks makes AssetKeys throw, so a new kind of named
        // thing needs its entry here first.
        var def = Def.Value;
        // The longest day template decides how many day names must exist: with templates of 5 and
        // 7 days this is 7, and the indexes 0 to 6 are named below. Max throws if there are no
        // daily rewards at all.
        var days = def.DailyRewards.Items.Max(d => d.uiDayTemplate.Count);
        return new Dictionary<string, string[]>(StringComparer.Ordinal)
        {
            [GameLocalization.MineralNamePrefix] = def.Minerals.Items.Select(m => m.key).ToArray(),
            [GameLocalization.BiomeNamePrefix] = def.Biomes.Items.Select(b => b.key).ToArray(),
            [GameLocalization.StarLockNamePrefix] = def.StarLocks.Items.Select(s => s.key).ToArray(),
            ["CURRENCY_NAME_"] = def.Currencies.Items.Select(c => c.key).ToArray(),
            ["CARD_NAME_"] = def.CollectibleCards.Items.Select(c => c.key).ToArray(),
            ["POWER_NAME_"] = def.Powers.Items.Select(p => p.key).ToArray(),
            ["TIMED_EVENT_NAME_"] = def.TimedEvents.Items.Select(e => e.key).ToArray(),
            ["TUTORIAL_TEXT_"] = def.Tutorial.Items.Select(t => t.key).ToArray(),
            ["DAY_NAME_"] = Enumerable.Range(0, days).Select(DailyRewardsData.GetDayNameByIndex).ToArray(),
            ["LOOT_BOX_NAME_"] = Constants(typeof(CoreConstants.LootBoxKey)).ToArray(),
            ["STAR_ROAD_HEADER_"] = [StarRoadHeaderWidget.Unlocked, StarRoadHeaderWidget.Locked],
            ["SHOP_CATEGORY_"] = def.ShopCurrencyItems.Items.Select(i => i.category).Distinct().ToArray(),
            ["INVENTORY_CATEGORY_"] = Constants(typeof(Game.UI.Widgets.InventoryMenu.InventoryCategories)).ToArray(),
            ["INVENTORY_EMPTY_"] = Constants(typeof(Game.UI.Widgets.InventoryMenu.InventoryCategories)).ToArray(),
            ["INVENTORY_EMPTY_HINT_"] = Constants(typeof(Game.UI.Widgets.InventoryMenu.InventoryCategories)).ToArray(),
            ["INVENTORY_SORTING_"] = Enum.GetNames<Game.Domain.Models.Current.InventoryCardsSorting>(),
            ["BROKEN_CARD_MODE_"] = [Game.UI.Widgets.CollectibleCards.BrokenCardWidgetState.AddMax, Game.UI.Widgets.CollectibleCards.BrokenCardWidgetState.AddOne],
        };
    });

    /// <summary>
    /// Instantiating the assets is done once, on first use; the language cases and the word check
    /// then walk the same instances.
    /// </summary>
    private static readonly Lazy<List<ViewAssetInstance>> Assets = new(() =>
    {
        var loader = new ViewAssetLoader(address =>
        {
            var file = Path.Combine(RepositoryContent.Folder, ViewAssetLoader.FileFor(address));
            // The loader is told of an absent file by null instead of by an exception from the
            // read.
            return File.Exists(file) ? File.ReadAllText(file) : null;
        });
        // An address is the path relative to the content folder, with forward slashes and without
        // the suffix, so "ui\Shop\Screen" plus the suffix becomes "ui/Shop/Screen". The slashes
        // must be replaced before the sample folders are filtered out, because those prefixes are
        // written with forward slashes. Ordinal sorting keeps the order of reported problems the
        // same on different file systems.
        return Directory.EnumerateFiles(RepositoryContent.Folder, "*" + ViewAssetLoader.FileSuffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(RepositoryContent.Folder, f).Replace('\\', '/')[..^ViewAssetLoader.FileSuffix.Length])
            .Where(a => !a.StartsWith("samples/", StringComparison.Ordinal) && !a.StartsWith("ui/Samples/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(loader.Instantiate)
            .ToList();
    });

    /// <summary>
    /// One theory case per language, so a failure names the language it belongs to.
    /// </summary>
    public static TheoryData<string> Languages => new(RepositoryLocalization.Languages);

    /// <summary>
    /// IsLiteral keeps const fields and drops static readonly ones, whose value is not in the
    /// metadata. Constants inherited from a base class are not returned, since FlattenHierarchy is
    /// not asked for.
    /// </summary>
    private static IEnumerable<string> Constants(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!);

    /// <summary>The keys the code looks up by itself: message boxes by their suffixes, the fixed keys of its screens and services.</summary>
    private static IEnumerable<string> CodeKeys()
    {
        // The field name is the contract here: a public string constant whose name ends in
        // "Suffix", on a type of this assembly, is taken for a message box. Adding one therefore
        // demands a title and a message in the tables of the tested languages.
        var suffixes = typeof(NavigatorRoutes).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name.EndsWith("Suffix", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!);
        foreach (var suffix in suffixes)
        {
            yield return AlertDialogWidget.TitlePrefix + suffix;
            yield return AlertDialogWidget.MessagePrefix + suffix;
        }

        foreach (var button in new[] { AlertDialogWidget.OkBtn, AlertDialogWidget.CancelBtn, AlertDialogWidget.ContinueBtn, AlertDialogWidget.YesBtn, AlertDialogWidget.NoBtn })
        {
            yield return button.Text;
        }

        yield return MasteryInventoryTabsState.MasteryTitleKey;
        yield return MasteryInventoryTabsState.InventoryTitleKey;
        yield return BootLoader.UnhandledErrorKey;
        yield return BootLoader.UnhandledErrorQuitKey;
        // The type of the field is not filtered here, so a public constant ending in "Key" that is
        // not a string would fail at the cast below.
        foreach (var key in typeof(Korvane.Modules.UserData.UserDataNotices).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.Name.EndsWith("Key", StringComparison.Ordinal)))
        {
            yield return (string)key.GetRawConstantValue()!;
        }

        // Notifications that share a channel yield the same channel keys again; the test drops the
        // repeats with Distinct.
        foreach (var notification in Def.Value.GameNotifications.Items)
        {
            yield return GameNotificationsLocalizationProvider.TitlePrefix + notification.key;
            yield return GameNotificationsLocalizationProvider.BodyPrefix + notification.key;
            yield return GameNotificationsLocalizationProvider.ChannelNamePrefix + notification.channel;
            yield return GameNotificationsLocalizationProvider.ChannelDescriptionPrefix + notification.channel;
        }
    }

    /// <summary>
    /// Pairs a key with the asset file and node that need it, so that a missing text can be traced
    /// to its place.
    /// </summary>
    private static IEnumerable<(string Where, string Key)> AssetKeys()
    {
        foreach (var instance in Assets.Value)
        {
            foreach (var (node, behaviour, _) in instance.Behaviours)
            {
                if (behaviour is not ILocalizedAssetBinding localized)
                {
                    continue;
                }

                foreach (var key in localized.FixedKeys)
                {
                    yield return (instance.File + " '" + node.Path + "'", key);
                }

                foreach (var prefix in localized.KeyPrefixes)
                {
                    // The prefix must match an entry exactly, so "INVENTORY_EMPTY_" and
                    // "INVENTORY_EMPTY_HINT_" are looked up apart. Throwing on an unknown prefix
                    // keeps its names from going unchecked.
                    var named = NamedThings.Value.TryGetValue(prefix, out var keys) ? keys : throw new InvalidOperationException(instance.File + " '" + node.Path + "' looks names up under '" + prefix + "', which names nothing known");
                    foreach (var key in named)
                    {
                        yield return (instance.File + " '" + node.Path + "'", prefix + key);
                    }
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_of_every_page_has_a_text_in_the_language(string language)
    {
        // In a key table the values are the keys themselves, and the text of a key stands at the
        // same index in the language's table of that page. The check for emptiness keeps the test
        // from passing with nothing compared.
        var keyTables = RepositoryLocalization.Tables.Values.Where(t => t.Lang == LocalizationService.KeyLanguage).ToList();
        Assert.NotEmpty(keyTables);
        var missing = new List<string>();
        foreach (var keys in keyTables)
        {
            // SingleOrDefault also throws when two tables claim the same page and language.
            var table = RepositoryLocalization.Tables.Values.SingleOrDefault(t => t.Page == keys.Page && t.Lang == language);
            if (table is null)
            {
                missing.Add("page '" + keys.Page + "' has no " + language + " table");
                continue;
            }

            // Equal counts must be proven before the next line indexes one list by the other: a
            // shorter table would run out of range.
            Assert.True(table.Values.Count == keys.Values.Count, table.Name + " has " + table.Values.Count + " texts for " + keys.Values.Count + " keys");
            // An empty text at index 2 is reported as the page and the key at index 2.
            missing.AddRange(keys.Values.Where((k, i) => string.IsNullOrEmpty(table.Values[i])).Select(k => keys.Page + ": " + k));
        }

        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_key_the_code_the_definitions_and_the_view_assets_use_has_a_text_in_the_language(string language)
    {
        var used = CodeKeys().Select(k => ("code", k))
            .Concat(NamedThings.Value.SelectMany(p => p.Value.Select(k => ("definitions", p.Key + k))))
            .Concat(AssetKeys());
        // Only a null counts as missing here; an empty text in a table is found by the page test.
        // The source is part of the line, so one missing key used by two nodes is listed twice.
        var missing = used.Where(u => RepositoryLocalization.TextIn(language, u.Item2) is null).Select(u => u.Item1 + ": " + u.Item2).Distinct().ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void No_view_asset_writes_a_word_of_its_own_or_a_key_as_it_stands_on_screen()
    {
        // Findings are collected over the whole content and asserted once, so a single run lists
        // them together.
        var words = new List<string>();
        foreach (var instance in Assets.Value)
        {
            var bound = instance.Behaviours.Where(b => b.Behaviour is TextTemplateBinding or LocalizedLabelBinding).Select(b => b.Node).ToHashSet();
            foreach (var node in instance.Root.DescendantsAndSelf())
            {
                // A text a binding writes over is only the editor's preview.
                if (node.Get<TextComponent>() is { } text && !bound.Contains(node) && Word().IsMatch(text.Text))
                {
                    words.Add(instance.File + " '" + node.Path + "': \"" + text.Text + "\"");
                }
            }

            foreach (var (node, behaviour, _) in instance.Behaviours)
            {
                // Placeholders are cut out before looking for words: "{count} / {max}" leaves " /
                // " and passes, "Level {n}" leaves "Level " and fails. Nothing is put in their
                // place, so "x{n}y" becomes "xy" and counts as a word.
                if (behaviour is TextTemplateBinding template && Word().IsMatch(Placeholder().Replace(template.Template, string.Empty)))
                {
                    words.Add(instance.File + " '" + node.Path + "': template \"" + template.Template + "\"");
                }

                // A variable that holds the key of a thing is shown through its name, never as it stands.
                if (behaviour is TextTemplateBinding shown && RawKey().Match(shown.Template) is { Success: true } raw)
                {
                    words.Add(instance.File + " '" + node.Path + "': shows the key " + raw.Value + " as it stands");
                }
            }
        }

        Assert.Empty(words);
    }

    // Two letters in a row make a word; a lone "x" before a number, an "i" on an info button or an "X" on a close button do not.
    [GeneratedRegex(@"\p{L}{2,}")]
    private static partial Regex Word();

    /// <summary>
    /// Runs from an opening brace to the first closing one.
    /// </summary>
    [GeneratedRegex(@"\{[^}]*\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Finds a lower-case variable whose name ends in "key" or "currency", with or without a part
    /// after "|": "{card_key}" and "{currency|x}" match, "{key_count}" does not. A placeholder that
    /// starts with loc:, txt: or big: is let through.
    /// </summary>
    [GeneratedRegex(@"\{(?!loc:|txt:|big:)[a-z_]*(key|currency)(\|[^}]*)?\}")]
    private static partial Regex RawKey();
}
