/*
 * Describes an event limited in time, with a currency of its own, a list of points by level and a
 * list of rewards.
 */
using Korvane.DirtyDataEditor;
using Korvane.DropSystem;
using Korvane.Formulas;

namespace Game.Domain.Defs.TimedEvents;

[DDEObject]
public sealed class TimedEventDef
{
    [DDE("key")] public string key = null!;
    [DDE("condition_expression")] public FormulaPredicate condition = null!;
    /// <summary>
    /// Whole seconds, so one hour is written as 3600.
    /// </summary>
    [DDE("duration_seconds")] public int durationSeconds;
    [DDE("event_currency")] public string eventCurrencyKey = null!;
    [DDE("ui_template")] public string uiTemplate = null!;

    /// <summary>Points needed for each level, in level order.</summary>
    [DDE("points")] public List<int> points = null!;
    [DDE("rewards")] public List<DropDef> rewards = null!;
}
