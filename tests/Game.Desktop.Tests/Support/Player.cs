using System.Numerics;
using Game.Domain.Models.LocationEvents;
using Game.Domain.Minerals;
using Game.ECS.Core;
using Game.ECS.Location;
using Game.ECS.LocationEvents;
using Game.ECS.Minerals;
using Game.ECS.PlayerDestination;
using Korvane.Platform.Ecs;
using Korvane.Platform.Navigation;

namespace Game.Desktop.Tests.Support;

/// <summary>
/// A player's hands and eyes over a game session: sees where the hero, the deposits, the events and
/// the finish are in the world, and moves the hero only by holding the on-screen joystick towards
/// the next corner of a path over the location's walkable area, as a player steers round obstacles.
/// </summary>
public sealed class Player(GameSession game)
{
    /// <summary>How close a corner counts as reached.</summary>
    private const float CornerReach = 0.6f;

    private readonly List<Vector3> corners = new();

    private World World => game.World;

    /// <summary>Where the hero's destination stands on the ground.</summary>
    public Vector3 Position
    {
        get
        {
            foreach (var entity in World.Filter.With<PlayerDestinationComponent>().With<PositionComponent>().Build())
            {
                return World.GetStash<PositionComponent>().Get(entity).position;
            }

            throw new InvalidOperationException("No hero in the location; scene " + game.SceneAddress);
        }
    }

    public bool HasHero => World.Filter.With<PlayerDestinationComponent>().With<PositionComponent>().Build().Any();

    /// <summary>The deposits standing in the world, with their saved models.</summary>
    public IReadOnlyList<(AliveMineralModel Model, Vector3 Position)> Deposits
    {
        get
        {
            var list = new List<(AliveMineralModel, Vector3)>();
            var minerals = World.GetStash<MineralComponent>();
            var positions = World.GetStash<PositionComponent>();
            foreach (var entity in World.Filter.With<MineralComponent>().With<PositionComponent>().Build())
            {
                if (minerals.Get(entity).model is { Destroyed: false } model)
                {
                    list.Add((model, positions.Get(entity).position));
                }
            }

            return list;
        }
    }

    /// <summary>The location events standing in the world.</summary>
    public IReadOnlyList<(AliveLocationEventModel Model, Vector3 Position, float Radius)> Events
    {
        get
        {
            var list = new List<(AliveLocationEventModel, Vector3, float)>();
            var events = World.GetStash<LocationEventComponent>();
            var positions = World.GetStash<PositionComponent>();
            foreach (var entity in World.Filter.With<LocationEventComponent>().With<PositionComponent>().Build())
            {
                ref var component = ref events.Get(entity);
                if (component.model is { } model)
                {
                    list.Add((model, positions.Get(entity).position, component.openRadius));
                }
            }

            return list;
        }
    }

    /// <summary>The middle of the finish trigger.</summary>
    public Vector3 Finish
    {
        get
        {
            foreach (var entity in World.Filter.With<LocationFinishTriggerComponent>().Build())
            {
                if (World.GetStash<SceneNodeComponent>().Has(entity))
                {
                    return World.GetStash<SceneNodeComponent>().Get(entity).node.Position;
                }
            }

            var finish = game.Scenes.ActiveScene.RootObjects.FirstOrDefault(o => o.GetComponent<LocationFinishTriggerProvider>() is not null)
                ?? throw new InvalidOperationException("No finish trigger in " + game.SceneAddress);
            return finish.Position;
        }
    }

    public NavMesh Area => SceneNavigation.AreaOf(game.Scenes.ActiveScene)
        ?? throw new InvalidOperationException("No walkable area in " + game.SceneAddress);

    /// <summary>
    /// Steers the hero along a path to within <paramref name="reach"/> of <paramref name="target"/>,
    /// then lets go of the joystick; false when it did not get there in <paramref name="maxFrames"/>.
    /// </summary>
    public bool WalkTo(Vector3 target, float reach, int maxFrames = 3600)
    {
        var goal = Area.SamplePosition(target, out var onArea, 10f) ? onArea : target;
        var replanned = -1;
        for (var frame = 0; frame < maxFrames; frame++)
        {
            var here = Position;
            if (Flat(goal - here).Length() <= reach || Flat(target - here).Length() <= reach)
            {
                game.ReleaseJoystick();
                game.Tick();
                return true;
            }

            // A path from where the hero is now, made again every second: a push that slid along an
            // edge starts over from where it ended.
            if (frame - replanned >= 60 || corners.Count == 0)
            {
                replanned = frame;
                corners.Clear();
                if (!Area.FindPath(here, goal, corners))
                {
                    corners.Add(goal);
                }
            }

            while (corners.Count > 1 && Flat(corners[0] - here).Length() <= CornerReach)
            {
                corners.RemoveAt(0);
            }

            game.HoldJoystick(JoystickOffset(corners[0] - here));
            game.Tick();
        }

        game.ReleaseJoystick();
        game.Tick();
        return false;
    }

    /// <summary>The joystick offset that walks the hero along <paramref name="direction"/>: the player camera's right and forward are its axes.</summary>
    private Vector2 JoystickOffset(Vector3 direction)
    {
        var (right, forward) = CameraAxes();
        var flat = Flat(direction);
        if (flat.LengthSquared() < 1e-6f)
        {
            return Vector2.Zero;
        }

        var offset = new Vector2(Vector2.Dot(flat, right), Vector2.Dot(flat, forward));
        return Vector2.Normalize(offset);
    }

    private (Vector2 Right, Vector2 Forward) CameraAxes()
    {
        foreach (var entity in World.Filter.With<PlayerCameraComponent>().Build())
        {
            if (World.GetStash<PlayerCameraComponent>().Get(entity).cam?.SceneObject is { } node)
            {
                return (Vector2.Normalize(Flat(node.Right)), Vector2.Normalize(Flat(node.Forward)));
            }
        }

        throw new InvalidOperationException("No player camera in " + game.SceneAddress);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
