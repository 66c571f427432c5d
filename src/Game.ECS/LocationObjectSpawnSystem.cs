using System.Diagnostics.CodeAnalysis;
using Game.ECS.Location;
using Korvane.Platform.Logging;

namespace Game.ECS;

/// <summary>The saved object standing on spawn point <paramref name="spawnPointIndex"/>, if any.</summary>
public delegate bool SpawnIndexLookup<TModel>(int spawnPointIndex, [NotNullWhen(true)] out TModel? model)
    where TModel : class;

/// <summary>
/// Makes the placed object of each spawn request, in publication order: the saved object of the
/// request's index, from its template, at the spawn point of that index. A request is dropped when the
/// spawn point or the saved object is missing or the saved object is gone; each kind says which of those
/// it logs. The frame's other requests are still handled. The copy stands upright whatever the spawn
/// point's own rotation, and goes into the spawn point's scene.
/// </summary>
public abstract class LocationObjectSpawnSystem<TRequest, TPoint, TAspect, TModel> : SystemBase
    where TRequest : struct, ISpawnRequest<TRequest>
    where TPoint : struct, IAspect, ISpawnPointAspect
    where TAspect : struct, ILocationObjectAspect<TModel>
    where TModel : class
{
    private readonly SpawnIndexLookup<TModel> findModel;
    private readonly TemplateCache templates;
    private readonly string noModelError;
    private Request<TRequest>? spawnRequest;
    private AspectFactory<TPoint>? spawnPoints;
    private AspectFactory<TAspect>? objects;
    private Filter? spawnPointFilter;

    /// <param name="findModel">Finds the saved object of a spawn index.</param>
    /// <param name="templates">The object templates.</param>
    /// <param name="noModelError">The error logged for a request whose saved object is missing.</param>
    protected LocationObjectSpawnSystem(SpawnIndexLookup<TModel> findModel, TemplateCache templates, string noModelError)
    {
        this.findModel = findModel ?? throw new ArgumentNullException(nameof(findModel));
        this.templates = templates ?? throw new ArgumentNullException(nameof(templates));
        this.noModelError = noModelError;
    }

    public override void OnAwake()
    {
        var world = World!;
        spawnRequest = world.GetRequest<TRequest>();
        spawnPoints = WorldAspects.Factory<TPoint>(world);
        objects = WorldAspects.Factory<TAspect>(world);
        spawnPointFilter = SpawnPointTerms(world.Filter).Build();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var request in spawnRequest!.Consume())
        {
            var index = request.SpawnPointIndex;
            if (!TrySearchSpawnPointEntity(index, out var spawnPoint))
            {
                OnNoSpawnPoint(index);
                continue;
            }

            if (!findModel(index, out var model))
            {
                Log.Error(noModelError);
                continue;
            }

            if (TAspect.IsGone(model))
            {
                OnGone(index);
                continue;
            }

            Spawn(spawnPoint, model);
        }
    }

    /// <summary>The first spawn point, in filter order, whose index is <paramref name="spawnPointIndex"/>.</summary>
    public bool TrySearchSpawnPointEntity(int spawnPointIndex, out Entity entity) =>
        SpawnPointObjects.TrySearch(spawnPointFilter!, spawnPoints!, spawnPointIndex, out entity);

    /// <summary>Makes the placed object of <paramref name="model"/> at <paramref name="spawnPoint"/>.</summary>
    protected void Spawn(Entity spawnPoint, TModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (SpawnPointObjects.TrySpawn(spawnPoints!.Get(spawnPoint), templates.Get(TAspect.TemplateOf(model)), out var entity))
        {
            // The aspect's stores point into the world, so setting the model on a copy sets it on the entity.
            var placed = objects!.Get(entity);
            placed.Model = model;
        }
    }

    /// <summary>The terms of the spawn points this kind looks through.</summary>
    protected abstract FilterBuilder SpawnPointTerms(FilterBuilder filter);

    /// <summary>A request whose spawn point is missing; dropped quietly unless the kind logs it.</summary>
    protected virtual void OnNoSpawnPoint(int spawnPointIndex)
    {
    }

    /// <summary>A request whose saved object is gone; dropped quietly unless the kind logs it.</summary>
    protected virtual void OnGone(int spawnPointIndex)
    {
    }
}
