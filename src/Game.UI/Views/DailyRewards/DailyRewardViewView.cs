/*
 * Shows one day of the daily rewards: name and flags become variables, the claim event calls
 * Claim, and Render draws the nested Content state into the content panel.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.DailyRewards;

public interface IDailyRewardDayState
{
    string DayName { get; }

    bool IsClaimed { get; }

    bool CanClaim { get; }

    State Content { get; }

    void Claim();
}

/// <summary>One day of the daily rewards; its reward tiles show in the <c>content</c> slot.</summary>
public sealed class DailyRewardViewView(ViewNode node, ViewPanel content) : AutoView<IDailyRewardDayState>(node)
{
    /// <summary>
    /// CanClaim and IsClaimed are bound independently, so the state must keep the pair consistent;
    /// the view derives neither from the other.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("key", () => State.DayName, "day_1"),
        this.Variable("can_claim", () => State.CanClaim, false),
        this.Variable("is_claimed", () => State.IsClaimed, false),
    ];

    protected override AutoViewEventBinding[] Events => [this.Event("claim", () => State.Claim())];

    protected override void Render()
    {
        base.Render();
        content.Render(State.Content, link: false);
    }
}
