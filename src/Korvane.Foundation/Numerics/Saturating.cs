namespace Korvane.Numerics;

/// <summary>
/// Counters of the saved game (sessions, days, play time, totals, levels) are 32-bit values that a
/// long life of the save can drive to the end of their range; there they stay, rather than wrap
/// around to a negative count that every reader would take for a fresh or broken save.
/// </summary>
public static class Saturating
{
    /// <summary>The sum held at the ends of the int range.</summary>
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
