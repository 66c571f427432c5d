using System.Numerics;

namespace Korvane.Platform.Input;

public enum FingerState
{
    None = 0,
    Down = 1,
    Pressed = 2,
    Up = 3,
}

/// <summary>
/// Tells whether a touch is on a screen element that takes touches. The screen layer answers by finger: a
/// finger that went down on an element stays on it until it lifts, wherever it moves.
/// </summary>
public interface IUiHitTest
{
    bool IsPointerOverUi(int fingerId, Vector2 screenPoint);
}

/// <summary>
/// Follows one finger among the screen's touches: the <see cref="touchNum"/>-th touch that is not on a screen
/// element and not ending, counted in index order; once followed, that finger is reported wherever it goes,
/// over screen elements too, until it lifts.
/// </summary>
public sealed class FingerInput
{
    // Kept under the names screen code reads.
    /// <summary>Which of the eligible touches to follow; 0 = the first.</summary>
    public int touchNum;

    /// <summary>The finger being followed, if any.</summary>
    public int? fingerId;

    private readonly InputState input;
    private readonly IUiHitTest? ui;

    public FingerInput(InputState input, int touchNum = 0, IUiHitTest? ui = null)
    {
        this.input = input ?? throw new ArgumentNullException(nameof(input));
        this.touchNum = touchNum;
        this.ui = ui;
    }

    public FingerState GetFingerState(out Vector3 position)
    {
        var counter = 0;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (fingerId == touch.FingerId)
            {
                return Handle(touch, out position);
            }

            if ((ui != null && ui.IsPointerOverUi(touch.FingerId, new Vector2(touch.X, touch.Y))) || touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }

            if (counter != touchNum)
            {
                counter++;
                continue;
            }

            fingerId = touch.FingerId;
            return Handle(touch, out position);
        }

        fingerId = null;
        position = Vector3.Zero;
        return FingerState.None;
    }

    private FingerState Handle(Touch touch, out Vector3 position)
    {
        position = new Vector3(touch.X, touch.Y, 0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                return FingerState.Down;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                return FingerState.Pressed;
            case TouchPhase.Ended:
                fingerId = null;
                return FingerState.Up;
            default:
                fingerId = null;
                return FingerState.None;
        }
    }
}
