/*
 * Shows one mineral's row by looking the model up from the widget's key on each read, so level,
 * maximum and coins come straight from MineralsModel. CreateChildren sets up the button child,
 * whose builder picks one of three button widgets from the model's state. InitState separately
 * listens for upgrade events and passes them to the view through OnMineralUpgraded.
 */
using Game.Domain.Events;
using Game.Domain.Minerals;
using Game.UI.Views.MasteryMenu;
using Game.UI.Widgets.MasteryMenu.MineralButtons;
using Korvane.UI;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.MasteryMenu;

/// <summary>One mineral's row in its biome section: level against maximum, coins per deposit, and its button.</summary>
public sealed class MasteryMenuMineralWidget : Widget
{
    public MasteryMenuMineralWidget(string mineralKey)
    {
        MineralKey = mineralKey ?? throw new ArgumentNullException(nameof(mineralKey));
    }

    public string MineralKey { get; }
}

public sealed class MasteryMenuMineralState : ViewStateWithChildren<MasteryMenuMineralWidget>, IMasteryMenuMineralState
{
    [Inject] private MineralsModel minerals = null!;
    [Inject] private Event<MineralUpgradedEventData> mineralUpgraded = null!;
    private ChildState? button;

    public override string View => UiConstants.Views.MasteryMenu.Mineral;

    public MineralModel Mineral => minerals.Get(Widget.MineralKey);

    public string MineralKey => Mineral.Key;

    public int Level => Mineral.Level;

    public int MaxLevel => Mineral.MaxLevel;

    public int CoinsReward => Mineral.Coins;

    /// <summary>
    /// Readable only once CreateChildren has assigned the child.
    /// </summary>
    public State Button => button!.State!;

    /// <summary>Fires the row asset's "on_upgraded"; the view sets it while bound.</summary>
    public Action? OnMineralUpgraded { get; set; }

    protected override ViewNode CreateNode() => ViewSizedLayout.On(base.CreateNode());

    public override void InitState()
    {
        var key = Widget.MineralKey;
        // The filter compares the event's mineral key with this row's, so an upgrade of another
        // mineral does not fire here; with no callback set, the event is ignored.
        mineralUpgraded.SubscribeEach(Lifetime, e => e.mineralKey == key, _ => OnMineralUpgraded?.Invoke());
    }

    protected override void CreateChildren() => button = new ChildState(this, BuildButton);

    private Widget BuildButton()
    {
        var mineral = Mineral;
        var key = mineral.Key;
        // The maximum is tested first, so a maxed mineral gets the maxed button however many
        // perfect items it holds.
        if (mineral.IsMaxed)
        {
            return new MasteryMenuMineralMaxedButtonWidget(key);
        }

        return mineral.HasEnoughPerfectItemsToUpgrade
            ? new MasteryMenuMineralUpgradeButtonWidget(key)
            : new MasteryMenuMineralNotEnoughPerfectItemsButtonWidget(key);
    }
}
