/*
 * Shows one star lock by reading its state through named variables and passing the info event back
 * to Info. Two of the variables are derived here from the current level; the others pass through
 * unchanged.
 */
using System.Globalization;
using Korvane.Numerics;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.StarRoad;

public interface IStarRoadItemState
{
    string StarLockKey { get; }

    int RequiredStars { get; }

    bool IsMaxed { get; }

    int CurrentLevel { get; }

    bool InProgress { get; }

    BigDouble CurrentBoostValue { get; }

    void Info();
}

public sealed class StarRoadItemView(ViewNode node) : AutoView<IStarRoadItemState>(node)
{
    /// <summary>
    /// Level 0 gives is_unlocked false, and 1 or more gives true. The level itself goes out as text
    /// in the invariant culture, so it reads the same under any device culture.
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
