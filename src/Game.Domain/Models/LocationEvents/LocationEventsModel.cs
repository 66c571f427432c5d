using System.Diagnostics.CodeAnalysis;
using Game.Domain.Defs.LocationEvents;
using Game.Domain.UserData.LocationEvents;
using Korvane;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Models.LocationEvents;

/// <summary>One kind of location event: what the world spawns for it and when it may appear.</summary>
public sealed class LocationEventModel : Model<LocationEventDef, LocationEventsData>
{
    private readonly FormulaContext<int> ctx;
    private readonly Computed<bool> isAvailable;

    public LocationEventModel(Lifetime lifetime, LocationEventDef def, LocationEventsData data, AppSharedFormulaContext sharedContext)
        : base(lifetime, def, data)
    {
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        isAvailable = new Computed<bool>(lifetime, () => Def.availabilityExpression.Calc(ctx));
    }

    public string Key => Def.key;

    public string WorldTemplate => Def.template;

    public LocationEventType Type => Def.type;

    public bool IsAvailable => isAvailable.Value;
}

/// <summary>The kinds of location event, one per definition with a saved record.</summary>
public sealed class LocationEventsModel : KeyedSingleInstanceModel<LocationEventDef, LocationEventsData, LocationEventModel>
{
    public LocationEventsModel(Lifetime lifetime, LookupCollection<LocationEventDef> defs, UdRepo<LocationEventsData> data)
        : base(lifetime, defs, (data ?? throw new ArgumentNullException(nameof(data))).Lookup)
    {
    }

    public IReadOnlyList<LocationEventModel> AllEvents => Values;
}

/// <summary>One location event spawned in the current location.</summary>
public sealed class AliveLocationEventModel : Model<LocationEventDef, AliveLocationEventData>
{
    private readonly Computed<LocationEventModel> family;

    public AliveLocationEventModel(Lifetime lifetime, LocationEventDef def, AliveLocationEventData data, LocationEventsModel events)
        : base(lifetime, def, data)
    {
        ArgumentNullException.ThrowIfNull(events);
        family = new Computed<LocationEventModel>(lifetime, () => events.Get(Key));
    }

    public string Key => Def.key;

    public string Guid => Data.MyKey!;

    /// <summary>The spawn point's index in the location.</summary>
    public int Index => Data.Index.Value;

    public bool FinishedAndDestroyed => Data.FinishedAndDestroyed.Value;

    /// <summary>Empty until activated; then the chest, card battle or blacksmith it became, or "undefined".</summary>
    public string TypedModelKey => Data.TypedModelKey.Value ?? string.Empty;

    public LocationEventModel Family => family.Value;
}

/// <summary>The location events of the current location, one per saved record.</summary>
public sealed class AliveLocationEventsModel : KeyedMultiInstanceModel<LocationEventDef, AliveLocationEventData, AliveLocationEventModel>
{
    private readonly Computed<IReadOnlyList<AliveLocationEventModel>> notDestroyed;

    public AliveLocationEventsModel(Lifetime lifetime, LookupCollection<LocationEventDef> defs, UdRepo<AliveLocationEventData> data)
        : base(lifetime, defs, (data ?? throw new ArgumentNullException(nameof(data))).Lookup, static record => record.LocationEventKey.Value)
    {
        notDestroyed = new Computed<IReadOnlyList<AliveLocationEventModel>>(lifetime, () => Values.Where(static e => !e.FinishedAndDestroyed).ToList());
    }

    public IReadOnlyList<AliveLocationEventModel> AllValues => Values;

    public IReadOnlyList<AliveLocationEventModel> NotDestroyedValues => notDestroyed.Value;

    /// <summary>The first event standing on spawn point <paramref name="spIndex"/>.</summary>
    public bool TryFindBySpIndex(int spIndex, [NotNullWhen(true)] out AliveLocationEventModel? model) =>
        TryFind(spIndex, static (index, m) => m.Index == index, out model);
}
