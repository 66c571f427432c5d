/*
 * Checks the coin effect of destroyed deposits: how many particles a burst has and where it
 * stands, what is logged when the template lacks its emitter, and when a pooled effect can be
 * reused. The first two tests publish destroy events into a stepped world and read the scene or
 * the log; the last takes effects from the pool directly. The pool is reached through static
 * calls, so it is initialised before each test and again after its host is disposed.
 */
using System.Numerics;
using Game.Domain.Events;
using Game.ECS.Effects;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Platform.Particles;
using Korvane.Platform.Scene;
using Korvane.Pools;
using Xunit;

namespace Game.ECS.Tests.Effects;

public sealed class CoinsBurstTests : IDisposable
{
    private readonly WorldHost host = WorldHost.Start();
    private readonly LocationMineralsSearchSystem search = new();

    public CoinsBurstTests() => EngineObjectPool.Initialize();

    public void Dispose()
    {
        host.Dispose();
        EngineObjectPool.Initialize();
    }

    [Fact]
    public void A_destroyed_deposit_bursts_into_one_particle_per_coin_up_to_a_hundred_at_its_position()
    {
        // In the simulation's order: the burst (#12) before the search (#25) that it asks.
        host.AddSystems(new CoinsFxOnMineralDestroySystem(host.Templates, search), search);
        // Covers the three cases of the count: 250 is cut to 100, 0 still gives a burst object but
        // no particles, and 37 passes unchanged. The x positions 0, 4 and 8 tell the bursts apart.
        var deposits = new[] { 250, 0, 37 }.Select((coins, i) => (coins, host.SpawnDeposit(new Vector3(i * 4, 0, 20)).Model)).ToList();
        // Within a frame the burst runs ahead of the search, so the search needs a frame with the
        // deposits in the world before an event asks for one.
        host.Step();

        var destroyed = host.World.GetEvent<MineralDestroyedEventData>();
        foreach (var (coins, model) in deposits)
        {
            destroyed.NextFrame(new MineralDestroyedEventData(model.Guid, coins));
        }

        // A deposit the world no longer shows gets no burst.
        destroyed.NextFrame(new MineralDestroyedEventData("gone", 10));
        host.Step(2);

        Assert.Equal(
            new[] { (new Vector3(0, 0, 20), 100), (new Vector3(4, 0, 20), 0), (new Vector3(8, 0, 20), 37) },
            Bursts().Select(b => (b.SceneObject.Position, b.ParticleCount)));
    }

    [Theory]
    [InlineData(false, "No 'EMIT' root in coins template 'effects/coins'")]
    [InlineData(true, "No particle system on the 'EMIT' root of coins template 'effects/coins'")]
    public void A_coins_template_without_its_emitter_is_logged_by_name_and_the_next_event_is_still_handled(bool withRoot, string error)
    {
        var broken = new SceneObject("BrokenCoins");
        if (withRoot)
        {
            // The parent holds the child, so no variable is needed; the template then has the root
            // but no particle system on it.
            _ = new SceneObject(CoinsFxOnMineralDestroySystem.EmitRootName, broken);
        }

        var templates = new TemplateCache(new FixedTemplate(broken));
        host.AddSystems(new CoinsFxOnMineralDestroySystem(templates, search), search);
        var first = host.SpawnDeposit(new Vector3(0, 0, 20)).Model;
        var second = host.SpawnDeposit(new Vector3(4, 0, 20)).Model;
        host.Step();
        using var errors = CaptureErrors.Start();
        var destroyed = host.World.GetEvent<MineralDestroyedEventData>();
        destroyed.NextFrame(new MineralDestroyedEventData(first.Guid, 5));
        destroyed.NextFrame(new MineralDestroyedEventData(second.Guid, 5));
        host.Step(2);

        Assert.Equal([error, error], errors.Lines);
    }

    [Fact]
    public void A_pooled_effect_goes_back_to_its_pool_once_played_and_is_reused()
    {
        var template = host.Engine.Template("effects/coins");
        var first = EngineObjectPool.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        // Without seconds set it lasts its particles' duration and longest life: 0.5 + 1.
        host.Step(95);
        // At 64 frames a second 1.5 s is 96 frames, so the effect is still active after 95 and
        // released by 97.
        Assert.True(first.ActiveSelf);
        host.Step(2);
        Assert.False(first.ActiveSelf);
        Assert.Same(first, EngineObjectPool.Instantiate(template, Vector3.One, Quaternion.Identity));

        var hit = host.Engine.Template("effects/hit_mining");
        var spark = EngineObjectPool.Instantiate(hit, Vector3.Zero, Quaternion.Identity);
        host.Step(65);
        Assert.False(spark.ActiveSelf);
    }

    /// <summary>
    /// Released effects are inactive, so the filter keeps just the bursts in play, those with zero
    /// particles included.
    /// </summary>
    private List<ParticleSystem> Bursts() =>
        host.Scenes.ActiveScene.RootObjects
            .Where(o => o.Name == "Coins" && o.ActiveSelf)
            .Select(o => o.FindChild(CoinsFxOnMineralDestroySystem.EmitRootName)!.GetComponent<ParticleSystem>()!)
            .ToList();

    private sealed class FixedTemplate(SceneObject template) : ICache<SceneObject>
    {
        public SceneObject Get(string path) => template;
    }
}
