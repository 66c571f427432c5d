/*
 * Binds the header: stars, coins and the star goal are read from the state as variables, and two
 * events ask the state to open the star road or the shop.
 */
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views;

public interface IHeaderState
{
    int Stars { get; }

    int BeginStars { get; }

    int TargetStars { get; }

    int Coins { get; }

    bool ShowCoinsPlus { get; }

    void OpenStarRoad();

    void OpenShop();
}

public sealed class HeaderView(ViewNode node) : AutoView<IHeaderState>(node)
{
    /// <summary>
    /// If TargetStars is NoThreshold, has_target_stars becomes false although target_stars is still
    /// bound to that value; the asset has to check the flag first.
    /// </summary>
    protected override AutoViewVariableBinding[] Variables =>
    [
        this.Variable("coins", () => State.Coins, 1250),
        this.Variable("stars", () => State.Stars, 12),
        this.Variable("show_coins_plus", () => State.ShowCoinsPlus, true),
        this.Variable("begin_stars", () => State.BeginStars, 10),
        this.Variable("target_stars", () => State.TargetStars, 20),

        // Once every star lock is open there is no next goal: the target is not shown at all.
        this.Variable("has_target_stars", () => State.TargetStars != Game.Domain.StarLocks.StarLockModel.NoThreshold, true),
    ];

    protected override AutoViewEventBinding[] Events =>
    [
        this.Event("open_star_road", () => State.OpenStarRoad()),
        this.Event("open_shop", () => State.OpenShop()),
    ];
}
