using System.Globalization;
using Korvane.GameProperties;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;

namespace Korvane.Modules.Time;

/// <summary>
/// The game clock over the device's UTC time. The cheat offset is a computed value of the two
/// offset properties, so it is worked out again only when one of them changes.
/// </summary>
/// <remarks>
/// The offsets are saved values, so a broken one would otherwise break every read of the time at
/// every start: an offset that is not finite or lies beyond <see cref="MaxOffsetDays"/> counts as
/// 0 and is reported once per change.
/// </remarks>
public sealed class TimeService : ITimeService, ILifetimeScope
{
    /// <summary>The largest offset magnitude taken, per property, in days (about a century).</summary>
    public const double MaxOffsetDays = 36525;

    private readonly GamePropertiesModel gameProperties;
    private readonly TimeProvider clock;
    private Computed<TimeSpan>? cheatOffset;

    public TimeService(Lifetime lifetime, GamePropertiesModel gameProperties)
        : this(lifetime, gameProperties, TimeProvider.System)
    {
    }

    internal TimeService(Lifetime lifetime, GamePropertiesModel gameProperties, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(gameProperties);
        ArgumentNullException.ThrowIfNull(clock);
        Lifetime = lifetime;
        this.gameProperties = gameProperties;
        this.clock = clock;
    }

    public Lifetime Lifetime { get; }

    public GameTime Now
    {
        get
        {
            Ticker.TickEveryFrame();
            return new GameTime { time = clock.GetUtcNow().UtcDateTime + CheatOffset };
        }
    }

    /// <summary>The offset added to the device time; fails once the service's lifetime has ended.</summary>
    public TimeSpan CheatOffset => (cheatOffset ??= new Computed<TimeSpan>(Lifetime, ComputeCheatOffset)).Value;

    public bool InPast(GameTime time) => time < Now;

    public bool InFuture(GameTime time) => time > Now;

    private TimeSpan ComputeCheatOffset()
    {
        var hours = Checked(TimeGameProperties.HoursOffset, gameProperties.Get(TimeGameProperties.HoursOffset), MaxOffsetDays * 24);
        var days = Checked(TimeGameProperties.DaysOffset, gameProperties.Get(TimeGameProperties.DaysOffset), MaxOffsetDays);
        return TimeSpan.FromHours(hours) + TimeSpan.FromDays(days);
    }

    private static double Checked(FloatGamePropertyName name, float value, double limit)
    {
        if (float.IsFinite(value) && Math.Abs(value) <= limit)
        {
            return value;
        }

        Log.Error("Game property '" + name.Name + "' holds the clock offset " + value.ToString(CultureInfo.InvariantCulture)
            + ", which is not finite or beyond " + limit.ToString(CultureInfo.InvariantCulture) + "; 0 is used instead");
        return 0;
    }
}
