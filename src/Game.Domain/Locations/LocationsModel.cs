using Game.Domain.Current;
using Game.Domain.Defs.Locations;
using Game.Domain.UserData.Minerals;
using Korvane;
using Korvane.Collections;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Locations;

/// <summary>One location: its scene, its deposit and event slots and its current weight in the choice of the next location.</summary>
public sealed class LocationModel : Model<LocationDef, LocationData>
{
    private readonly Computed<IReadOnlyList<string>> minerals;
    private readonly Computed<IReadOnlyList<string>> locationEvents;

    public LocationModel(Lifetime lifetime, LocationDef def, LocationData data)
        : base(lifetime, def, data)
    {
        minerals = new Computed<IReadOnlyList<string>>(lifetime, () => Def.minerals ?? (IReadOnlyList<string>)Array.Empty<string>());
        locationEvents = new Computed<IReadOnlyList<string>>(lifetime, () => Def.locationEvents ?? (IReadOnlyList<string>)Array.Empty<string>());
    }

    public string Key => Def.key;

    public string Scene => Def.scene;

    public string Biome => Def.biome;

    /// <summary>The current weight of this location in the random choice of the next one.</summary>
    public float Probability => Data.CurrentProbability01.Value;

    /// <summary>Mineral keys, one per deposit slot; the slot index is the position here.</summary>
    public IReadOnlyList<string> Minerals => minerals.Value;

    /// <summary>Location-event keys, one per event slot.</summary>
    public IReadOnlyList<string> LocationEvents => locationEvents.Value;

    /// <summary>Lowers the weight by its definition's share of it; returns the amount given up. Needs the command's transaction.</summary>
    public float DecreaseProbability()
    {
        var probability = Probability;
        var amount = probability * Def.probabilityDecrease01;
        Data.CurrentProbability01.Value = probability - amount;
        return amount;
    }

    /// <summary>Raises the weight by <paramref name="modifier"/> times itself; returns the amount added. Needs the command's transaction.</summary>
    public float IncreaseProbability(float modifier)
    {
        var probability = Probability;
        var amount = probability * modifier;
        Data.CurrentProbability01.Value = probability + amount;
        return amount;
    }
}

public sealed class LocationsModel : KeyedSingleInstanceModel<LocationDef, LocationData, LocationModel>
{
    public const string NoCurrentLocationMessage = "Current location not exist";

    private readonly CurrentModel current;
    private readonly Computed<LocationModel> currentLocation;

    public LocationsModel(Lifetime lifetime, LookupCollection<LocationDef> defs, UdRepo<LocationData> data, CurrentModel current)
        : base(lifetime, defs, data.Lookup)
    {
        this.current = current;
        currentLocation = new Computed<LocationModel>(lifetime, ComputeCurrent);
    }

    /// <summary>Every location, in saved order (definition order for a new game).</summary>
    public IReadOnlyList<LocationModel> AllLocations => Values;

    /// <summary>The location the player is in; throws when the saved key has no model.</summary>
    public LocationModel Current => currentLocation.Value;

    private LocationModel ComputeCurrent() =>
        current.Location is { } key && TryGet(key, out var model)
            ? model
            : throw new InvalidOperationException(NoCurrentLocationMessage);
}
