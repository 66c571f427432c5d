/*
 * Puts three star counts and the rewards on the star road's menu. The counts reach the asset as
 * variables, the rewards as a child state drawn into the slot's panel, and the close and show_info
 * events go back to the state.
 */
using Korvane.Numerics;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.StarRoad;

public interface IStarRoadMenuState
{
    /// <summary>
    /// The three counts go out raw: the view checks no order among them and computes no share.
    /// </summary>
    int PrevStars { get; }

    int NextStars { get; }

    int CurrentStars { get; }

    State Rewards { get; }

    void Close();

    void ShowInfo();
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
        unlockedRewards.Render(State.Rewards, link: false);
    }
}
