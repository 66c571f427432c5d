/*
 * Shows one biome of the mastery menu: its key, star counts, unlock flags and upgrade counts go to
 * the asset as variables, and its minerals are rendered in a nested panel. The asset's fold event
 * comes back as a call to Fold on the state.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.MasteryMenu;

public interface IMasteryMenuBiomeState
{
    string BiomeKey { get; }

    /// <summary>
    /// Comes from the state as it is; the view does not work it out from CurrentStars and
    /// RequiredStars.
    /// </summary>
    bool IsUnlocked { get; }

    bool IsUpgradable { get; }

    int RequiredStars { get; }

    int CurrentStars { get; }

    int UnlockRewardEnergy { get; }

    int CurrentUpgradesCount { get; }

    int TotalUpgradesCount { get; }

    State Minerals { get; }

    void Fold();
}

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
        // Not linked, so a new minerals widget does not render this view again.
        minerals.Render(State.Minerals, link: false);
    }
}
