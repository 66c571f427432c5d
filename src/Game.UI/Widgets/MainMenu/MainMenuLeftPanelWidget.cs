using Game.Domain;
using Game.Domain.Locations;
using Game.Domain.Notifiers;
using Game.Domain.Powers;
using Game.Domain.StarLocks;
using Game.UI.Flows;
using Game.UI.Widgets.WorldUi;
using Game.UI.Views.MainMenu;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MainMenu;

/// <summary>The left column: the next biome's preview and the shop button.</summary>
public sealed class MainMenuLeftPanelWidget : StatefulWidget
{
}

/// <summary>
/// One column of up to two slots, rebuilt whenever a value read here changes, so the shop button
/// appears the moment the shop unlocks and the biome preview moves on as each biome is won.
/// </summary>
public sealed class MainMenuLeftPanelState : BuilderState<MainMenuLeftPanelWidget>
{
    [Inject] private BiomesModel biomes = null!;
    [Inject] private StarLocksModel starLocks = null!;

    public override Widget Build() => new GridFlow
    {
        MaxItemsPerLine = 1,
        CrossSpacing = 0,
        MainSpacing = 10,
        Children =
        [
            biomes.ClosestBiomeToUnlock is { } next ? new MainMenuBiomePreviewWidget(next.Key) { Key = new ValueKey<string>(next.Key) } : new Empty(),
            starLocks.Get(CoreConstants.Game.StarLocks.SHOP).IsUnlocked ? new MainMenuShopButtonWidget() : new Empty(),
        ],
    };
}
