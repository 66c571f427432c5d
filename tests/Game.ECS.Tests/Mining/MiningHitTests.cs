/*
 * Follows a mining strike through the systems in simulation order. A request from the clip or the
 * test makes the hit system mark the hero's target as pending and queue a hit event, which the
 * attack-speed and effect systems read a frame later. The marker and the visible tool follow the
 * animator's mining state instead. Tests set Hero.targetMineral by hand before the frame that
 * reads it, and their step counts depend on requests being read in the next step but events one
 * step after that.
 */
using System.Numerics;
using Game.Domain.Defs.Minerals;
using Game.ECS.Effects;
using Game.ECS.Hero;
using Game.ECS.Location;
using Game.ECS.Minerals;
using Game.ECS.Mining;
using Korvane;
using Korvane.Platform.Animation;
using Korvane.Platform.Ecs;
using Korvane.Platform.Random;
using Korvane.Platform.Scene;
using Korvane.Pools;
using Xunit;

namespace Game.ECS.Tests.Mining;

public sealed class MiningHitTests : IDisposable
{
    private readonly WorldHost host = WorldHost.Start();
    private readonly SceneObject hero;

    public MiningHitTests()
    {
        // The pool is static and so shared between tests; it is initialised here before the host's
        // systems are added and again in Dispose once the host is gone.
        EngineObjectPool.Initialize();

        // In the simulation's order: spawn (#13), hit (#17), marker (#18), tool (#19), speed (#20), hit effect (#43).
        host.AddSystems(
            new HeroSpawnSystem(host.Templates),
            new ExecuteAttackCommandOnMineralHitSystem(),
            new SetHeroMiningMarkerSystem(),
            new HeroToolActivationSystem(),
            new HeroRandomizeAttackSpeedOnHitSystem(),
            new FxOnMineralHitSystem(host.Templates));
        World.GetRequest<HeroSpawnRequestData>().Publish(new HeroSpawnRequestData(new Vector3(0f, 0f, 16f)));
        host.Step();
        // The hero exists only after the step above has handled the spawn request.
        hero = host.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Hero");
    }

    private World World => host.World;

    private Entity HeroEntity => host.EntityOf(hero);

    /// <summary>
    /// Returned by ref, so assigning Hero.targetMineral changes the stored component and not a
    /// copy.
    /// </summary>
    private ref HeroComponent Hero => ref host.Get<HeroComponent>(hero);

    private FlowContext Flows => host.Domain.App.FlowContext;

    public void Dispose()
    {
        host.Dispose();
        EngineObjectPool.Initialize();
    }

    [Fact]
    public void Two_hits_in_one_frame_mark_the_target_once_ask_for_an_update_pass_and_queue_two_hit_events()
    {
        var (model, deposit) = host.SpawnDeposit(new Vector3(0f, 0f, 20f));
        host.Step();
        Hero.targetMineral = host.EntityOf(deposit);
        // Cleared after the setup, so only the hits can satisfy the assertion that an update pass
        // was requested.
        Flows.AppUpdateFlowRequested = false;

        var requests = World.GetRequest<MineralHitRequestData>();
        requests.Publish(new MineralHitRequestData(HeroEntity.Id));
        requests.Publish(new MineralHitRequestData(HeroEntity.Id));
        host.Step();

        Assert.True(model.InAttackPending);
        Assert.True(Flows.AppUpdateFlowRequested);
        // The pending mark is a single flag that the second hit leaves as it is, yet each hit
        // still queues its own event, equal in hero and deposit.
        Assert.Equal(
            [new MineralHitEventData(HeroEntity.Id, model.Guid), new MineralHitEventData(HeroEntity.Id, model.Guid)],
            World.GetEvent<MineralHitEventData>().BatchedChanges);
    }

    [Fact]
    public void A_strike_of_the_mining_clip_becomes_a_pending_attack_and_a_hit_event_without_running_the_attack()
    {
        var (model, deposit) = host.SpawnDeposit(new Vector3(0f, 0f, 20f));
        host.Step();
        Hero.targetMineral = host.EntityOf(deposit);
        Flows.AppUpdateFlowRequested = false;
        var health = model.Health;
        hero.FindChild("Model")!.GetComponent<AnimationPlayer>()!.Animator!.SetInteger("Mining", (int)MineralAttackType.Mining);

        // The strike lands 0.3 of a 0.5 s clip in, after a 0.1 s blend; the request is read the frame after.
        var frames = 0;
        // On success frames equals the steps taken. If the strike never lands, the last check
        // still increments, leaving 65, which fails the range below.
        while (!model.InAttackPending && frames++ < 64)
        {
            host.Step();
        }

        // At 64 frames a second the blend and the lead-in to the strike take 0.25 s, or 16 frames,
        // plus one to read the request.
        Assert.InRange(frames, 10, 30);
        Assert.True(Flows.AppUpdateFlowRequested);
        Assert.Equal(new MineralHitEventData(HeroEntity.Id, model.Guid), Assert.Single(World.GetEvent<MineralHitEventData>().BatchedChanges));
        // A hit only marks the deposit; health stays as it was because the attack itself is left
        // to the requested update pass.
        Assert.Equal(health, model.Health);
    }

    [Fact]
    public void A_hit_whose_hero_is_gone_or_has_lost_its_target_is_dropped()
    {
        var (model, deposit) = host.SpawnDeposit(new Vector3(0f, 0f, 20f));
        host.Step();
        Flows.AppUpdateFlowRequested = false;
        var requests = World.GetRequest<MineralHitRequestData>();

        // No target (the destination left the mining state), then an id of no entity, then a stale one.
        requests.Publish(new MineralHitRequestData(HeroEntity.Id));
        requests.Publish(new MineralHitRequestData(EntityId.Invalid));
        // Shares the living hero's index but not its generation, so a lookup by index alone would
        // wrongly accept it.
        requests.Publish(new MineralHitRequestData(new EntityId(HeroEntity.Id.Index, HeroEntity.Id.Generation + 1)));
        host.Step();

        // The target is set while the deposit's entity still exists and the entity is removed
        // afterwards, leaving the hero with a handle to a dead entity.
        Hero.targetMineral = host.EntityOf(deposit);
        World.RemoveEntity(host.EntityOf(deposit));
        requests.Publish(new MineralHitRequestData(HeroEntity.Id));
        host.Step();

        // Dropped requests must still be consumed; one left in the queue would be tried again in
        // later frames.
        Assert.Equal(0, requests.Count);
        Assert.False(model.InAttackPending);
        Assert.False(Flows.AppUpdateFlowRequested);
        Assert.Empty(World.GetEvent<MineralHitEventData>().BatchedChanges);
    }

    [Fact]
    public void Hit_speed_offsets_follow_their_weights_over_many_hits()
    {
        // A fixed seed makes the draws, and so the counts, the same on each run.
        using var random = EngineRandom.Use(new SystemRandomSource(7));
        var hits = World.GetEvent<MineralHitEventData>();
        var counts = new Dictionary<float, int>();

        // Each frame reads the hit published before it.
        hits.NextFrame(new MineralHitEventData(HeroEntity.Id, "any"));
        // This step makes the first hit readable, so the loop's first step already draws an offset
        // and the initial value is never counted.
        host.Step();
        for (var i = 0; i < 4000; i++)
        {
            hits.NextFrame(new MineralHitEventData(HeroEntity.Id, "any"));
            host.Step();
            var offset = Hero.attackSpeedRandomAdditiveMultiplier;
            counts[offset] = counts.GetValueOrDefault(offset) + 1;
        }

        // The shares stand as 1:6:7:6:1 out of 21, so 1/21 gives 0.0476 and 7/21 gives 0.3333.
        // Offsets are compared as exact floats, so an unlisted value would add a key and fail the
        // next assertion.
        var expected = new[] { (-0.1f, 0.0476), (-0.05f, 0.2857), (0f, 0.3333), (0.05f, 0.2857), (0.15f, 0.0476) };
        Assert.Equal(expected.Select(e => e.Item1).Order(), counts.Keys.Order());
        foreach (var (offset, share) in expected)
        {
            // The tolerance of 0.025 is 100 hits out of 4000: the rarest offsets, expected about
            // 190 times, may occur roughly 90 to 290 times.
            Assert.InRange(counts[offset] / 4000.0, share - 0.025, share + 0.025);
        }
    }

    [Fact]
    public void The_marker_follows_the_mining_clip_and_the_tool_of_the_target_s_attack_type_shows_for_the_whole_stretch()
    {
        var (_, stone) = host.SpawnDeposit(new Vector3(0f, 0f, 20f), "stone");
        var (_, wood) = host.SpawnDeposit(new Vector3(3f, 0f, 20f), "wood");
        host.Step();
        var animator = hero.FindChild("Model")!.GetComponent<AnimationPlayer>()!.Animator!;
        var markers = World.GetStash<HeroMiningMarker>();
        Hero.targetMineral = host.EntityOf(stone);

        // The blend into the clip already counts as mining.
        animator.SetInteger("Mining", (int)MineralAttackType.Mining);
        host.Step(2);
        // Guards the premise: two frames are about 0.03 s, well inside the 0.1 s blend.
        Assert.True(animator.IsInTransition(0));
        Assert.True(markers.Has(HeroEntity));
        Assert.Equal([true, false, false], Shown());

        // Another deposit while the marker stays does not switch tools.
        Hero.targetMineral = host.EntityOf(wood);
        // The tool is chosen when the marker appears and not looked up each frame, so the pickaxe
        // stays although the target is now wood.
        host.Step(20);
        Assert.Equal([true, false, false], Shown());

        animator.SetInteger("Mining", 0);
        // Twenty frames are about 0.31 s, enough for the 0.1 s blend out of the clip to finish and
        // the marker to go.
        host.Step(20);
        Assert.False(markers.Has(HeroEntity));
        Assert.Equal([false, false, false], Shown());

        // The next stretch picks the axe for the wood; clay has no tool and shows none.
        animator.SetInteger("Mining", (int)MineralAttackType.Chopping);
        host.Step(20);
        Assert.Equal([false, true, false], Shown());
        animator.SetInteger("Mining", 0);
        host.Step(20);
        var (_, clay) = host.SpawnDeposit(new Vector3(-3f, 0f, 20f), "clay");
        host.Step();
        Hero.targetMineral = host.EntityOf(clay);
        animator.SetInteger("Mining", (int)MineralAttackType.Digging);
        host.Step(20);
        // The marker is checked as well, to show that no tool appears although the hero is mining.
        Assert.True(markers.Has(HeroEntity));
        Assert.Equal([false, false, false], Shown());
    }

    [Fact]
    public void A_hit_effect_appears_at_the_tool_tip_of_the_target_s_attack_type_or_at_the_deposit_without_one()
    {
        var (_, stone) = host.SpawnDeposit(new Vector3(0f, 0f, 20f), "stone");
        var (_, clay) = host.SpawnDeposit(new Vector3(-3f, 0f, 20f), "clay");
        host.Step();
        var hits = World.GetEvent<MineralHitEventData>();

        // Each event is read in the frame after its publication, against the hero's target then.
        Hero.targetMineral = host.EntityOf(stone);
        hits.NextFrame(new MineralHitEventData(HeroEntity.Id, "not read"));
        // The first step makes the event readable and the second lets the effect system act on it.
        // Changing the target any earlier would place this effect at the clay.
        host.Step(2);
        Hero.targetMineral = host.EntityOf(clay);
        hits.NextFrame(new MineralHitEventData(HeroEntity.Id, "not read"));
        host.Step(2);

        // A hero without a target, or an id of no hero, shows nothing.
        Hero.targetMineral = Entity.None;
        hits.NextFrame(new MineralHitEventData(HeroEntity.Id, "not read"));
        hits.NextFrame(new MineralHitEventData(EntityId.Invalid, "not read"));
        host.Step(2);

        // Comparing the whole list also proves that the last two events created nothing. The tip
        // is read only now, so the hero must not have moved since the first effect.
        Assert.Equal(
            new[] { hero.Find("Tools/Pickaxe/Tip")!.Position, new Vector3(-3f, 0f, 20f) },
            host.Scenes.ActiveScene.RootObjects.Where(o => o.Name == "HitMining").Select(o => o.Position));
    }

    /// <summary>
    /// Gives the tools in list order: pickaxe, axe, sickle.
    /// </summary>
    private bool[] Shown() => host.Get<ToolComponent>(hero).toolInfos.Select(t => t.meshRender.Enabled).ToArray();
}
