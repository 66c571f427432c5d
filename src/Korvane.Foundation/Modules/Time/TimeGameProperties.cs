using Korvane.GameProperties;

namespace Korvane.Modules.Time;

/// <summary>The clock's cheat offsets; saved, so a shifted clock stays shifted until set back to 0.</summary>
public static class TimeGameProperties
{
    public static readonly FloatGamePropertyName HoursOffset = new("time_hours_offset", 0f);

    public static readonly FloatGamePropertyName DaysOffset = new("time_days_offset", 0f);
}
