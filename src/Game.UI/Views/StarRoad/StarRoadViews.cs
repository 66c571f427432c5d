/*
 * Holds the star road's views with the state interfaces they read: the menu, its header, the star
 * lock item and the claim dialog. Each view only translates, giving the state's values to the
 * asset under string names and turning the asset's events into calls on the state. The menu also
 * draws the Rewards state into its panel, so the rewards have a state of their own instead of
 * passing through the menu's variables.
 */
using System.Globalization;
using Korvane.Numerics;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.StarRoad;

public interface IStarRoadMenuState
{
    int PrevStars { get; }

    int NextStars { get; }

    int CurrentStars { get; }

    /// <summary>
    /// Drawn by the panel in Render, so it is not among the menu's variables.
    /// </summary>
    State Rewards { get; }

    void Close();

    void ShowInfo();
}

public interface IStarRoadHeaderState
{
    string HeaderStatus { get; }

    /// <summary>
    /// Supplied by the state, whereas the item view works out its own unlocked flag from the level.
    /// </summary>
    bool IsUnlocked { get; }
}

public interface IStarRoadItemState
{
    string StarLockKey { get; }

    int RequiredStars { get; }

    bool IsMaxed { get; }

    /// <summary>
    /// Also decides whether the lock counts as unlocked, so a locked one must report 0 or less.
    /// </summary>
    int CurrentLevel { get; }

    bool InProgress { get; }

    BigDouble CurrentBoostValue { get; }

    void Info();
}

public interface IStarRoadClaimDialogState
{
    string StarLockKey { get; }

    void Claim();
}

/// <summary>The star road: the progress in stars, and every star lock in the <c>unlockedRewards</c> slot.</summary>
public sealed class StarRoadMenuView(ViewNode node, ViewPanel unlockedRewards) : AutoView<IStarRoadMenuState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("prev_stars", () => State.PrevStars, 10),
        this.Variable("next_stars", () => State.NextStars, 100),
        this.Variable("current_stars", () => State.CurrentStars, 80),
    ];

    protected override AutoViewEventBinding[] Events =>
    [
        this.Event("close", () => State.Close()),
        this.Event("show_info", () => State.ShowInfo()),
    ];

    protected override void Render()
    {
        base.Render();
        // Runs on each render and reads Rewards anew, so the panel is given the state's present
        // child.
        unlockedRewards.Render(State.Rewards, link: false);
    }
}

public sealed class StarRoadHeaderView(ViewNode node) : AutoView<IStarRoadHeaderState>(node)
{
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("header_status", () => State.HeaderStatus, "unlocked"),
        this.Variable("is_unlocked", () => State.IsUnlocked, false),
    ];
}

public sealed class StarRoadItemView(ViewNode node) : AutoView<IStarRoadItemState>(node)
{
    /// <summary>
    /// The variables is_unlocked and star_lock_current_level share one source: level 0 gives false
    /// and "0", level 3 gives true and "3". The maxed and in-progress flags come from the state and
    /// are not checked against the level.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("star_lock_key", () => State.StarLockKey, "automove"),
        this.Variable("required_stars", () => State.RequiredStars, 99),
        this.Variable("is_unlocked", () => State.CurrentLevel > 0, false),
        this.Variable("is_maxed", () => State.IsMaxed, false),
        this.Variable("star_lock_current_level", () => State.CurrentLevel.ToString(CultureInfo.InvariantCulture), "1"),
        this.Variable("in_progress", () => State.InProgress, false),
        this.Variable("current_boost_value", () => State.CurrentBoostValue, BigDouble.Create(99, 0)),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("info", () => State.Info())];
}

public sealed class StarRoadClaimDialogView(ViewNode node) : AutoView<IStarRoadClaimDialogState>(node)
{
    /// <summary>
    /// Only the key is shown here, so what a claim brings has to be found from that key.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables => [this.Variable("star_lock_key", () => State.StarLockKey, "automove")];

    protected override AutoViewEventBinding[] Events => [this.Event("claim", () => State.Claim())];
}
