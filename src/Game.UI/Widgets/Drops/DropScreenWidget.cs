using Game.UI.Views.Drops;
using Game.UI.Widgets.Locations;
using Korvane.DropSystem;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Drops;

/// <summary>The congratulations screen over a loot box: pages of unlocked biomes, reward tiles and card faces.</summary>
public sealed class DropScreenWidget : Widget
{
    public DropScreenWidget(Drop lootBox, string view)
    {
        LootBox = lootBox;
        View = view ?? throw new ArgumentNullException(nameof(view));
    }

    public Drop LootBox { get; }

    /// <summary>The screen's template; the route gives the congratulations screen.</summary>
    public string View { get; }

    public Action? OnClaim { get; init; }
}

/// <summary>
/// Lines of the reward page: up to eight tiles sit in a fixed pattern of short lines (one tile on
/// top, wider lines below), more tiles go four to a line.
/// </summary>
public static class DropGridLayout
{
    // Row n holds, for each of n tiles, whether that tile starts a new line; row 0 is empty.
    private static readonly bool[][] NewLineTable = BuildTable();

    /// <summary>The line rule for the grid: true when the tile at <paramref name="index"/> starts a new line.</summary>
    public static readonly LineBreakRule Rule = NewLineBefore;

    /// <summary>The share of the screen's height the congratulations asset gives its pages.</summary>
    public const float PagesShareOfHeight = 0.6f;

    // Heights of the Small, Medium and Large drop tiles in their assets.
    private static readonly (DropWidgetSize Size, float Height)[] TileHeights =
    [
        (DropWidgetSize.Large, 375f),
        (DropWidgetSize.Medium, 275f),
        (DropWidgetSize.Small, 187f),
    ];

    /// <summary>
    /// Large tiles for fewer than six drops, medium ones otherwise; smaller still while the lines would
    /// run out of the pages on a short (landscape) screen, where the last line's names went under the
    /// Claim button. Without a known screen height the count alone decides.
    /// </summary>
    public static DropWidgetSize FittingSize(int count, float? canvasHeight)
    {
        var size = count < 6 ? DropWidgetSize.Large : DropWidgetSize.Medium;
        if (canvasHeight is not { } height || count <= 0)
        {
            return size;
        }

        var lines = LineCount(count);
        var box = height * PagesShareOfHeight;
        foreach (var (candidate, tileHeight) in TileHeights)
        {
            if (candidate > size)
            {
                continue;
            }

            size = candidate;
            if (lines * tileHeight <= box)
            {
                break;
            }
        }

        return size;
    }

    public static int LineCount(int count)
    {
        var lines = 0;
        var inLine = 0;
        for (var i = 0; i < count; i++)
        {
            if (i == 0 || NewLineBefore(i, inLine, count))
            {
                lines++;
                inLine = 0;
            }

            inLine++;
        }

        return lines;
    }

    public static bool NewLineBefore(int index, int indexInLine, int count)
    {
        if (count < NewLineTable.Length)
        {
            return NewLineTable[count][index];
        }

        return indexInLine >= 4;
    }

    private static bool[][] BuildTable()
    {
        const bool K = false;
        const bool N = true;
        return
        [
            [],
            [K],
            [K, N],
            [K, N, K],
            [K, N, K, N],
            [K, N, K, N, K],
            [K, N, K, K, N, K],
            [K, K, N, K, K, N, K],
            [K, K, N, K, K, N, K, K],
        ];
    }
}

public sealed class DropScreenState : ViewStateWithChildren<DropScreenWidget>, IDropScreenState
{
    public const int DropsPerPage = 16;

    private Computed<IReadOnlyList<Drop>>? allInnerDrops;
    private Computed<IReadOnlyList<Drop>>? visibleDrops;
    private Computed<IReadOnlyList<Drop>>? cardInnerDrops;
    private Computed<IReadOnlyList<Drop>>? biomeInnerDrops;
    private Computed<int>? visibleDropPages;
    private ChildState? drops;
    private TabController? tabs;

    public override string View => Widget.View;

    public string DropType => Widget.LootBox.GetItemType();

    public string DropKey => Widget.LootBox.ItemKey;

    public State Drops => drops!.State!;

    public IReadOnlyList<Drop> AllInnerDrops => allInnerDrops!.Value;

    public IReadOnlyList<Drop> VisibleDrops => visibleDrops!.Value;

    public IReadOnlyList<Drop> CardInnerDrops => cardInnerDrops!.Value;

    public IReadOnlyList<Drop> BiomeInnerDrops => biomeInnerDrops!.Value;

    public int VisibleDropPages => visibleDropPages!.Value;

    /// <summary>Pages on the screen: none for an empty box.</summary>
    public int TabCount { get; private set; }

    /// <summary>The page shown; null while there is no page.</summary>
    public TabController? Tabs => TabCount > 0 ? tabs : null;

    public override void InitState()
    {
        allInnerDrops = new Computed<IReadOnlyList<Drop>>(Lifetime, () => DropUtils.GetAllDrops(Widget.LootBox));
        visibleDrops = new Computed<IReadOnlyList<Drop>>(Lifetime, () => AllInnerDrops.Where(d => !d.ItemTypeIs("biome")).ToList());
        cardInnerDrops = new Computed<IReadOnlyList<Drop>>(Lifetime, () => AllInnerDrops.Where(d => d.ItemTypeIs("broken_card") || d.ItemTypeIs("collectible_card")).ToList());
        biomeInnerDrops = new Computed<IReadOnlyList<Drop>>(Lifetime, () => AllInnerDrops.Where(d => d.ItemTypeIs("biome")).ToList());
        visibleDropPages = new Computed<int>(Lifetime, () => (VisibleDrops.Count + DropsPerPage - 1) / DropsPerPage);

        TabCount = VisibleDropPages + (BiomeInnerDrops.Count > 0 ? 1 : 0) + (CardInnerDrops.Count > 0 ? 1 : 0);
    }

    protected override void CreateChildren()
    {
        // The controller needs a page; an empty box has none and closes on the first claim.
        tabs = new TabController(Math.Max(1, TabCount), Lifetime, 0, 0.2f, Context.Tree?.Ticker);
        drops = new ChildState(this, BuildPages);
    }

    public void Claim()
    {
        var controller = tabs!;
        if (controller.IsAnimating)
        {
            return;
        }

        if (controller.Index < TabCount - 1)
        {
            _ = controller.AnimateTo(controller.Index + 1);
            return;
        }

        Widget.OnClaim?.Invoke();
    }

    private PagedTabs BuildPages()
    {
        var pages = new List<Widget>();
        if (BiomeInnerDrops.Count > 0)
        {
            pages.Add(CentredGrid.Of(new GridFlow
            {
                MaxItemsPerLine = 4,
                Children = BiomeInnerDrops.Select(d => (Widget)new BiomeCardWidget(d.ItemKey) { ForceShowAsUnlocked = true }).ToList(),
            }));
        }

        var visible = VisibleDrops;
        var size = DropGridLayout.FittingSize(Math.Min(visible.Count, DropsPerPage), Context.Tree?.CanvasSize.Y);
        for (var page = 0; page < VisibleDropPages; page++)
        {
            pages.Add(CentredGrid.Of(new GridFlow
            {
                LineBreak = DropGridLayout.Rule,
                Children = visible.Skip(page * DropsPerPage).Take(DropsPerPage).Select(d => (Widget)new DropWidget(d, size)).ToList(),
            }));
        }

        if (CardInnerDrops.Count > 0)
        {
            pages.Add(CentredGrid.Of(new GridFlow
            {
                MaxItemsPerLine = 4,
                Children = CardInnerDrops.Select(d => (Widget)new DropCollectibleCardPreviewWidget(d.ItemKey, d.IntAmount)).ToList(),
            }));
        }

        return new PagedTabs(tabs!) { Children = pages };
    }

}
