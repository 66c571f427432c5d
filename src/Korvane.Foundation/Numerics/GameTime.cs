using System.Globalization;
using MessagePack;

namespace Korvane.Numerics;

/// <summary>
/// One instant of the game clock, in practice always UTC. Equality and ordering go by ticks alone,
/// so a time read back from a save (marked UTC) equals the one written (maybe unspecified).
/// </summary>
[MessagePackFormatter(typeof(GameTimeFormatter))]
public struct GameTime : IEquatable<GameTime>, IComparable<GameTime>
{
    /// <summary>The only text form definitions give a time in.</summary>
    public const string TextFormat = "yyyy-MM-dd HH:mm";

    // The instant is set directly: new GameTime { time = ... }.
    public DateTime time;

    /// <summary>Midnight of the same calendar day, same kind.</summary>
    public readonly GameTime Date => new() { time = time.Date };

    public readonly DateTime ToDateTime() => time;

    public readonly GameTime Add(TimeSpan span) => new() { time = time.Add(span) };

    /// <summary>
    /// Adds the seconds rounded to the nearest millisecond (halves away from zero). The rounding is
    /// done here because DateTime.AddSeconds keeps sub-millisecond fractions.
    /// </summary>
    public readonly GameTime AddSeconds(float seconds)
    {
        double value = seconds;
        if (double.IsNaN(value))
        {
            throw new ArgumentException("TimeSpan does not accept floating point Not-a-Number values.", nameof(seconds));
        }

        var milliseconds = (value * 1000) + (value >= 0 ? 0.5 : -0.5);
        if (milliseconds > TimeSpan.MaxValue.TotalMilliseconds || milliseconds < TimeSpan.MinValue.TotalMilliseconds)
        {
            throw new OverflowException("TimeSpan overflowed because the duration is too long.");
        }

        return Add(TimeSpan.FromTicks((long)milliseconds * TimeSpan.TicksPerMillisecond));
    }

    public static TimeSpan operator -(GameTime a, GameTime b) => new(a.time.Ticks - b.time.Ticks);

    public static bool operator <(GameTime a, GameTime b) => a.time.Ticks < b.time.Ticks;

    public static bool operator >(GameTime a, GameTime b) => a.time.Ticks > b.time.Ticks;

    public static bool operator <=(GameTime a, GameTime b) => a.time.Ticks <= b.time.Ticks;

    public static bool operator >=(GameTime a, GameTime b) => a.time.Ticks >= b.time.Ticks;

    public static bool operator ==(GameTime a, GameTime b) => a.time.Ticks == b.time.Ticks;

    public static bool operator !=(GameTime a, GameTime b) => a.time.Ticks != b.time.Ticks;

    public readonly bool Equals(GameTime other) => time.Ticks == other.time.Ticks;

    public override readonly bool Equals(object? obj) => obj is GameTime other && Equals(other);

    public readonly int CompareTo(GameTime other) => time.Ticks.CompareTo(other.time.Ticks);

    public override readonly int GetHashCode() => time.Ticks.GetHashCode();

    /// <summary>The platform's text of the instant in the current culture; not the form <see cref="TryParse"/> reads.</summary>
    public override readonly string ToString() => time.ToString(CultureInfo.CurrentCulture);

    /// <summary>Reads exactly "yyyy-MM-dd HH:mm" as a UTC instant; anything else gives false and tick 0.</summary>
    public static bool TryParse(string? text, out GameTime result)
    {
        if (text is { Length: 16 }
            && DateTime.TryParseExact(
                text,
                TextFormat,
                CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal,
                out var parsed))
        {
            result = new GameTime { time = parsed };
            return true;
        }

        result = default;
        return false;
    }
}
