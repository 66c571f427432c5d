/*
 * Binds a hero record to nothing more than its key.
 */
using Korvane.DirtyDataEditor;

namespace Game.Domain.Defs.Heroes;

[DDEObject]
public sealed class HeroDef
{
    [DDE("key")] public string key = null!;
}
