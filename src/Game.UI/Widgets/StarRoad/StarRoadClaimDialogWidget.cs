using Game.Domain.StarLocks;
using Game.UI.Views.StarRoad;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;

namespace Game.UI.Widgets.StarRoad;

/// <summary>The dialog of a star lock's reached level; a claim press closes it and the caller claims.</summary>
public sealed class StarRoadClaimDialogWidget : Widget
{
    public StarRoadClaimDialogWidget(string starLockKey)
    {
        StarLockKey = starLockKey ?? throw new ArgumentNullException(nameof(starLockKey));
    }

    public string StarLockKey { get; }

    /// <summary>Set by the route to pop the dialog.</summary>
    public Action? OnClaim { get; set; }
}

public sealed class StarRoadClaimDialogState : ViewState<StarRoadClaimDialogWidget>, IStarRoadClaimDialogState
{
    [Inject] private StarLocksModel starLocks = null!;
    private Computed<StarLockModel>? entry;

    public override string View => UiConstants.Views.StarRoad.ClaimDialog;

    public StarLockModel Entry => entry!.Value;

    public string StarLockKey => Entry.Key;

    public override void InitState() => entry = new Computed<StarLockModel>(Lifetime, () => starLocks.Get(Widget.StarLockKey));

    public void Claim() => Widget.OnClaim?.Invoke();
}
