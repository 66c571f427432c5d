/*
 * Describes a tutorial: the predicate that activates it, the placement it belongs to, an optional
 * delay and up to two optional keys of a highlighted object.
 */
using Korvane.DirtyDataEditor;
using Korvane.Formulas;

namespace Game.Domain.Defs.Tutorials;

[DDEObject]
public sealed class TutorialDef
{
    [DDE("key")] public string key = null!;
    [DDE("activation_expression")] public FormulaPredicate activation = null!;
    [DDE("placement")] public TutorialPlacement placement;
    [DDE("pre_delay_seconds", 0f)] public float preDelaySeconds;
    [DDE("highlighted_object_primary_key", null)] public string? highlightedObjectPrimaryKey;
    [DDE("highlighted_object_secondary_key", null)] public string? highlightedObjectSecondaryKey;
}
