using Game.Domain.Currencies;
using Game.Domain.Locations;
using Game.Domain.TimedEvents;
using Game.UI.Flows;
using Game.UI.Views.Advertisement;
using Game.UI.Views.MainMenu;
using Game.UI.Widgets.Locations;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.MainMenu;

/// <summary>The next biome to unlock, with the stars it takes; a tap explains how to unlock it.</summary>
public sealed class MainMenuBiomePreviewWidget : Widget
{
    public MainMenuBiomePreviewWidget(string biomeKey)
    {
        BiomeKey = biomeKey ?? throw new ArgumentNullException(nameof(biomeKey));
    }

    public string BiomeKey { get; }
}

public sealed class MainMenuBiomePreviewState : ViewStateWithChildren<MainMenuBiomePreviewWidget>, IMainMenuBiomePreviewState
{
    [Inject] private BiomesModel biomes = null!;
    [Inject] private CurrenciesModel currencies = null!;
    [Inject] private World world = null!;
    private Computed<BiomeModel>? biome;
    private ChildState? biomeCard;

    public override string View => UiConstants.Views.MainMenu.BiomePreview;

    public BiomeModel Biome => biome!.Value;

    public State BiomeCard => biomeCard!.State!;

    public string BiomeKey => Biome.Key;

    /// <summary>Stars still flying to the header are not counted yet, so this rises with the header's counter.</summary>
    public int CurrentStars => currencies.Stars.AmountWithDelayedVisualization;

    public int RequiredStars => Biome.RequiredStars;

    public override void InitState() => biome = new Computed<BiomeModel>(Lifetime, () => biomes.Get(Widget.BiomeKey));

    public void Info() => world.InitiateFlow(new ShowBiomeUnlockAlertFlow(Biome.Key));

    // The card always shows the biome as won: the lock and its stars are this card's to tell.
    protected override void CreateChildren() => biomeCard = new ChildState(this, () => new BiomeCardWidget(Biome.Key) { ForceShowAsUnlocked = true });

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());
}
