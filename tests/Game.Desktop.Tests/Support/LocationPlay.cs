using System.Numerics;
using Game.Domain.Minerals;
using Game.ECS.Core;
using Game.ECS.Hero;
using Game.ECS.Location;
using Game.ECS.Minerals;
using Game.ECS.PlayerDestination;
using Korvane.Platform.Ecs;
using Korvane.Platform.Input;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.Desktop.Tests.Support;

/// <summary>
/// A game session in its first location, seen the way the world input sees it: the hero, its
/// destination, the deposits and the player camera, and the player's hands on the keys, the movement
/// axes and the screen. The steps name what a player does; each fails with what it found.
/// </summary>
public sealed class LocationPlay : IDisposable
{
    private readonly TestFolder data;

    public LocationPlay(string name)
    {
        data = new TestFolder(name);
        Game = new GameSession(GameSession.ShippedContent, data.Path).Start();
        Assert.True(Game.TickUntil(() => HasHero, 300), "no hero in the first location; scene " + Game.SceneAddress + "\n" + string.Join("\n", Game.Logs.Errors));
        Game.Tick(30);
        CloseTutorials();
    }

    public GameSession Game { get; }

    public World World => Game.World;

    public InputAxes Axes => Game.Get<InputAxes>();

    public bool HasHero => !World.Filter.With<HeroComponent>().Build().IsEmpty();

    public SceneObject Hero => World.GetStash<SceneNodeComponent>().Get(World.Filter.With<HeroComponent>().Build().First()).node;

    public Entity DestinationEntity => World.Filter.With<PlayerDestinationComponent>().Build().First();

    public Vector3 Destination => World.GetStash<PositionComponent>().Get(DestinationEntity).position;

    public SceneObject Camera => World.GetStash<PlayerCameraComponent>().Get(World.Filter.With<PlayerCameraComponent>().Build().First()).cam.SceneObject;

    /// <summary>The camera's forward and right along the ground.</summary>
    public (Vector3 Forward, Vector3 Right) CameraAxes
    {
        get
        {
            var forward = Camera.Forward;
            var right = Camera.Right;
            return (Vector3.Normalize(new Vector3(forward.X, 0, forward.Z)), Vector3.Normalize(new Vector3(right.X, 0, right.Z)));
        }
    }

    /// <summary>The standing deposits: entity, saved model and position.</summary>
    public IReadOnlyList<(Entity Entity, AliveMineralModel Model, Vector3 Position)> Deposits
    {
        get
        {
            var minerals = World.GetStash<MineralComponent>();
            var positions = World.GetStash<PositionComponent>();
            var list = new List<(Entity, AliveMineralModel, Vector3)>();
            foreach (var entity in World.Filter.With<MineralComponent>().With<PositionComponent>().Build())
            {
                if (minerals.Get(entity).model is { Destroyed: false } model)
                {
                    list.Add((entity, model, positions.Get(entity).position));
                }
            }

            return list;
        }
    }

    /// <summary>Taps away the tutorial popups that cover the screen, as a player reads and closes them.</summary>
    public void CloseTutorials() => Game.TapThroughTutorials();

    /// <summary>Every deposit in the world, standing or breaking.</summary>
    public IReadOnlyList<(Entity Entity, AliveMineralModel Model)> AllDeposits
    {
        get
        {
            var minerals = World.GetStash<MineralComponent>();
            var list = new List<(Entity, AliveMineralModel)>();
            foreach (var entity in World.Filter.With<MineralComponent>().Build())
            {
                if (minerals.Get(entity).model is { } model)
                {
                    list.Add((entity, model));
                }
            }

            return list;
        }
    }

    /// <summary>Holds <paramref name="keys"/> down (and lets every other key go) from the next frame on.</summary>
    public void Hold(params InputKey[] keys)
    {
        var input = Game.Input;
        input.BeginFrame();
        foreach (var key in Enum.GetValues<InputKey>())
        {
            input.SetKey(key, keys.Contains(key));
        }

        input.EndFrame();
    }

    public void ReleaseKeys() => Hold();

    /// <summary>Steers through the movement axes towards <paramref name="target"/> until the destination is within <paramref name="near"/> of it.</summary>
    public void WalkTo(Vector3 target, float near, int maxFrames = 1200)
    {
        var reached = Game.TickUntil(
            () =>
            {
                var (forward, right) = CameraAxes;
                var to = target - Destination;
                to.Y = 0;
                if (to.Length() <= near)
                {
                    return true;
                }

                var along = Vector3.Normalize(to);
                Axes.Scripted = new Vector2(Vector3.Dot(along, right), Vector3.Dot(along, forward));
                return false;
            },
            maxFrames);
        Axes.Scripted = null;
        Assert.True(reached, $"the destination stopped at {Destination}, {Vector3.Distance(Destination, target)} from {target}");
    }

    /// <summary>The health bars on the screen, by the guid of their deposit.</summary>
    public IReadOnlyList<ViewNode> Bars => Game.FindAll("Mineral Health Bar").Concat(Game.FindAll("Mineral Health Bar With Extra")).ToList();

    public void Dispose()
    {
        Game.Dispose();
        data.Dispose();
    }
}
