/*
 * Describes one location event by its type and template, with a predicate, declared without a
 * default, deciding availability.
 */
using Korvane.DirtyDataEditor;
using Korvane.Formulas;

namespace Game.Domain.Defs.LocationEvents;

[DDEObject]
public sealed class LocationEventDef
{
    [DDE("key")] public string key = null!;
    [DDE("availability_expression")] public FormulaPredicate availabilityExpression = null!;
    [DDE("type")] public LocationEventType type;
    [DDE("template")] public string template = null!;
}
