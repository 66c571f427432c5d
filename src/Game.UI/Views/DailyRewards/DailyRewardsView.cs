/*
 * Binds the daily rewards window: the state's countdown, key and claim flag become variables, the
 * claim event goes back to the state, and Render fills the content panel from Content.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.DailyRewards;

public interface IDailyRewardsState
{
    string DailyRewardsKey { get; }

    State Content { get; }

    int SecondsToNext { get; }

    bool CanClaim { get; }

    void Claim();
}

/// <summary>The daily rewards window; its day cells show in the <c>content</c> slot.</summary>
public sealed class DailyRewardsView(ViewNode node, ViewPanel content) : AutoView<IDailyRewardsState>(node)
{
    /// <summary>
    /// Kept for the view's lifetime, so the time_to_next getter reuses one formatter.
    /// </summary>
    private readonly Game.UI.Text.DurationText nextIn = new();

    /// <summary>
    /// SecondsToNext feeds three variables: at 1 hide_timer is false, at 0 or below it is true.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("time_to_next", () => nextIn.Text(State.SecondsToNext), "16h 30m"),
        this.Variable("window_key", () => State.DailyRewardsKey, "basic"),
        this.Variable("seconds_to_next", () => State.SecondsToNext, 0),
        this.Variable("hide_timer", () => State.SecondsToNext <= 0, false),
        this.Variable("can_claim", () => State.CanClaim, true),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("claim", () => State.Claim())];

    protected override void Render()
    {
        base.Render();
        content.Render(State.Content, link: false);
    }
}
