/*
 * Generates a scene as JSON text and measures two things on it: parsing and building it, and
 * advancing it by one frame. Setup makes a separate scene manager and world for each, so reloading
 * in LoadScene does not disturb the scene that Frame ticks. The frame side attaches physics, the
 * world and the tweens to one loop, loads the scene, starts the tweens and runs the loop for a
 * while before measuring. The tween set-up depends on the order in which GenerateScene writes the
 * objects.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Game.ECS.Core;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Scene;
using Korvane.Platform.Tweening;
using EcsWorld = Korvane.Platform.Ecs.World;

namespace Korvane.Bench.Engine;

/// <summary>
/// The engine core on a generated location of 1,000 objects: 800 placed nodes (scene node,
/// position and rotation providers), 200 trigger boxes with trigger providers, and 50 solid balls
/// that drift through the triggers. <see cref="LoadScene"/> reads and builds the whole file into a
/// fresh scene (the old one unloaded); <see cref="Frame"/> runs one frame of the one frame order
/// with the core systems, the trigger step and 500 running tweens.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    public const int PlacedCount = 800;
    public const int TriggerCount = 200;
    public const int BallCount = 50;
    /// <summary>
    /// This total includes the balls: 50 drift tweens and 450 rotation tweens.
    /// </summary>
    public const int TweenCount = 500;

    private byte[] sceneFile = null!;
    private ComponentRegistry components = null!;
    private SceneManager loadScenes = null!;
    private FrameLoop loop = null!;
    private SceneManager frameScenes = null!;

    public static string GenerateScene()
    {
        var text = new StringBuilder();
        text.Append("{ \"format\": \"scene/1\", \"objects\": [\n");
        for (var i = 0; i < PlacedCount; i++)
        {
            // Nodes fill rows of 20 spaced 2 apart, so node 45 is at x = 10, z = 4, turned to 45.
            // The trailing comma is valid because the triggers and the Balls object follow.
            text.Append(CultureInfo.InvariantCulture, $"  {{ \"name\": \"Node_{i}\", \"position\": [{i % 20 * 2}, 0, {i / 20 * 2}], \"rotation\": [0, {i % 360}, 0], \"preset\": \"placed\" }},\n");
        }

        for (var i = 0; i < TriggerCount; i++)
        {
            // The same rows of 20, spaced 4 apart: trigger 45 is at x = 20, z = 8. Boxes of size 2
            // therefore leave gaps between neighbours.
            text.Append(CultureInfo.InvariantCulture, $"  {{ \"name\": \"Trigger_{i}\", \"position\": [{i % 20 * 4}, 0, {i / 20 * 4}], \"preset\": \"trigger\", \"components\": [ {{ \"type\": \"BoxCollider\", \"size\": [2, 2, 2] }} ] }},\n");
        }

        text.Append("  { \"name\": \"Balls\", \"children\": [\n");
        for (var i = 0; i < BallCount; i++)
        {
            // Rows of 10 spaced 8 apart and shifted by 1 along X: ball 13 is at x = 25, z = 8. The
            // last ball gets no comma, since it closes the array.
            text.Append(CultureInfo.InvariantCulture, $"    {{ \"name\": \"Ball_{i}\", \"position\": [{i % 10 * 8 + 1}, 0, {i / 10 * 8}], \"preset\": \"placed\", \"components\": [ {{ \"type\": \"SphereCollider\", \"radius\": 0.5 }} ] }}{(i + 1 < BallCount ? "," : string.Empty)}\n");
        }

        text.Append("  ] }\n] }\n");
        return text.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        components = CoreComponentTypes.Register(new ComponentRegistry());
        // These bytes are parsed again for each load, so LoadScene's figure includes reading the
        // JSON as well as building objects.
        sceneFile = Encoding.UTF8.GetBytes(GenerateScene());
        loadScenes = new SceneManager { World = new EcsWorld("Load") };

        frameScenes = new SceneManager { World = new EcsWorld("Frame") };
        loop = new FrameLoop();
        frameScenes.Physics.AttachTo(loop);
        frameScenes.World.AttachTo(loop);
        var tweens = new TweenManager();
        tweens.AttachTo(loop);
        var group = frameScenes.World.CreateSystemsGroup();
        group.AddSystem(new SyncPositionAndRotationFromSceneNodeSystem());
        group.AddSystem(new ApplySceneNodeFromPositionAndRotationSystem());
        group.AddSystem(new WorldViewUpdateSystem { Scenes = frameScenes });
        group.AddSystem(new CameraRigUpdateSystem());
        frameScenes.World.AddSystemsGroup(100, group);
        var scene = frameScenes.LoadScene("bench", SceneDocument.ParseScene("bench", sceneFile, components));

        // Balls drift slowly along X through the triggers; the other tweens spin placed nodes.
        var balls = scene.RootObjects[^1].Children;
        // Balls is written last in the file, which is why the last root object holds them.
        // Anything appended after it in GenerateScene would be picked up here instead.
        foreach (var ball in balls)
        {
            tweens.Start(new NodeTween(ball, NodeTweenKind.LocalPosition, ball.LocalPosition + new Vector3(1000, 0, 0), 100_000f)).SetEase(Ease.Linear);
        }

        // The 450 indexes stay below PlacedCount, so these roots are placed nodes and not
        // triggers. Raising TweenCount past 850 would reach the triggers.
        for (var i = 0; i < TweenCount - BallCount; i++)
        {
            tweens.Start(new NodeTween(scene.RootObjects[i], NodeTweenKind.PunchRotation, new Vector3(5, 0, 5), 100_000f, vibrato: 2000));
        }

        // These 600 ticks advance 10 simulated seconds, so first-tick costs fall outside the
        // measurement.
        for (var i = 0; i < 600; i++)
        {
            loop.Tick(1f / 60f);
        }

        Console.WriteLine($"// entities {frameScenes.World.EntityCount}, colliders {frameScenes.Physics.ColliderCount}, tweens {tweens.Count}, objects {SceneDocument.ParseScene("bench", sceneFile, components).ObjectCount}");
    }

    [Benchmark]
    public int LoadScene()
    {
        var scene = loadScenes.LoadScene("bench", SceneDocument.ParseScene("bench", sceneFile, components));
        return scene.RootObjects.Count;
    }

    [Benchmark]
    public long Frame()
    {
        // Each call moves the same scene on by a sixtieth of a second, so successive measurements
        // see slightly different positions.
        loop.Tick(1f / 60f);
        return loop.FrameCount;
    }
}
