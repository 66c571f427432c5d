using Game.Domain.Models.LocationEvents;
using Game.ECS.Core;
using Game.ECS.Location;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;

// World components are plain records whose fields the systems read by name.

namespace Game.ECS.LocationEvents;

/// <summary>A location event on screen: how near the destination must come to wait at it, what shrinks when it goes, and the saved event it shows.</summary>
public struct LocationEventComponent
{
    /// <summary>The distance from the event within which the destination stops and waits for it.</summary>
    public float openRadius;

    /// <summary>The child the destroy animation scales.</summary>
    public SceneObject visualAnimationRoot;

    /// <summary>The saved alive event; set when it is spawned.</summary>
    public AliveLocationEventModel model;
}

/// <summary>A finished event, removed when <see cref="secondsToDestroy"/> runs out.</summary>
public struct LocationEventDestroyedMarker : IDestroyCountdown
{
    public float secondsToDestroy;

    float IDestroyCountdown.SecondsToDestroy
    {
        readonly get => secondsToDestroy;
        set => secondsToDestroy = value;
    }
}

/// <summary>
/// Puts an event template's object into the world with a <see cref="LocationEventComponent"/>. It names
/// no companions, but the template needs the scene-node, position, rotation and scene-object providers:
/// without them the aspect's filter never holds the event, which is logged as a warning when the object
/// first wakes. Without a root set, the object itself shrinks.
/// </summary>
public sealed class LocationEventProvider : Provider<LocationEventComponent>
{
    public const float DefaultOpenRadius = 5f;

    /// <summary>The start of the warning logged for an event object that the searches can never find.</summary>
    public const string MissingCompanionsWarning = "LocationEventProvider's object is left out of every search without its companions: ";

    private static readonly (Type Type, string Name)[] AspectCompanions =
    [
        (typeof(SceneNodeProvider), "SceneNodeProvider"),
        (typeof(PositionProvider), "PositionProvider"),
        (typeof(RotationProvider), "RotationProvider"),
        (typeof(SceneObjectProvider), "SceneObjectProvider"),
    ];

    public LocationEventProvider()
    {
        Data.openRadius = DefaultOpenRadius;
    }

    /// <summary>Reads the scene-file fields "openRadius" and "visualAnimationRoot".</summary>
    public static void Bind(LocationEventProvider provider, ComponentFields fields)
    {
        ArgumentNullException.ThrowIfNull(provider);
        ArgumentNullException.ThrowIfNull(fields);
        provider.Data.openRadius = fields.GetFloat("openRadius", provider.Data.openRadius);
        fields.GetObjectReference("visualAnimationRoot", o => provider.Data.visualAnimationRoot = o);
    }

    /// <summary>The providers the event object lacks for the searches to see it, by their scene-file names.</summary>
    public static IReadOnlyList<string> MissingCompanions(SceneObject obj) => Companions.Missing(obj, AspectCompanions);

    protected override void Awake()
    {
        var missing = MissingCompanions(SceneObject);
        if (missing.Count > 0)
        {
            Log.Warning(MissingCompanionsWarning + "'" + SceneObject.Name + "' lacks " + string.Join(", ", missing));
        }
    }

    protected override void Initialize()
    {
        Data.visualAnimationRoot ??= SceneObject;
        Stash!.Get(Entity).visualAnimationRoot = Data.visualAnimationRoot;
    }

}

/// <summary>An event entity: its component, placement and objects, and whether it has been marked destroyed.</summary>
public struct LocationEventAspect : ILocationObjectAspect<AliveLocationEventModel>
{
    private DestroyableWorldObject<LocationEventComponent, LocationEventDestroyedMarker> stores;

    public Entity Entity { get; set; }

    public readonly ref LocationEventComponent LocationEvent => ref stores.Component(Entity);

    public readonly AliveLocationEventModel? Model
    {
        get => LocationEvent.model;
        set => LocationEvent.model = value!;
    }

    /// <summary>The event's open radius.</summary>
    public readonly float Reach => LocationEvent.openRadius;

    public readonly ref PositionComponent Position => ref stores.Position(Entity);

    public readonly ref RotationComponent Rotation => ref stores.Rotation(Entity);

    public readonly SceneObject SceneNode => stores.SceneNode(Entity);

    public readonly SceneObject SceneObject => stores.SceneObject(Entity);

    public readonly bool IsDestroyed => stores.IsDestroyed(Entity);

    /// <summary>Starts the count-down to removal; an event already marked keeps its running count-down.</summary>
    public readonly void MarkDestroyed(float secondsToDestroy) => stores.MarkDestroyed(Entity, secondsToDestroy);

    /// <summary>The marker by reference, and whether there is one.</summary>
    public readonly ref LocationEventDestroyedMarker TryGetDestroyedMarker(out bool exists) => ref stores.TryGetDestroyedMarker(Entity, out exists);

    public void OnGetAspectFactory(World world) => stores = DestroyableWorldObject<LocationEventComponent, LocationEventDestroyedMarker>.Of(world);

    public static string GuidOf(AliveLocationEventModel model) => model.Guid;

    public static int IndexOf(AliveLocationEventModel model) => model.Index;

    public static bool IsGone(AliveLocationEventModel model) => model.FinishedAndDestroyed;

    public static string TemplateOf(AliveLocationEventModel model) => model.Family.WorldTemplate;

    public readonly FilterBuilder Extend(FilterBuilder rootFilter) => DestroyableWorldObject<LocationEventComponent, LocationEventDestroyedMarker>.With(rootFilter);
}
