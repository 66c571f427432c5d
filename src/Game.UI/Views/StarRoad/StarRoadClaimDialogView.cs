/*
 * Passes the star lock's key from the state to the asset's star_lock_key variable and sends the
 * claim event back to Claim; the view decides nothing itself.
 */
using Korvane.Numerics;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Views.StarRoad;

public interface IStarRoadClaimDialogState
{
    string StarLockKey { get; }

    void Claim();
}

public sealed class StarRoadClaimDialogView(ViewNode node) : AutoView<IStarRoadClaimDialogState>(node)
{
    protected override AutoViewVariableBinding[] Variables => [this.Variable("star_lock_key", () => State.StarLockKey, "automove")];

    protected override AutoViewEventBinding[] Events => [this.Event("claim", () => State.Claim())];
}
