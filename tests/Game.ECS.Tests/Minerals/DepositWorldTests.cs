/*
 * Follows mineral deposits through a running world, from the provider that fills their component
 * to search, hit reactions, destruction and removal, and checks how wrong deposit fields in a
 * scene file are rejected. In the world tests a deposit is spawned, a frame is stepped, and then
 * an event is published or the domain model written. A published event becomes readable a frame
 * later, so its effect shows after the second step. The destroy, animation and impulse systems
 * share one search system, which leads from an event's guid to the entity. Timings are counted in
 * frames, 32 of which make half a second.
 */
using System.Numerics;
using Game.Domain.Events;
using Game.ECS.Core;
using Game.ECS.Location;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Cameras;
using Korvane.Platform.Ecs;
using Korvane.Platform.Random;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Tweening;
using Xunit;

namespace Game.ECS.Tests.Minerals;

public sealed class DepositWorldTests : IDisposable
{
    private readonly WorldHost host = WorldHost.Start();
    private readonly LocationMineralsSearchSystem search = new();
    private readonly LocationMineralsDestroySystem destroy;
    private readonly LocationMineralsAnimationSystem animation;
    private readonly LocationMineralImpulseOnHitSystem impulses;
    private readonly LocationMineralRenderMatSystem materials = new();

    public DepositWorldTests()
    {
        // Three systems need the search object when they are constructed. The order in which they
        // run is a separate matter, set below, where destroy comes before search.
        destroy = new LocationMineralsDestroySystem(search);
        animation = new LocationMineralsAnimationSystem(search);
        impulses = new LocationMineralImpulseOnHitSystem(search);

        // In the simulation's order: destroy (#23), search (#25), animation (#26), impulse (#27), material (#28).
        host.AddSystems(destroy, search, animation, impulses, materials);
    }

    private World World => host.World;

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_provider_reads_the_template_and_each_copy_gets_its_own_root_renderers_and_impulse_source()
    {
        var (_, first) = host.SpawnDeposit(new Vector3(0, 0, 20));
        var (_, second) = host.SpawnDeposit(new Vector3(0, 0, 40));
        host.Step();

        // The second copy is the one examined: a reference still pointing into the template or the
        // first copy would show up here.
        ref var mineral = ref host.Get<MineralComponent>(second);
        Assert.Equal(2f, mineral.mineRadius);
        Assert.Same(second.FindChild("Visual"), mineral.visualAnimationRoot);
        Assert.Same(second.GetComponent<ImpulseSource>(), mineral.impulseSource);
        // The order is compared as well: Body comes before Cap.
        Assert.Equal(
            new[] { second.Find("Visual/Body")!.GetComponent<MeshRenderer>(), second.Find("Visual/Cap")!.GetComponent<MeshRenderer>() },
            mineral.visualRenderers.Select(r => r.renderer));
        Assert.Same(first.FindChild("Visual"), host.Get<MineralComponent>(first).visualAnimationRoot);

        var aspect = WorldAspects.Factory<MineralAspect>(World).Get(host.EntityOf(second));
        // The node and the object of a deposit's aspect are the same SceneObject, hence the same
        // expected value twice.
        Assert.Equal((second, second, new Vector3(0, 0, 40)), (aspect.SceneNode, aspect.SceneObject, aspect.Position.position));
        Assert.False(aspect.IsDestroyed);
    }

    [Fact]
    public void A_deposit_template_without_its_companions_is_reported_by_name()
    {
        var bare = new SceneObject("Bare");
        // A bare object lacks all six companions, and the names are compared in the order in which
        // they are reported.
        Assert.Equal(["ImpulseSource", "RotationProvider", "SceneNodeProvider", "PositionProvider", "SceneObjectProvider", "RemoveEntityOnDestroy"], MineralProvider.MissingCompanions(bare));
        Assert.Empty(MineralProvider.MissingCompanions(host.Engine.Template(WorldHost.DepositTemplate)));
    }

    [Fact]
    public void The_nearby_search_takes_the_first_deposit_in_range_in_filter_order_radius_included_and_skips_destroyed_ones()
    {
        var (a, aObject) = host.SpawnDeposit(new Vector3(0, 0, 20));
        var (_, bObject) = host.SpawnDeposit(new Vector3(0, 0, 21));
        host.Step();
        var aEntity = host.EntityOf(aObject);
        var bEntity = host.EntityOf(bObject);

        // Exactly the radius away, in full 3D: inside. B is nearer but A comes first.
        Assert.True(search.TrySearchMineralNearby(new Vector3(0, 2, 20), out var found));
        Assert.Equal(aEntity, found);
        // This is 1.5 from A and 0.5 from B. Both are within the radius of 2, so the first in the
        // filter wins over the nearer one.
        Assert.True(search.TrySearchMineralNearby(new Vector3(0, 0, 21.5f), out found));
        Assert.Equal(aEntity, found);
        // A is now 2.5 away and out of range, while B is 1.5 away.
        Assert.True(search.TrySearchMineralNearby(new Vector3(0, 0, 22.5f), out found));
        Assert.Equal(bEntity, found);
        // At 2.01 from B, the nearer one, nothing is in range, and the out entity has to be reset
        // to Entity.None.
        Assert.False(search.TrySearchMineralNearby(new Vector3(0, 0, 23.01f), out found));
        Assert.Equal(Entity.None, found);

        // Destroyed in the domain, still on screen: the nearby search passes it by, the guid search does not.
        host.Domain.Write(d => d.AliveMinerals.Get(a.Guid).Destroyed.Value = true);
        Assert.True(search.TrySearchMineralNearby(new Vector3(0, 0, 21.5f), out found));
        Assert.Equal(bEntity, found);
        Assert.True(search.TrySearchAliveMineral(a.Guid, out found));
        Assert.Equal(aEntity, found);
        // Guids are compared with regard to case, so the same id in capitals is unknown.
        Assert.False(search.TrySearchAliveMineral(a.Guid.ToUpperInvariant(), out _));
    }

    [Fact]
    public void A_destroyed_deposit_is_removed_half_a_second_after_its_event_is_readable_and_a_second_event_keeps_the_first_count_down()
    {
        var (model, obj) = host.SpawnDeposit(new Vector3(0, 0, 20));
        var (_, other) = host.SpawnDeposit(new Vector3(0, 0, 40));
        host.Step();
        var entity = host.EntityOf(obj);
        // The aspect is taken once, before the deposit is marked, and asked again later: it
        // answers from the entity's present state, so it need not be fetched anew.
        var aspect = WorldAspects.Factory<MineralAspect>(World).Get(entity);
        Publish(new MineralDestroyedEventData(model.Guid, 5));
        // An event for an unknown guid has to be passed over without disturbing the valid one
        // published beside it.
        Publish(new MineralDestroyedEventData("no-such-deposit", 5));

        // Readable in the frame after the publishing one: marked and counted down in that same frame.
        host.Step();
        Assert.False(aspect.IsDestroyed);
        host.Step();
        Assert.True(aspect.IsDestroyed);
        // The frame that sets the marker also counts down, so one frame is already gone from the
        // half second.
        Assert.Equal(0.5f - WorldHost.Dt, aspect.TryGetDestroyedMarker(out var marked).secondsToDestroy);
        Assert.True(marked);

        // Still marked and found by guid: a second destroyed event changes nothing.
        Publish(new MineralDestroyedEventData(model.Guid, 5));
        host.Step(30);
        Assert.True(search.TrySearchAliveMineral(model.Guid, out _));
        // 31 frames are counted, which leaves one frame of 1/64 s; a count-down restarted by the
        // second event would have more left. Exact equality works because 1/64 has an exact binary
        // form.
        Assert.Equal(0.5f - (31 * WorldHost.Dt), aspect.TryGetDestroyedMarker(out _).secondsToDestroy);

        // The 32nd frame since marking takes it to 0: entity and object go; the other deposit stays.
        host.Step();
        Assert.False(entity.IsAlive());
        Assert.True(obj.IsDestroyed);
        Assert.False(search.TrySearchAliveMineral(model.Guid, out _));
        Assert.True(host.EntityOf(other).IsAlive());
    }

    [Fact]
    public void A_hit_punches_the_root_by_its_random_draws_and_a_hit_in_the_next_frame_first_completes_the_first()
    {
        var (model, obj) = host.SpawnDeposit(new Vector3(0, 0, 20));
        var root = obj.FindChild("Visual")!;
        host.Step();

        // r1, r2, r3 = 1, then the circle's angle 0 and radius 1: scale punch (0.65, -0.15, 0.65), rotation punch (5, 0, 0).
        using var random = EngineRandom.Use(new FakeRandom { NextValue = () => 1f });
        // Only the direction of the punch is compared, because its size one frame in depends on
        // the tween's curve.
        var direction = Vector3.Normalize(new Vector3(0.65f, -0.15f, 0.65f));
        Publish(new MineralDamagedEventData(model.Guid));
        host.Step();
        // Published one frame after the first hit, so it is still unread when the first hit's
        // punch has run for one frame.
        Publish(new MineralDamagedEventData(model.Guid));
        host.Step();
        // One tween punches the scale, the other the rotation.
        Assert.Equal(2, host.Engine.Tweens.CountOf(root));
        var offset = root.LocalScale - Vector3.One;
        Assert.True(Vector3.Distance(direction, Vector3.Normalize(offset)) < 1e-4f, $"scale offset {offset}");
        // The rotation punch is about x alone, so y and z have to stay near zero.
        var euler = root.LocalEulerAngles;
        Assert.True(euler.X > 0 && MathF.Abs(euler.Y) < 1e-3f && MathF.Abs(euler.Z) < 1e-3f, $"rotation {euler}");

        // The second hit completes the running punches (back to rest) before its own: two tweens, not
        // four, and the new punch starts from rest, so it is one frame in along the same direction.
        host.Step();
        Assert.Equal(2, host.Engine.Tweens.CountOf(root));
        // The offset equals the one measured one frame into the first punch. A second punch added
        // on top of a running one would not match it.
        Assert.True(Vector3.Distance(offset, root.LocalScale - Vector3.One) < 1e-4f, $"scale offset {root.LocalScale - Vector3.One}, first {offset}");
    }

    [Fact]
    public void Destruction_shrinks_the_root_to_nothing_while_it_spins_a_full_turn()
    {
        var (model, obj) = host.SpawnDeposit(new Vector3(0, 0, 20));
        var root = obj.FindChild("Visual")!;
        host.Step();
        Publish(new MineralDestroyedEventData(model.Guid, 5));
        host.Step(2);
        // The shrink and the spin are separate tweens on the same root.
        Assert.Equal(2, host.Engine.Tweens.CountOf(root));

        // The tweens ran one frame in the frame they started. Within the spin's delay nothing turns; after it
        // the turn follows its ease the whole way round (not the short way); at 0.4 s the root is gone.
        host.Step(10);
        // 11 frames are about 0.17 s, still inside the spin's delay of 0.2 s.
        Assert.True(MathF.Abs(root.EulerAngles.Y) < 1e-3f);
        host.Step(8);
        // 19 frames are 0.297 s, so 0.097 s of the 0.2 s spin have passed, a share of 0.484.
        // InQuad squares that to 0.235 of a full turn, about 84 degrees.
        var expected = 360f * Easing.Evaluate(Ease.InQuad, ((19 * WorldHost.Dt) - 0.2f) / 0.2f);
        Assert.True(MathF.Abs(root.EulerAngles.Y - expected) < 0.5f, $"turned {root.EulerAngles.Y}, expected {expected}");
        host.Step(6);
        // 25 frames give a share of 0.953, squared 0.908, or about 327 degrees. An angle well past
        // 180 shows that the turn goes the whole way round.
        var late = 360f * Easing.Evaluate(Ease.InQuad, ((25 * WorldHost.Dt) - 0.2f) / 0.2f);
        Assert.True(MathF.Abs(root.EulerAngles.Y - late) < 0.5f, $"turned {root.EulerAngles.Y}, expected {late}");
        // The 26th frame, at 0.406 s, is the first one past the 0.4 s at which the shrink ends.
        host.Step(1);
        Assert.True(root.LocalScale.Length() < 1e-4f, $"scale {root.LocalScale}");
    }

    [Fact]
    public void Every_renderer_shows_the_locked_material_until_the_first_hit_then_its_regular_one()
    {
        var (model, obj) = host.SpawnDeposit(new Vector3(0, 0, 20));
        var body = obj.Find("Visual/Body")!.GetComponent<MeshRenderer>()!;
        var cap = obj.Find("Visual/Cap")!.GetComponent<MeshRenderer>()!;
        host.Step();
        // One frame without any hit is enough to put the locked material on both renderers.
        Assert.Equal(("materials/marker", "materials/marker"), (body.Material, cap.Material));

        // The body's regular material is the one it showed before the system first looked at it.
        host.Domain.Write(d => d.AliveMinerals.Get(model.Guid).Hits.Value = 1);
        host.Step();
        // The two regular materials differ, so giving both renderers the same one, or mixing them
        // up, would fail here.
        Assert.Equal(("materials/rock", "materials/crate"), (body.Material, cap.Material));
    }

    [Fact]
    public void A_hit_shakes_the_camera_once_with_a_weighted_force_and_an_unknown_deposit_shakes_nothing()
    {
        var (model, _) = host.SpawnDeposit(new Vector3(0, 0, 20));
        host.Step();
        var shakes = CameraImpulses.For(host.Scenes);
        // Only the growth of the counter is checked, so impulses generated before the hit do not
        // matter.
        var before = shakes.Generated;

        Publish(new MineralHitEventData(EntityId.Invalid, model.Guid));
        Publish(new MineralHitEventData(EntityId.Invalid, "no-such-deposit"));
        host.Step(2);

        // Two events went out but one names no deposit, so exactly one impulse is added. Its force
        // is drawn at random and is checked separately below.
        Assert.Equal(before + 1, shakes.Generated);
    }

    /// <summary>
    /// The weights 0.5, 0.25, 0.15, 0.05 and 0.05 add up to limits at 0.5, 0.75, 0.9, 0.95 and 1. A
    /// draw on a limit belongs to the lower element, as 0.5 shows, while 0.91 is past 0.9 and gives
    /// the force 1.15.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.51f, 0.75f)]
    [InlineData(0.76f, 1.0f)]
    [InlineData(0.91f, 1.15f)]
    [InlineData(0.96f, 1.3f)]
    [InlineData(1f, 1.3f)]
    public void The_shake_forces_have_the_weights_one_half_a_quarter_and_fifteen_five_and_five_hundredths(float draw, float force)
    {
        // The fake places the draw at the same share of whatever range is asked for, so a draw of
        // 0.76 lands at 76 percent of the total weight.
        using var random = EngineRandom.Use(new FakeRandom { NextFloatInRange = (min, max) => min + (draw * (max - min)) });

        Assert.Equal(force, RandomUtils.GetRandomElementWithIntervals(LocationMineralImpulseOnHitSystem.ImpulsesInfo, static i => i.probability).force);
    }

    /// <summary>
    /// Hands the event over for the frame after the publishing one; a caller that checks after a
    /// single step would still see the state before it.
    /// </summary>
    private void Publish<T>(T item)
        where T : struct => World.GetEvent<T>().NextFrame(item);
}

/// <summary>
/// Checks wrong MineralProvider fields without any world: they are rejected while the scene text is
/// parsed, before anything is spawned. Each case puts one wrong field into an otherwise minimal
/// deposit and expects a message that names both the object and the field.
/// </summary>
public class MineralProviderFileTests
{
    /// <summary>
    /// Indices in the expected messages count from zero: in the third case entry 0 is right and the
    /// misspelt key sits in entry 1. The two height cases cover a number out of range and a value
    /// that is no number.
    /// </summary>
    [Theory]
    [InlineData("visualRenderers", "\"rocks\"", "field 'visualRenderers' must be \"auto\" or an array")]
    [InlineData("visualRenderers", "[ 3 ]", "field 'visualRenderers[0]' must be an object")]
    [InlineData("visualRenderers", "[ { \"renderer\": \"Body\" }, { \"renderr\": \"Body\" } ]", "field 'visualRenderers[1].renderr' is unknown or not a text")]
    [InlineData("visualRenderers", "[ { \"renderer\": \"Body\", \"lockedMaterial\": \"materials/rock\" } ]", "field 'visualRenderers[0].lockedMaterial' must be written \"asset:<address>\"")]
    [InlineData("height", "-0.5", "field 'height' must be 0 or more world units")]
    [InlineData("height", "\"tall\"", "field 'height' must be a finite number")]
    public void A_wrong_field_fails_the_file_naming_the_object_and_the_field(string field, string value, string expected)
    {
        var registry = CoreComponentTypes.Register(new ComponentRegistry());
        // The value is inserted as raw JSON, so a text value has to bring its own quotes, while a
        // number or an array goes in bare.
        var text = "{ \"format\": \"scene/1\", \"objects\": [ { \"name\": \"Deposit\", \"components\": [ { \"type\": \"MineralProvider\", \"" + field + "\": " + value + " } ] } ] }";

        var error = Assert.Throws<SceneFormatException>(() => SceneDocument.ParseScene("scenes/deposits", System.Text.Encoding.UTF8.GetBytes(text), registry));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // The object's name is checked apart from the field, because the field alone would not
        // tell which deposit in a larger scene is wrong.
        Assert.Contains("'Deposit'", error.Message, StringComparison.Ordinal);
    }
}
