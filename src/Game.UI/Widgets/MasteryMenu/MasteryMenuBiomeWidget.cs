using System.Numerics;
using Game.Domain.Currencies;
using Game.Domain.Locations;
using Game.UI.Flows;
using Game.UI.Views.MasteryMenu;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MasteryMenu;

/// <summary>One biome's section: a header that folds, over the biome card and its mineral rows.</summary>
public sealed class MasteryMenuBiomeWidget : Widget
{
    public MasteryMenuBiomeWidget(string biomeKey)
    {
        BiomeKey = biomeKey ?? throw new ArgumentNullException(nameof(biomeKey));
    }

    public string BiomeKey { get; }
}

public sealed class MasteryMenuBiomeState : ViewStateWithChildren<MasteryMenuBiomeWidget>, IMasteryMenuBiomeState
{
    public const float FoldDuration = 0.2f;
    private const float MineralRowSpacing = 10f;

    [Inject] private BiomesModel biomes = null!;
    [Inject] private Game.Domain.Minerals.MineralsModel minerals = null!;
    [Inject] private CurrenciesModel currencies = null!;
    [Inject] private World world = null!;
    private ChildState? mineralBlock;

    public override string View => UiConstants.Views.MasteryMenu.Biome;

    public BiomeModel Biome => biomes.Get(Widget.BiomeKey);

    public string BiomeKey => Biome.Key;

    public bool IsUnlocked => Biome.IsUnlocked;

    public bool IsUpgradable => Biome.HasAnyUpgradableUpgrade;

    public int RequiredStars => Biome.RequiredStars;

    public int CurrentStars => currencies.Stars.AmountWithDelayedVisualization;

    public int UnlockRewardEnergy => Biome.UnlockRewardEnergy;

    public int CurrentUpgradesCount => Biome.CurrentMineralUpgrades;

    public int TotalUpgradesCount => Biome.TotalMineralUpgrades;

    public State Minerals => mineralBlock!.State!;

    protected override ViewNode CreateNode()
    {
        var node = base.CreateNode();
        node.Layout = new SectionLayout(this);
        return node;
    }

    public override void InitState()
    {
        // Folding many sections at once renders many of them in one frame; that is expected here.
        Context.Tree?.Diagnostic.Exclude(typeof(MasteryMenuBiomeState));
    }

    public void Fold()
    {
        var biome = Biome;
        if (biome.IsUnlocked)
        {
            biome.SetExpandedInMasteryMenu(!biome.ExpandedInMasteryMenu);
        }
        else
        {
            world.InitiateFlow(new ShowBiomeUnlockAlertFlow(biome.Key));
        }
    }

    protected override void CreateChildren() => mineralBlock = new ChildState(this, BuildMinerals);

    private AnimatedCrossFade BuildMinerals()
    {
        var key = Widget.BiomeKey;
        var rows = new List<Widget>();
        foreach (var mineral in minerals.AllMinerals)
        {
            if (mineral.Biome == key)
            {
                rows.Add(new MasteryMenuMineralWidget(mineral.Key) { Key = new ValueKey<string>(mineral.Key) });
            }
        }

        var block = new Row
        {
            MainAxisSize = MainAxisSize.Max,
            MainAxisAlignment = MainAxisAlignment.Center,
            Children =
            [
                new Locations.BiomeCardWidget(key),
                new Column { MainAxisSize = MainAxisSize.Min, Spacing = MineralRowSpacing, Children = rows },
            ],
        };
        return new AnimatedCrossFade(new Empty(), block)
        {
            Duration = FoldDuration,
            CrossFadeState = Biome.ExpandedInMasteryMenu ? CrossFadeState.ShowSecond : CrossFadeState.ShowFirst,
        };
    }

    /// <summary>The height the mineral block takes now: none folded, all of it unfolded, in between while the fold plays.</summary>
    private float MineralBlockHeight(Vector2 available)
    {
        if (mineralBlock?.Current is not AnimatedCrossFadeState fade || fade.Node.Children.Count < 2)
        {
            return 0f;
        }

        var progress = fade.Progress;
        return progress <= 0f ? 0f : progress * LayoutPass.Measure(fade.Node.Children[1], available).Y;
    }

    /// <summary>
    /// The section is its header (the view asset's root, at its own size) with the mineral block's
    /// panel under it; a folded section is as tall as its header.
    /// </summary>
    private sealed class SectionLayout(MasteryMenuBiomeState owner) : NodeLayout
    {
        public override Vector2 Measure(ViewNode node, Vector2 available)
        {
            var header = Header(node, available);
            return header with { Y = header.Y + owner.MineralBlockHeight(available with { X = header.X }) };
        }

        public override void Arrange(ViewNode node, Vector2 size)
        {
            if (node.Children.Count == 0)
            {
                return;
            }

            var root = node.Children[0];
            var header = Header(node, size);
            root.Rect.PlaceTopLeft((size.X - header.X) * 0.5f, 0f, header);

            // The panel the block shows in sits right under the header, as wide, as tall as the block is now.
            if (owner.mineralBlock?.Current?.Node.Parent is { } panel && ReferenceEquals(panel.Parent, root))
            {
                panel.Rect.PlaceTopLeft(0f, header.Y, header with { Y = Math.Max(0f, size.Y - header.Y) });
            }
        }

        private static Vector2 Header(ViewNode node, Vector2 available) =>
            node.Children.Count == 0 ? Vector2.Zero : LayoutPass.Measure(node.Children[0], available);
    }
}
