using Game.Domain.StarLocks;
using Korvane;
using Korvane.GameProperties;
using Korvane.Platform.Reactive;

namespace Game.Domain.Joystick;

/// <summary>
/// The auto-move switch and the joystick's visibility. Neither is saved: auto-move starts off at every
/// launch, and the joystick is hidden while any user holds a hide request.
/// </summary>
public sealed class JoystickModel : Model
{
    private readonly StarLocksModel starLocks;
    private readonly GamePropertiesModel gameProperties;
    private readonly Computed<bool> isAutoMoveAvailable;
    private readonly Computed<bool> isAutoMoveUsed;
    private readonly Atom<bool> isAutoMoveActive = new(false);

    public JoystickModel(Lifetime lifetime, StarLocksModel starLocks, GamePropertiesModel gameProperties)
        : base(lifetime)
    {
        this.starLocks = starLocks;
        this.gameProperties = gameProperties;
        isAutoMoveAvailable = new Computed<bool>(lifetime, () => this.starLocks.IsAvailable(CoreConstants.Game.StarLocks.AUTO_MOVE));
        isAutoMoveUsed = new Computed<bool>(lifetime, () => this.gameProperties.Get(GameProperties.Booleans.AutoMoveUsed));
    }

    /// <summary>The auto-move feature's star lock is open.</summary>
    public bool IsAutoMoveAvailable => isAutoMoveAvailable.Value;

    /// <summary>Whether the hero walks on its own to the next target.</summary>
    public IReadable<bool> IsAutoMoveActive => isAutoMoveActive;

    /// <summary>Open requests to hide the joystick: raise by 1 while hiding it, lower by 1 when done.</summary>
    public Atom<int> InvisibilityUsers { get; } = new(0);

    public bool IsJoystickVisible => InvisibilityUsers.Value == 0;

    public bool IsAutoMoveUsed => isAutoMoveUsed.Value;

    /// <summary>Auto-move is on only when asked for and available.</summary>
    public void SetAutoMoveActive(bool active)
    {
        var value = active && IsAutoMoveAvailable;
        if (isAutoMoveActive.Value != value)
        {
            isAutoMoveActive.Value = value;
        }
    }
}
