/*
 * Describes a location by its biome, scene and two probability figures, and lists its minerals and
 * location events as strings rather than nested definitions.
 */
using Korvane.DirtyDataEditor;

namespace Game.Domain.Defs.Locations;

[DDEObject]
public sealed class LocationDef
{
    [DDE("key")] public string key = null!;
    [DDE("biome")] public string biome = null!;
    [DDE("probability")] public float initialProbability01;
    [DDE("probability_decrease")] public float probabilityDecrease01;
    [DDE("scene")] public string scene = null!;
    [DDE("minerals")] public List<string> minerals = null!;
    [DDE("location_events")] public List<string> locationEvents = null!;
}
