namespace Korvane.Platform.Input;

/// <summary>
/// The two movement axes, "Horizontal" (A/D and the side arrows) and "Vertical" (W/S and the up and down
/// arrows), as smoothed values in [−1, 1]: a held key moves its axis towards ±1 at <see cref="Sensitivity"/>
/// per second, a released axis falls back to 0 at <see cref="Gravity"/> per second, and pressing the opposite
/// way snaps through 0 at once. Updated once per frame after the input state is filled.
/// </summary>
public sealed class InputAxes
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    private float horizontal;
    private float vertical;
    private int rawHorizontal;
    private int rawVertical;

    public float Sensitivity { get; set; } = 3f;

    public float Gravity { get; set; } = 3f;

    /// <summary>
    /// Values that stand in for the keys while set (x "Horizontal", y "Vertical"): a test or a tool
    /// steers through the axes exactly as the keys would, frame by frame. Null gives the keys back.
    /// </summary>
    public System.Numerics.Vector2? Scripted { get; set; }

    /// <summary>The smoothed value of "Horizontal" or "Vertical", or the scripted one while set.</summary>
    public float GetAxis(string name) => name switch
    {
        Horizontal => Scripted?.X ?? horizontal,
        Vertical => Scripted?.Y ?? vertical,
        _ => throw new ArgumentException("Input axis '" + name + "' is not set up", nameof(name)),
    };

    /// <summary>−1, 0 or 1: what the keys say now, without smoothing.</summary>
    public int GetAxisRaw(string name) => name switch
    {
        Horizontal => rawHorizontal,
        Vertical => rawVertical,
        _ => throw new ArgumentException("Input axis '" + name + "' is not set up", nameof(name)),
    };

    public void Update(InputState input, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(input);
        rawHorizontal = Direction(input, InputKey.D, InputKey.Right, InputKey.A, InputKey.Left);
        rawVertical = Direction(input, InputKey.W, InputKey.Up, InputKey.S, InputKey.Down);
        horizontal = Ramp(horizontal, rawHorizontal, deltaTime);
        vertical = Ramp(vertical, rawVertical, deltaTime);
    }

    private static int Direction(InputState input, InputKey positive, InputKey positiveAlt, InputKey negative, InputKey negativeAlt)
    {
        var up = input.IsDown(positive) || input.IsDown(positiveAlt);
        var down = input.IsDown(negative) || input.IsDown(negativeAlt);
        return up == down ? 0 : up ? 1 : -1;
    }

    private float Ramp(float value, int target, float deltaTime)
    {
        if (target == 0)
        {
            var fall = Gravity * deltaTime;
            return MathF.Abs(value) <= fall ? 0 : value - (MathF.Sign(value) * fall);
        }

        // Turning round starts from 0 rather than crawling back through it.
        if (MathF.Sign(value) == -target)
        {
            value = 0;
        }

        return Math.Clamp(value + (target * Sensitivity * deltaTime), -1, 1);
    }
}
