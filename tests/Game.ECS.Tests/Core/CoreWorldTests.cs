/*
 * Exercises the core of the game's entity world together with the engine's scenes: providers on
 * scene objects create entities and components, systems copy transforms between nodes and
 * components, and triggers keep lists of the entities inside them. Some tests run the whole sample
 * location through WorldHost, where Step advances frames. Others build a bare SceneManager with a
 * World and call providers or systems directly. The remaining classes cover the curved view,
 * allocation in steady frames, the order of work within a frame, and the order in which one scene
 * replaces another.
 */
using System.Numerics;
using Game.ECS.Core;
using Korvane.Platform.Animation;
using Korvane.Platform.Frame;
using Korvane.Platform.Cameras;
using Korvane.Platform.Ecs;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Pools;
using Korvane.Platform.Scene;
using Xunit;

namespace Game.ECS.Tests.Core;

public class SampleLocationTests
{
    /// <summary>
    /// Positions that went through floating point transforms are compared by distance, within
    /// 0.001. The message carries both vectors, because a failed Assert.True would not show them.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_sample_location_puts_its_objects_into_the_world_in_file_order_with_their_defaults()
    {
        using var host = WorldHost.Sample();
        host.Load("scenes/sample_location");

        var roots = host.Scenes.ActiveScene.RootObjects.Select(o => o.Name).ToArray();
        Assert.Equal(
            new[] { "Ground", "PlayerDestination", "Marker_0", "Marker_1", "Lookout", "Finish", "Pond", "Walker", "Crate", "Crate_Locked", "PlayerVCam", "MainCamera", "Props" },
            roots);
        // Fewer entities than the 13 roots above: an object without a provider stays a plain scene
        // object.
        Assert.Equal(10, host.World.EntityCount);

        // Creation order is file order: the first placed entity is the destination.
        var placed = host.World.Filter.With<SceneNodeComponent>().With<PositionComponent>().With<RotationComponent>().Build();
        Assert.Equal(host.EntityOf(host.Root("PlayerDestination")), placed.First());

        // The position and rotation components are read after a frame, when the node transforms
        // have been copied into them.
        host.Step();
        var lookout = host.Root("Lookout");
        // A node component may follow a child and not the object that owns the entity. Lookout's
        // follows Top, and has a position but no rotation.
        Assert.Same(lookout.FindChild("Top"), host.Get<SceneNodeComponent>(lookout).node);
        Near(new Vector3(0, 3, 40), host.Get<PositionComponent>(lookout).position);
        Assert.False(host.Has<RotationComponent>(lookout));
        // Compared by angle, since a rotation built from Euler angles need not match component by
        // component.
        Assert.True(MathX.Angle(MathX.FromEuler(0, 45, 0), host.Get<RotationComponent>(host.Root("Marker_1")).rotation) < 0.01f);

        var walker = host.Root("Walker");
        Assert.Same(walker.Find("Model")!.GetComponent<AnimationPlayer>(), host.Get<AnimationControllerComponent>(walker).controller);
        Assert.Same(walker.GetComponent<NavMeshAgent>(), host.Get<NavAgentComponent>(walker).agent);
        Assert.Same(walker, host.Get<SceneObjectComponent>(walker).sceneObject);

        var locked = host.Root("Crate_Locked");
        Assert.Equal(new Vector3(1, 2, 1), locked.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(new[] { "Body", "Lock" }, locked.Children.Select(c => c.Name));
        Assert.False(locked.FindChild("Lock")!.ActiveSelf);
        Assert.Same(locked, host.Get<SceneNodeComponent>(locked).node);
        Assert.Equal(new Vector3(1.5f), host.Root("Crate").LocalScale);

        var finish = host.Root("Finish");
        var trigger = host.Get<TriggerComponent>(finish).collider;
        // The cast also checks the collider's shape: anything but a box fails here.
        Assert.Equal((true, new Vector3(14, 4, 2)), (trigger.IsTrigger, ((BoxCollider)trigger).Size));

        var camera = host.Root("MainCamera");
        var rig = host.Get<CameraRigComponent>(camera).rig;
        Assert.True(rig.ManualUpdateMode);
        Assert.Same(camera.GetComponent<Camera>(), host.Scenes.MainCamera);
        // In manual mode the rig must be updated by the world and by nothing else: three steps
        // have to add exactly three updates. A second driver would make it more.
        var updates = rig.Updates;
        // The virtual camera is moved, and the main camera has to be at its position within the
        // three steps.
        host.Root("PlayerVCam").Position = new Vector3(1, 12, -9);
        host.Step(3);
        Assert.Equal(updates + 3, rig.Updates);
        Near(new Vector3(1, 12, -9), camera.Position);
    }

    [Fact]
    public void Walking_into_the_finish_fills_its_collision_list_and_destroying_the_walker_inside_empties_it()
    {
        using var host = WorldHost.Sample();
        host.Load("scenes/sample_location");
        var finish = host.Root("Finish");
        var walker = host.Root("Walker");
        host.Step();
        // An empty trigger has no CollisionComponent at all, so systems can filter on its presence
        // and need not check for an empty list.
        Assert.False(host.Has<CollisionComponent>(finish));

        walker.Position = new Vector3(0, 0, 86);
        host.Step();
        Assert.Equal(new[] { host.EntityOf(walker) }, host.Get<CollisionComponent>(finish).entities);

        // The agent moves its own node: the world's write-back leaves it where it was put.
        Near(new Vector3(0, 0, 86), walker.Position);

        // The walker never walks out here. Its destruction alone has to clear it from the trigger,
        // or the list would keep a dead entity.
        SceneObject.Destroy(walker);
        host.Step();
        Assert.False(host.Has<CollisionComponent>(finish));

        // The component was removed a moment ago, so this also checks that the same trigger can
        // start a new list.
        var crate = SceneObject.Instantiate(host.Engine.Template("templates/sample/crate"), new Vector3(0, 0, 86), Quaternion.Identity, host.Scenes.ActiveScene);
        host.Step();
        Assert.Equal(new[] { host.EntityOf(crate) }, host.Get<CollisionComponent>(finish).entities);
    }

    [Fact]
    public void Replacing_the_location_removes_every_entity_before_the_new_scene_makes_its_own()
    {
        using var host = WorldHost.Sample();
        host.Load("scenes/sample_location");
        var old = host.EntityOf(host.Root("Walker"));
        var oldScene = host.Scenes.ActiveScene;

        // The same scene is loaded again, so a leftover from the first would show in the count: 20
        // entities, or some number in between, where 10 are expected.
        host.Load("scenes/sample_location");
        Assert.False(old.IsAlive());
        Assert.True(oldScene.IsClosed);
        Assert.Equal(10, host.World.EntityCount);

        host.Load("scenes/Empty");
        Assert.Equal(0, host.World.EntityCount);
        Assert.Null(host.Scenes.MainCamera);
    }
}

public class CoreComponentTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test has its
    /// own manager and world.
    /// </summary>
    private readonly SceneManager scenes = new() { World = new World("Core") };

    private World World => scenes.World;

    /// <summary>
    /// Builds an object with the chosen providers and moves it into the scene only at the end. An
    /// object outside a scene has no entity, so the providers come to life together once all of
    /// them are attached.
    /// </summary>
    private SceneObject Placed(string name, Vector3 position, bool rotation = true, bool positionProvider = true)
    {
        var obj = new SceneObject(name) { Position = position };
        obj.AddComponent(new SceneNodeProvider());
        if (positionProvider)
        {
            obj.AddComponent(new PositionProvider());
        }

        if (rotation)
        {
            obj.AddComponent(new RotationProvider());
        }

        obj.AddComponent(new RemoveEntityOnDestroy());
        scenes.MoveObjectToScene(obj, scenes.ActiveScene);
        return obj;
    }

    /// <summary>
    /// Gives Entity.None for an object that has no entity, so that asserts can compare the result
    /// directly.
    /// </summary>
    private static Entity E(SceneObject obj) => EntityProvider.TryGetEntity(obj, out var e) ? e : Entity.None;

    /// <summary>
    /// Runs the given systems for one update, in the order they are passed. The group is then taken
    /// out and the world updated once more with zero time, so the systems of one call do not run
    /// during the next.
    /// </summary>
    private void RunGroup(params Korvane.SystemBase[] systems)
    {
        var group = World.CreateSystemsGroup();
        foreach (var system in systems)
        {
            group.AddSystem(system);
        }

        World.AddSystemsGroup(1, group);
        World.Update(0.1f);
        World.RemoveSystemsGroup(group);
        World.Update(0f);
    }

    [Fact]
    public void Read_and_write_cover_both_position_only_and_rotation_only_and_leave_agent_nodes_alone()
    {
        // Four cases: both components, position only, rotation only, and both components on a node
        // that a navigation agent moves.
        var both = Placed("both", new Vector3(1, 0, 0));
        var positionOnly = Placed("position", new Vector3(2, 0, 0), rotation: false);
        var rotationOnly = Placed("rotation", new Vector3(3, 0, 0), positionProvider: false);
        var agent = Placed("agent", new Vector3(4, 0, 0));
        agent.AddComponent(new NavMeshAgent());
        agent.AddComponent(new NavAgentProvider());
        both.Rotation = MathX.FromEuler(0, 90, 0);
        rotationOnly.Rotation = MathX.FromEuler(0, 30, 0);

        RunGroup(new SyncPositionAndRotationFromSceneNodeSystem());
        var positions = World.GetStash<PositionComponent>();
        var rotations = World.GetStash<RotationComponent>();
        Assert.Equal(new Vector3(1, 0, 0), positions.Get(E(both)).position);
        Assert.Equal(both.Rotation, rotations.Get(E(both)).rotation);
        Assert.Equal(new Vector3(2, 0, 0), positions.Get(E(positionOnly)).position);
        Assert.Equal(rotationOnly.Rotation, rotations.Get(E(rotationOnly)).rotation);

        foreach (var obj in new[] { both, positionOnly, agent })
        {
            // Get returns a reference into the stash, so this changes the stored component and not
            // a copy. The agent's component is moved as well, although its node must not follow.
            positions.Get(E(obj)).position += new Vector3(0, 0, 5);
        }

        rotations.Get(E(rotationOnly)).rotation = Quaternion.Identity;
        // The node is moved directly and has no position component, so writing back its rotation
        // must leave this position alone.
        rotationOnly.Position = new Vector3(9, 9, 9);
        RunGroup(new ApplySceneNodeFromPositionAndRotationSystem());

        // The write-back adds nothing of its own: (1, 0, 0) read from the node plus the 5 added
        // along z gives (1, 0, 5). The agent's node stays at (4, 0, 0), since the agent owns its
        // movement.
        Assert.Equal(new Vector3(1, 0, 5), both.Position);
        Assert.Equal(new Vector3(2, 0, 5), positionOnly.Position);
        Assert.Equal(Quaternion.Identity, rotationOnly.Rotation);
        Assert.Equal(new Vector3(9, 9, 9), rotationOnly.Position);
        Assert.Equal(new Vector3(4, 0, 0), agent.Position);
    }

    [Fact]
    public void A_copy_of_a_template_drives_its_own_child_named_in_a_providers_data_not_the_templates()
    {
        var template = new SceneObject("walker");
        var body = new SceneObject("body", template);
        var templatePlayer = body.AddComponent(new AnimationPlayer());
        var provider = template.AddComponent(new AnimationControllerProvider());
        // The provider's data points at an object inside the template. When the template is
        // copied, that reference has to be turned to the matching child of the copy, or each copy
        // would play the template's animation.
        provider.Data.controller = templatePlayer;

        var copy = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, scenes.ActiveScene);

        var copyPlayer = copy.Children.Single().GetComponent<AnimationPlayer>();
        Assert.NotNull(copyPlayer);
        Assert.NotSame(templatePlayer, copyPlayer);
        Assert.Same(copyPlayer, World.GetStash<AnimationControllerComponent>().Get(E(copy)).controller);
        Assert.Same(templatePlayer, provider.Data.controller);
    }

    [Fact]
    public void Providers_share_one_entity_made_before_instantiate_returns_and_removed_with_the_object()
    {
        var template = new SceneObject("deposit");
        template.AddComponent(new PositionProvider());
        template.AddComponent(new SceneObjectProvider());
        template.AddComponent(new RemoveEntityOnDestroy());

        var copy = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, scenes.ActiveScene);
        // No update has run since Instantiate, so the entity and its components must already be
        // there when it returns. The template itself is in no scene and has none.
        Assert.True(EntityProvider.TryGetEntity(copy, out var entity));
        Assert.True(World.GetStash<PositionComponent>().Has(entity));
        Assert.Same(copy, World.GetStash<SceneObjectComponent>().Get(entity).sceneObject);
        Assert.False(EntityProvider.TryGetEntity(template, out _));

        SceneObject.Destroy(copy);
        Assert.False(entity.IsAlive());

        // Removing the object component, or the whole entity, destroys the object.
        var second = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, scenes.ActiveScene);
        World.GetStash<SceneObjectComponent>().Remove(E(second));
        Assert.True(second.IsDestroyed);
        var third = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, scenes.ActiveScene);
        var thirdEntity = E(third);
        World.RemoveEntity(thirdEntity);
        Assert.True(third.IsDestroyed);
        // Three copies were made and removed in three ways: by destroying the object, by removing
        // its object component, and by removing the entity. None may leave an entity behind.
        Assert.Equal(0, World.EntityCount);

        // A disabled object keeps its entity with the object component; the others go and come back.
        var fourth = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, scenes.ActiveScene);
        var fourthEntity = E(fourth);
        fourth.SetActive(false);
        Assert.True(fourthEntity.IsAlive());
        Assert.False(World.GetStash<PositionComponent>().Has(fourthEntity));
        fourth.SetActive(true);
        Assert.True(World.GetStash<PositionComponent>().Has(fourthEntity));
    }

    [Fact]
    public void Trigger_bookkeeping_lists_each_entry_drops_one_per_exit_and_gives_the_list_back_when_empty()
    {
        var trigger = new SceneObject("trigger", scenes.ActiveScene);
        trigger.AddComponent(new BoxCollider { IsTrigger = true });
        var provider = trigger.AddComponent(new TriggerProvider());
        var hero = Placed("hero", Vector3.Zero);
        var heroCollider = hero.AddComponent(new SphereCollider());
        // A collider on an object without providers, and so without an entity.
        var plain = new SceneObject("plain", scenes.ActiveScene).AddComponent(new SphereCollider());
        var collisions = World.GetStash<CollisionComponent>();
        // Taken before the first enter, for the pool check further down.
        var pooled = ListPool<Entity>.CountInactive;

        // Something without an entity cannot be listed, so it is ignored and does not even create
        // the component.
        provider.OnTriggerEnter(plain);
        Assert.False(collisions.Has(provider.Entity));

        provider.OnTriggerEnter(heroCollider);
        // The same entity is listed once per enter, as an object may come in with more than one
        // collider. Each exit takes off one entry, so the hero counts as inside until the second
        // exit.
        provider.OnTriggerEnter(heroCollider);
        Assert.Equal(new[] { E(hero), E(hero) }, collisions.Get(provider.Entity).entities);
        provider.OnTriggerExit(heroCollider);
        Assert.Equal(new[] { E(hero) }, collisions.Get(provider.Entity).entities);
        // The exit of a collider without an entity must not take off somebody else's entry.
        provider.OnTriggerExit(plain);
        Assert.True(collisions.Has(provider.Entity));
        provider.OnTriggerExit(heroCollider);
        Assert.False(collisions.Has(provider.Entity));
        // If the pool was empty, a list was made and then given back, which leaves 1. If it held
        // 3, one was taken and returned, which leaves 3 again. A list that is not returned gives a
        // lower count.
        Assert.Equal(Math.Max(pooled, 1), ListPool<Entity>.CountInactive);

        // An entry whose entity has gone is dropped at the next enter or exit.
        provider.OnTriggerEnter(heroCollider);
        var ghost = Placed("ghost", Vector3.Zero);
        var ghostCollider = ghost.AddComponent(new SphereCollider());
        provider.OnTriggerEnter(ghostCollider);
        // The list now holds the hero and a dead ghost. The hero's exit removes its own entry and
        // also clears the ghost's, so the list becomes empty and the component goes with it.
        World.RemoveEntity(E(ghost));
        provider.OnTriggerExit(heroCollider);
        Assert.False(collisions.Has(provider.Entity));

        // The provider going away gives its list back too.
        provider.OnTriggerEnter(heroCollider);
        // Kept in a local because the provider is switched off before the check.
        var entity = provider.Entity;
        trigger.SetActive(false);
        Assert.False(collisions.Has(entity));
    }

    [Fact]
    public void A_trigger_provider_on_a_solid_collider_says_so()
    {
        // Opened before the provider is added, since the message is logged as the provider comes
        // up on a collider that is not a trigger. Only the start is compared, because the line may
        // go on with details such as the object's name.
        using var log = CaptureErrors.Start();
        var obj = new SceneObject("solid", scenes.ActiveScene);
        obj.AddComponent(new BoxCollider());
        obj.AddComponent(new TriggerProvider());
        Assert.Contains(log.Lines, l => l.StartsWith(TriggerProvider.NotATriggerMessage, StringComparison.Ordinal));
    }
}

public class CurvedWorldAndViewTests
{
    /// <summary>
    /// A bare holder for position and size, which lets the view system run without any real user
    /// interface.
    /// </summary>
    private sealed class Rect : IScreenRect
    {
        public Vector2 AnchoredPosition { get; set; }

        public Vector2 Size { get; set; }
    }

    private readonly SceneManager scenes = new() { World = new World("Views") };

    /// <summary>
    /// The tests place points in the camera's local space and convert them, so their expected
    /// numbers do not depend on this position, angle or field of view.
    /// </summary>
    private Camera MainCamera()
    {
        var obj = new SceneObject("MainCamera", scenes.ActiveScene) { Position = new Vector3(0, 11, -8), Rotation = MathX.FromEuler(48, 0, 0) };
        return obj.AddComponent(new Camera { IsMain = true, FieldOfView = 38 });
    }

    [Fact]
    public void Points_sink_quadratically_away_from_35_units_ahead_of_the_camera()
    {
        var camera = MainCamera();
        var node = camera.SceneObject;
        // At a local depth of 35 the bend is zero, so the point must come back unchanged.
        var atMark = node.TransformPoint(new Vector3(1, 2, 35));
        Assert.True(Vector3.Distance(atMark, CurvedWorldUtils.WorldToCurvedWorld(camera, atMark)) < 1e-3f);

        // At depth 26.5, which is 8.5 short of 35, the point sinks by 1 along the camera's own
        // vertical: local y goes from 2 to 1, while x and depth stay as they were.
        var nearer = node.TransformPoint(new Vector3(1, 2, 26.5f));
        var bent = node.InverseTransformPoint(CurvedWorldUtils.WorldToCurvedWorld(camera, nearer));
        Assert.True(Vector3.Distance(new Vector3(1, 1, 26.5f), bent) < 1e-3f, $"{bent}");
    }

    [Fact]
    public void World_views_land_on_the_cameras_projection_of_the_bent_point_and_stay_put_without_a_camera()
    {
        var camera = MainCamera();
        var world = scenes.World;
        var view = new Rect();
        var canvas = new Rect { Size = new Vector2(1080, 2160) };
        var target = camera.SceneObject.TransformPoint(new Vector3(0, 0, 35));
        var entity = world.CreateEntity();
        // The function captures the variable target and not its value, so assigning a new target
        // below is enough to move the view at the next update.
        world.GetStash<WorldViewComponent>().Set(entity, new WorldViewComponent { viewRect = view, canvasRect = canvas, targetFunc = () => target });
        var system = new WorldViewUpdateSystem { Scenes = scenes };
        var group = world.CreateSystemsGroup();
        group.AddSystem(system);
        world.AddSystemsGroup(41, group);

        world.Update(0.1f);
        // The point lies on the camera's axis and at the depth without bend, so it projects to the
        // middle of the screen, which is (0, 0) in anchored coordinates.
        Assert.True(view.AnchoredPosition.Length() < 0.01f, $"{view.AnchoredPosition}");

        target = camera.SceneObject.TransformPoint(new Vector3(2, 0, 26.5f));
        world.Update(0.1f);
        // The target's local y of 0 is given as -1 here, because at depth 26.5 the bend lowers it
        // by 1.
        var viewport = camera.WorldToViewportPoint(camera.SceneObject.TransformPoint(new Vector3(2, -1, 26.5f)));
        // Viewport coordinates run from 0 to 1 across the canvas, while the anchored position is
        // measured from its centre. Half of 1080 and half of 2160 are therefore subtracted: a
        // viewport x of 0.75 gives 810 - 540 = 270.
        var expected = new Vector2((1080 * viewport.X) - 540, (2160 * viewport.Y) - 1080);
        Assert.True(Vector2.Distance(expected, view.AnchoredPosition) < 0.05f, $"{expected} vs {view.AnchoredPosition}");

        camera.SceneObject.SetActive(false);
        // The target moves while no camera is active. The view must keep its last position, which
        // is why the comparison still uses the earlier expected value.
        target = Vector3.Zero;
        world.Update(0.1f);
        Assert.True(Vector2.Distance(expected, view.AnchoredPosition) < 0.05f);
    }
}

public class LocationFrameTests
{
    [Fact]
    public void Steady_frames_of_the_sample_location_with_triggers_and_tweens_allocate_nothing()
    {
        using var host = WorldHost.Sample();
        host.Load("scenes/sample_location");
        var walker = host.Root("Walker");
        // The node helpers start on the host's own manager.
        Korvane.Platform.Tweening.TweenExtensions.TweenLocalPosition(walker, new Vector3(0, 0, 100), 10f).SetEase(Korvane.Platform.Tweening.Ease.Linear);
        // Confirms that the tween really runs on this host, as otherwise the measurement below
        // would pass with nothing to animate.
        Assert.Equal(1, host.Engine.Tweens.CountOf(walker));
        foreach (var name in new[] { "Marker_0", "Marker_1", "Crate" })
        {
            host.Engine.Tweens.Start(new Korvane.Platform.Tweening.NodeTween(host.Root(name), Korvane.Platform.Tweening.NodeTweenKind.PunchRotation, new Vector3(5, 0, 5), 100f, vibrato: 50));
        }

        // The walker crosses the finish on the way: the list is taken from the pool once and returned.
        host.Step(400);
        // The 400 steps before this let pools and buffers grow to their working size, so that only
        // steady frames are measured. The counter covers the current thread alone, which keeps
        // tests running in parallel out of it, and the difference is taken before Assert.Equal is
        // entered.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class EngineFrameOrderTests
{
    /// <summary>
    /// Writes its trigger and frame callbacks into one list, which the world probe, the tween and
    /// the awaiting flow also write to, so the list shows their order within a frame.
    /// </summary>
    private sealed class Journal : Component, ITriggerReceiver, IFrameUpdate
    {
        public List<string> Log { get; } = new();

        public void OnTriggerEnter(Collider other) => Log.Add("trigger");

        public void OnTriggerExit(Collider other) => Log.Add("exit");

        public void OnFrameUpdate(in Korvane.Platform.Frame.FrameTime time) => Log.Add("component");
    }

    private sealed class WorldProbe(List<string> log) : Korvane.SystemBase
    {
        public override void OnUpdate(float deltaTime) => log.Add("world");
    }

    [Fact]
    public void One_frame_runs_triggers_then_the_pump_then_components_the_world_and_tweens()
    {
        using var host = WorldHost.Sample();
        var obj = new SceneObject("probe", host.Scenes.ActiveScene);
        obj.AddComponent(new SphereCollider { IsTrigger = true });
        var journal = obj.AddComponent(new Journal());
        // Both objects sit at the default position, so the spheres overlap from the start and the
        // first frame brings a trigger entry.
        new SceneObject("visitor", host.Scenes.ActiveScene).AddComponent(new SphereCollider());
        var group = host.World.CreateSystemsGroup();
        group.AddSystem(new WorldProbe(journal.Log));
        host.World.AddSystemsGroup(5, group);
        // The tween's only effect is its callback, and its length of 10 keeps it running through
        // both steps.
        host.Engine.Tweens.Start(new Korvane.Platform.Tweening.FloatTween(null, 0f, 1f, _ => journal.Log.Add("tween"), 10f));

        async Task Flow()
        {
            await host.Engine.Loop.NextFrame();
            journal.Log.Add("pump");
        }

        // The flow runs at once up to its await and goes on when the loop is pumped in the next
        // step. It writes a single entry, so "pump" is not expected in the second frame.
        Flow().Forget();
        host.Step();

        Assert.Equal(new[] { "trigger", "pump", "component", "world", "tween" }, journal.Log);
        obj.SetActive(false);
        // Cleared after the object is disabled, so anything written by the disabling itself does
        // not count. The second frame must then hold only the two parties that do not hang on the
        // object.
        journal.Log.Clear();
        host.Step();
        Assert.Equal(new[] { "world", "tween" }, journal.Log);
    }
}

public class SceneReplaceOrderTests
{
    private sealed class CoreInstaller : Korvane.SceneInstallerBase
    {
        /// <summary>
        /// Static because the installers are created by the scene loader, which leaves the test no
        /// instance to ask. It is therefore shared, and the test locks and clears it before use.
        /// </summary>
        public static List<string> Log { get; } = new();

        /// <summary>
        /// Null while the object is in no scene; otherwise the world of the manager that owns the
        /// scene.
        /// </summary>
        protected override World? TargetWorld => SceneObject.Scene?.Manager.World;

        public override void Install(SystemsGroup group)
        {
            Log.Add("install " + SceneObject.Scene!.Name);
            group.AddSystem(new SyncPositionAndRotationFromSceneNodeSystem());
            // The scene's name is handed over at install time, so the probe can still write it
            // when it is disposed and need not ask a scene that is being replaced.
            group.AddSystem(new Probe(SceneObject.Scene!.Name));
        }

        private sealed class Probe(string scene) : Korvane.SystemBase
        {
            public override void OnUpdate(float deltaTime) => Log.Add("update " + scene);

            public override void Dispose()
            {
                Log.Add("dispose " + scene);
                base.Dispose();
            }
        }
    }

    [Fact]
    public void Replacing_a_location_takes_the_old_group_out_before_the_new_one_enters_under_the_same_order()
    {
        // Adds the test's installer to the core component types, so that the scene text can name
        // it. The order is read from the text and is 0 when absent; the document below sets 100.
        var registry = CoreComponentTypes.Register(new ComponentRegistry())
            .Register<CoreInstaller>("CoreInstaller", (c, f) => c.order = f.GetInt("order", 0));
        var document = SceneDocument.ParseScene("scenes/loc", System.Text.Encoding.UTF8.GetBytes("""
            { "format": "scene/1", "objects": [
              { "name": "Simulation", "components": [ { "type": "CoreInstaller", "order": 100 } ] },
              { "name": "Spawn", "position": [1, 0, 2], "preset": "placed" } ] }
            """), registry);
        var scenes = new SceneManager { World = new World("Replace") };
        using var errors = CaptureErrors.Start();
        lock (CoreInstaller.Log)
        {
            CoreInstaller.Log.Clear();
            scenes.LoadScene("first", document);
            scenes.World.Update(0.1f);
            var firstSpawn = EntityProvider.TryGetEntity(scenes.ActiveScene.RootObjects[1], out var e) ? e : Entity.None;

            // The same document is loaded again, so the new group enters under order 100 while the
            // old one still holds that place.
            scenes.LoadScene("second", document);
            scenes.World.Update(0.1f);

            Assert.Empty(errors.Lines);
            // The second installer runs during loading, but the first group is disposed before the
            // second gets its first update. "update first" appears once, so the old systems never
            // run again after the replacement.
            Assert.Equal(new[] { "install first", "update first", "install second", "dispose first", "update second" }, CoreInstaller.Log);
            Assert.False(firstSpawn.IsAlive());
            Assert.Equal(1, scenes.World.EntityCount);
            // One entity is left, so First can only be the new Spawn. Its position was filled in
            // by the sync system that the second installer added, which shows that the new group
            // really ran.
            Assert.Equal(new Vector3(1, 0, 2), scenes.World.GetStash<PositionComponent>().Get(scenes.World.Filter.With<PositionComponent>().Build().First()).position);
        }
    }
}
