/*
 * Plays two hits on one deposit and follows them from the world through the domain and back. A
 * published hit request is turned into an attack command by a world system, the command's pending
 * attack is settled by the check flow in the next frame, and the destroy system later removes the
 * entity. Frame joins both sides and has to be the only way time advances here, since it fixes the
 * order of checks, host and world.
 */
using Game.Domain.Currencies;
using Game.Domain.Defs.Tutorials;
using Game.Domain.Minerals;
using Game.ECS.Core;
using Game.ECS.Hero;
using Game.ECS.Minerals;
using Game.ECS.Mining;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Korvane.Platform.Ecs;
using Xunit;

namespace Game.UI.Tests.Flows;

/// <summary>
/// The mining loop over the world and the domain: the hero's hits land in the world, the update
/// checks run the attacks, and the world removes the deposit the last hit broke.
/// </summary>
public sealed class MiningLoopTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly FlowHost host = GameFlowHost.Start();
    private readonly FlyStage fly;
    private readonly World world = World.Default;
    private readonly Entity hero;
    private readonly Entity deposit;
    private readonly AliveMineralModel model;

    public MiningLoopTests()
    {
        fly = new FlyStage(host.Domain.Loop).Destination("currency", "coins").Destination("inventory", "shared");
        host.Domain.SetAmount("energy", 100);
        // The deposit breaks at the second hit, which gives the test one hit that only damages and
        // one that destroys.
        model = host.Domain.Get<AliveMineralsModel>().GetByGuid(host.Domain.AddDeposit("stone", 2));

        var search = new LocationMineralsSearchSystem();
        var group = world.CreateSystemsGroup();
        group.AddSystem(new ExecuteAttackCommandOnMineralHitSystem());
        group.AddSystem(search);
        // Shares the search system's instance with the group, so both work from the same search
        // result.
        group.AddSystem(new LocationMineralsDestroySystem(search));
        world.AddSystemsGroup(500, group);

        deposit = world.CreateEntity();
        // The entity carries the same model object that the domain changes, so the test can read
        // the outcome of a hit directly from the model.
        world.GetStash<MineralComponent>().Add(deposit).model = model;
        world.GetStash<SceneNodeComponent>().Add(deposit);
        world.GetStash<PositionComponent>().Add(deposit);
        world.GetStash<RotationComponent>().Add(deposit);
        world.GetStash<SceneObjectComponent>().Add(deposit);
        hero = world.CreateEntity();
        // The hit request names only the hero; the deposit to strike is found through this target.
        world.GetStash<HeroComponent>().Add(hero).targetMineral = deposit;
        world.GetStash<PositionComponent>().Add(hero);
        world.GetStash<RotationComponent>().Add(hero);
        world.GetStash<SceneNodeComponent>().Add(hero);
        world.GetStash<AnimationControllerComponent>().Add(hero);
        world.GetStash<ToolComponent>().Add(hero);
        // One pass over the new entities before the first hit is published.
        Frame();
    }

    public void Dispose()
    {
        fly.Dispose();
        host.Dispose();
    }

    private CurrencyModel Coins => host.Domain.Get<CurrenciesModel>().Coins;

    /// <summary>One frame: the pass runs the checks when one was asked for, then the world updates and its events turn over.</summary>
    private void Frame()
    {
        // Read before the world updates, so a hit handled by the world in this frame is met by the
        // check flow in the next one. The flag is lowered before the flow starts, so that a
        // request raised by the flow itself is kept for the following frame.
        if (host.Domain.App.FlowContext.AppUpdateFlowRequested)
        {
            host.Domain.App.FlowContext.AppUpdateFlowRequested = false;
            host.Initiate(new CheckMineralAttackFlow());
        }

        host.Frames(1);
        world.Update(Dt);
        world.CleanupUpdate();
    }

    private void Hit()
    {
        world.GetRequest<MineralHitRequestData>().Publish(new MineralHitRequestData(hero.Id));
        Frame();
    }

    [Fact]
    public void Two_hits_damage_then_break_the_deposit_its_coins_fly_in_after_the_break_and_the_world_removes_it()
    {
        var coins = Coins.Amount;
        Hit();
        // The hit's own frame only leaves the attack pending; it takes the second Frame for the
        // check flow to settle it.
        Assert.True(model.InAttackPending);
        Frame();
        Assert.Equal((false, 1, false), (model.InAttackPending, model.Hits, model.Destroyed));

        Hit();
        Frame();
        Assert.True(model.Destroyed);
        var paid = Coins.Amount - coins;
        Assert.True(paid > 0);
        // The coins are already paid, but the displayed amount holds the old value until they have
        // flown in.
        Assert.Equal(coins, Coins.AmountWithDelayedVisualization);
        Assert.True(deposit.IsAlive());

        // Sixty frames of 1/60 s are one second of world time, past the 0.5 s after which the
        // broken deposit is removed.
        for (var i = 0; i < 60; i++)
        {
            Frame();
        }

        Assert.Equal(Coins.Amount, Coins.AmountWithDelayedVisualization);
        Assert.False(deposit.IsAlive(), "the broken deposit leaves 0.5 s after its event");
        Assert.Contains("land stone", fly.Log);
        Assert.Equal([TutorialPlacement.AfterMineralAttack, TutorialPlacement.AfterMineralDestroy], NestedFlowStandIns.Tutorials);
    }
}
