using System.Numerics;
using Game.ECS.Core;
using Game.ECS.Location;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Navigation;
using Korvane.Platform.Scene;

namespace Game.ECS.Hero;

/// <summary>
/// Makes the hero for each spawn request: a copy of the hero template in the active scene, upright, at
/// the nearest point of the scene's navigation area within <see cref="SnapDistance"/> of the requested
/// position (the position itself when there is none). Every request makes a hero, a second one too.
/// </summary>
public sealed class HeroSpawnSystem : SystemBase
{
    /// <summary>The hero template's address.</summary>
    public const string HeroTemplate = "templates/hero";

    public const float SnapDistance = 10f;

    private readonly TemplateCache templates;
    private Request<HeroSpawnRequestData>? spawnRequest;
    private Stash<PositionComponent>? positions;
    private Stash<RotationComponent>? rotations;

    public HeroSpawnSystem(TemplateCache templates)
    {
        this.templates = templates ?? throw new ArgumentNullException(nameof(templates));
    }

    public override void OnAwake()
    {
        spawnRequest = World!.GetRequest<HeroSpawnRequestData>();
        positions = World.GetStash<PositionComponent>();
        rotations = World.GetStash<RotationComponent>();
    }

    public override void OnUpdate(float deltaTime)
    {
        foreach (var request in spawnRequest!.Consume())
        {
            SpawnPlayer(request.position);
        }
    }

    /// <summary>One hero at <paramref name="position"/>, snapped onto the navigation area; none when the template's copy has no entity.</summary>
    public Entity SpawnPlayer(Vector3 position)
    {
        var scene = SceneManager.Default.ActiveScene;
        if (SceneNavigation.AreaOf(scene) is { } area && area.SamplePosition(position, out var onArea, SnapDistance))
        {
            position = onArea;
        }

        var hero = SceneObject.Instantiate(templates.Get(HeroTemplate), position, Quaternion.Identity, scene);
        if (!EntityProvider.TryGetEntity(hero, out var entity))
        {
            return Entity.None;
        }

        positions!.Get(entity).position = position;
        rotations!.Get(entity).rotation = Quaternion.Identity;
        return entity;
    }
}
