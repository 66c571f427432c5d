using Korvane.DirtyDataEditor;

namespace Game.Domain.Defs.PowerMultipliers;

/// <summary>An attack multiplier: energy cost and reward factor, available between two energy bounds.</summary>
[DDEObject]
public sealed class PowerMultDef
{
    [DDE("key")] public string key = null!;
    [DDE("multiplier")] public int multiplier;
    [DDE("min_energy", null)] public int? minEnergy;
    [DDE("max_energy", null)] public int? maxEnergy;
}
