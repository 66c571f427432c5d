using System.Numerics;
using Game.Domain.Currencies;
using Game.Domain.Locations;
using Game.Domain.Powers;
using Game.UI.Flows;
using Game.UI.Views.MasteryMenu;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MasteryMenu;

/// <summary>The mastery tab: the revealed powers over a list of biome sections with their minerals.</summary>
public sealed class MasteryMenuWidget : Widget
{
}

public sealed class MasteryMenuState : ViewStateWithChildren<MasteryMenuWidget>, IMasteryMenuState
{
    public const float PowersSpacing = 10f;
    public const float BiomesSpacing = 15f;

    [Inject] private BiomesModel biomes = null!;
    [Inject] private PowersModel powers = null!;
    [Inject] private World world = null!;
    private ChildState? powerGrid;
    private ChildState? biomeList;

    public override string View => UiConstants.Views.MasteryMenu.Screen;

    public State Powers => powerGrid!.State!;

    public State Biomes => biomeList!.State!;

    public void ShowInfo() => world.InitiateFlow(new ShowMasteryMenuInfoFlow());

    protected override void CreateChildren()
    {
        powerGrid = new ChildState(this, BuildPowers);
        biomeList = new ChildState(this, BuildBiomes);
    }

    private Column BuildPowers()
    {
        var entries = new List<Widget>();
        foreach (var power in powers.RevealedPowers)
        {
            entries.Add(new MasteryMenuPowerWidget(power.Key) { Key = new ValueKey<string>(power.Key) });
        }

        return CentredGrid.Of(new GridFlow { CrossAxisAlignment = CrossAxisAlignment.Center, CrossSpacing = PowersSpacing, MainSpacing = 0f, Children = entries });
    }

    private GridFlow BuildBiomes()
    {
        var ordered = biomes.AllBiomesOrdered;
        var sections = new List<Widget>(ordered.Count);

        // Unlocked biomes first, those with an upgrade ready ahead of the rest (a stable order keeps
        // definition order inside each group), then the locked ones in definition order.
        foreach (var biome in ordered.Where(static b => b.IsUnlocked).OrderBy(static b => b.HasAnyUpgradableUpgrade ? 0 : 1))
        {
            sections.Add(Section(biome.Key));
        }

        foreach (var biome in ordered.Where(static b => !b.IsUnlocked))
        {
            sections.Add(Section(biome.Key));
        }

        return new GridFlow
        {
            Scrolling = true,
            CrossAxisAlignment = CrossAxisAlignment.Center,
            MaxItemsPerLine = 1,
            CrossSpacing = 0f,
            MainSpacing = BiomesSpacing,
            StickyMode = StickyMode.Bottom,
            StickyKey = biomes.ClosestBiomeToUnlock is { } closest ? SectionKey(closest.Key) : null,
            Children = sections,
        };
    }

    /// <summary>The key of a biome's section in the list; the sticky entry is named by it.</summary>
    public static WidgetKey SectionKey(string biomeKey) => new ValueKey<string>(biomeKey);

    private static MasteryMenuBiomeWidget Section(string biomeKey) => new(biomeKey) { Key = SectionKey(biomeKey) };
}
