/*
 * Shows the mastery menu as a tree of views: the menu holds a powers panel and a biomes panel, a
 * biome holds a panel of minerals, and a mineral holds a panel for its button. Each view reads its
 * own state interface and passes the matching child state down in Render. Variables carry values
 * from state to asset, and events carry clicks back as method calls. Levels and the mineral's coin
 * reward are read once instead of being kept in step, so that the upgrade sequence decides when
 * the new numbers appear.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MasteryMenu;

public interface IMasteryMenuState
{
    State Powers { get; }

    State Biomes { get; }

    void ShowInfo();
}

/// <summary>
/// Cost and amount come as separate numbers for two currencies, so the asset can show both, for
/// example a cost of 150 beside an amount of 999.
/// </summary>
public interface IMasteryMenuPowerState
{
    string PowerKey { get; }

    int Level { get; }

    int LevelsToRankUp { get; }

    /// <summary>
    /// Worked out by the state; the view passes it on without checking it against the costs and
    /// amounts.
    /// </summary>
    bool CanUpgrade { get; }

    string PrimaryCurrencyKey { get; }

    int PrimaryCurrencyCost { get; }

    int PrimaryCurrencyAmount { get; }

    string SecondaryCurrencyKey { get; }

    int SecondaryCurrencyCost { get; }

    int SecondaryCurrencyAmount { get; }

    void Info();

    void Upgrade();
}

public interface IMasteryMenuBiomeState
{
    string BiomeKey { get; }

    bool IsUnlocked { get; }

    /// <summary>
    /// Independent of IsUnlocked as far as the view goes: both flags are passed on, and no
    /// combination is ruled out here.
    /// </summary>
    bool IsUpgradable { get; }

    int RequiredStars { get; }

    int CurrentStars { get; }

    int UnlockRewardEnergy { get; }

    int CurrentUpgradesCount { get; }

    int TotalUpgradesCount { get; }

    State Minerals { get; }

    void Fold();
}

public interface IMasteryMenuMineralState
{
    string MineralKey { get; }

    int Level { get; }

    int MaxLevel { get; }

    int CoinsReward { get; }

    /// <summary>
    /// Whichever state is given here sets the button shown; the mineral view has no branch of its
    /// own for upgradable, short of items or maxed.
    /// </summary>
    State Button { get; }

    /// <summary>Set by the view: fires the asset's "on_upgraded" event; null while no view is bound.</summary>
    Action? OnMineralUpgraded { set; }
}

public sealed class MasteryMenuView(ViewNode node, ViewPanel powers, ViewPanel biomes) : AutoView<IMasteryMenuState>(node)
{
    protected override AutoViewEventBinding[] Events => [this.Event("show_info", () => State.ShowInfo())];

    protected override void Render()
    {
        base.Render();
        // Both panels are unlinked: a widget replaced inside one does not render the whole menu
        // again.
        powers.Render(State.Powers, link: false);
        biomes.Render(State.Biomes, link: false);
    }
}

public sealed class MasteryMenuPowerView(ViewNode node) : AutoView<IMasteryMenuPowerState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("power_key", () => State.PowerKey, "mining"),
        // Read once: the upgrade sequence re-reads it when the new level is shown.
        this.Variable("level", () => State.Level, 12, AutoViewSyncMode.Once),
        this.Variable("levels_to_rank_up", () => State.LevelsToRankUp, 50),
        this.Variable("can_upgrade", () => State.CanUpgrade, true),
        this.Variable("primary_currency_key", () => State.PrimaryCurrencyKey, "mining_power"),
        this.Variable("primary_currency_cost", () => State.PrimaryCurrencyCost, 1),
        this.Variable("primary_currency_amount", () => State.PrimaryCurrencyAmount, 99),
        this.Variable("secondary_currency_key", () => State.SecondaryCurrencyKey, "coins"),
        this.Variable("secondary_currency_cost", () => State.SecondaryCurrencyCost, 150),
        this.Variable("secondary_currency_amount", () => State.SecondaryCurrencyAmount, 999),
    ];

    /// <summary>
    /// on_upgrade_click calls Upgrade without looking at CanUpgrade, so the state has to handle a
    /// click that comes while it is false.
    /// </summary>
    protected override AutoViewEventBinding[] Events =>
    [
        this.Event("on_info_click", () => State.Info()),
        this.Event("on_upgrade_click", () => State.Upgrade()),
    ];
}

/// <summary>
/// The star and upgrade counts are passed on as they are; progress such as 1 of 10 upgrades is left
/// for the asset to put together.
/// </summary>
public sealed class MasteryMenuBiomeView(ViewNode node, ViewPanel minerals) : AutoView<IMasteryMenuBiomeState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("biome_key", () => State.BiomeKey, "pine_grove"),
        this.Variable("is_unlocked", () => State.IsUnlocked, false),
        this.Variable("is_upgradable", () => State.IsUpgradable, false),
        this.Variable("required_stars", () => State.RequiredStars, 999),
        this.Variable("current_stars", () => State.CurrentStars, 1500),
        this.Variable("unlock_reward_energy", () => State.UnlockRewardEnergy, 99),
        this.Variable("current_upgrades_count", () => State.CurrentUpgradesCount, 1),
        this.Variable("total_upgrades_count", () => State.TotalUpgradesCount, 10),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("fold", () => State.Fold())];

    protected override void Render()
    {
        base.Render();
        // Render passes the current minerals state each time, so a replaced state is picked up at
        // the next Render.
        minerals.Render(State.Minerals, link: false);
    }
}

/// <summary>
/// After an upgrade, level and coins_reward keep their old values until they are read again, while
/// mineral_key and max_level use the default mode.
/// </summary>
public sealed class MasteryMenuMineralView(ViewNode node, ViewPanel buttonViewPanel) : AutoView<IMasteryMenuMineralState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("mineral_key", () => State.MineralKey, "wood"),
        // Read once: the upgrade sequence re-reads them when the new level is shown.
        this.Variable("level", () => State.Level, 1, AutoViewSyncMode.Once),
        this.Variable("max_level", () => State.MaxLevel, 99),
        this.Variable("coins_reward", () => State.CoinsReward, 10, AutoViewSyncMode.Once),
    ];

    /// <summary>
    /// Runs from state to asset: the state calls the action it was given to start the asset's
    /// on_upgraded event.
    /// </summary>
    protected override AutoViewEventBinding[] Events => [this.EventInvoker("on_upgraded", action => State.OnMineralUpgraded = action)];

    protected override void Render()
    {
        base.Render();
        buttonViewPanel.Render(State.Button, link: false);
    }
}
