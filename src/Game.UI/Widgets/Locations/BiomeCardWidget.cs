using Game.Domain.Locations;
using Game.UI.Views.Locations;
using Korvane.UI;
using Korvane;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.Locations;

/// <summary>One biome's card: its lock state and the stars it needs.</summary>
public sealed class BiomeCardWidget : Widget
{
    public BiomeCardWidget(string biomeKey)
    {
        BiomeKey = biomeKey ?? throw new ArgumentNullException(nameof(biomeKey));
    }

    public string BiomeKey { get; }

    /// <summary>Shows the biome as unlocked whatever is saved (a biome just won, before it is granted).</summary>
    public bool ForceShowAsUnlocked { get; init; }
}

public sealed class BiomeCardState : ViewState<BiomeCardWidget>, IBiomeCardState
{
    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    [Inject] private BiomesModel biomes = null!;
    private Computed<BiomeModel>? biome;

    public override string View => UiConstants.Views.Biome.Card;

    public BiomeModel Biome => biome!.Value;

    public string BiomeKey => Biome.Key;

    public bool IsUnlocked => Biome.IsUnlocked || Widget.ForceShowAsUnlocked;

    public int RequiredStars => Biome.RequiredStars;

    public override void InitState() => biome = new Computed<BiomeModel>(Lifetime, () => biomes.Get(Widget.BiomeKey));
}
