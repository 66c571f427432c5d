using Game.UI;
using Game.UI.Widgets.CollectibleCards;
using Game.UI.Widgets.DailyRewards;
using Game.UI.Widgets.Drops;
using Game.UI.Widgets.LocationBlacksmith;
using Game.UI.Widgets.StarRoad;
using Game.UI.Widgets.Locations;
using Game.Domain.DailyRewards;
using Korvane;
using Game.UI.Widgets.MainMenu;
using Korvane.DropSystem;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.Desktop;

/// <summary>
/// Widgets that show a game screen with the default content for review (<c>--screen address</c>):
/// the screen's own widget over the running game's models, in place of the bare asset.
/// </summary>
public static class ScreenSamples
{
    private static readonly Dictionary<string, Func<Widget>> Samples = new(StringComparer.Ordinal)
    {
        [UiConstants.Views.CollectibleCards.CollectibleCardPreview] = () => new CollectibleCardPreviewWidget("white_knight") { DamageVisible = false },
        [UiConstants.Views.CollectibleCards.CollectibleCard] = () => new CollectibleCardWidget("white_knight"),
        [UiConstants.Views.CollectibleCards.NewCollectibleCard] = () => new NewCollectiblesCardWidget("white_thief"),
        [UiConstants.Views.Drops.CongratulationsScreen] = () => new DropScreenWidget(SampleLootBox(), UiConstants.Views.Drops.CongratulationsScreen),
        [UiConstants.Views.Drops.CurrencyDropMedium] = () => new DropWidget(Drop.Int("currency", "coins", 250), DropWidgetSize.Medium),
        [UiConstants.Views.Drops.CollectibleCardPreview] = () => new DropCollectibleCardPreviewWidget("white_knight", 2),
        [UiConstants.Views.Location.Finished] = () => new LocationFinishedWidget(),
        [UiConstants.Views.Biome.Card] = () => new BiomeCardWidget("desert"),
        [UiConstants.Views.LocationBlacksmith.Screen] = () => new LocationBlacksmithScreenWidget(),
        [UiConstants.Views.LocationBlacksmith.Recipe] = () => new LocationBlacksmithRecipeWidget("common", "white_knight"),
        [UiConstants.Views.MainMenu.EnergyBar] = () => new MainMenuEnergyBarWidget(),
        ["ui/DailyRewards/Daily Rewards Basic"] = ActiveDailyRewards,
        [UiConstants.Views.StarRoad.Screen] = () => new StarRoadMenuWidget(),
        [UiConstants.Views.StarRoad.ClaimDialog] = () => new StarRoadClaimDialogWidget("automove"),
    };

    /// <summary>The sample widget of <paramref name="address"/>, or null when the asset is shown bare.</summary>
    public static Widget? Find(string address) => Samples.TryGetValue(address, out var sample) ? sample() : null;

    // The window of the active set. A fresh game has none yet: the domain is configured as the start-up flow
    // does (the review runs no start-up flow), then a set is chosen as the daily check would.
    private static DailyRewardsWidget ActiveDailyRewards()
    {
        var daily = World.Default.Get<DailyRewardsModel>();
        if (!daily.TryGetActiveDaily(out var active))
        {
            Game.Domain.Startup.DomainStartup.Configure(new WorldCommands());
            World.Default.Execute(new ActivateDailyRewardsCommand(claimOnNextDay: false));
            daily.TryGetActiveDaily(out active);
        }

        return new DailyRewardsWidget(active!.Key);
    }

    private static Drop SampleLootBox() => Drop.LootBox("congratulations", "daily_reward",
    [
        Drop.Int("currency", "coins", 250),
        Drop.Int("currency", "gems", 5),
        Drop.Int("mineral", "stone", 12),
        Drop.Int("broken_card", "white_knight", 1),
        Drop.Int("collectible_card", "white_thief", 2),
        Drop.Int("biome", "desert", 1),
    ]);

    private sealed class WorldCommands : Game.Domain.Startup.IStartupCommandRunner
    {
        public void Execute<TCommand>(TCommand command)
            where TCommand : struct, ICommand => World.Default.Execute(command);
    }
}
