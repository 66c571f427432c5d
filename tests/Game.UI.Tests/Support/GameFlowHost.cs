using System.Numerics;
using Game.Domain;
using Game.Domain.Defs.Tutorials;
using Game.UI.Flows;
using Korvane;
using Korvane.Advertising;
using Korvane.DropSystem;
using Korvane.Install;
using Korvane.Numerics;
using Korvane.Platform.Frame;
using Korvane.Platform.Screens;
using Korvane.Platform.Tweening;
using Korvane.UI;

namespace Game.UI.Tests.Support;

/// <summary>
/// Stands in for the tutorial and drop-opening flows, which the flows here only start: records the
/// tutorial placements offered and opens the queued drops in queue order, noting each.
/// </summary>
public sealed class NestedFlowStandIns(GameData gameData) : IFlowRunner<ShowTutorialFow>, IFlowRunner<DropOpeningFlow>
{
    public static List<TutorialPlacement> Tutorials { get; } = new();

    public static List<Drop> Opened { get; } = new();

    public Task Execute(FlowContext context, ShowTutorialFow flow)
    {
        Tutorials.Add(flow.placement);
        return Task.CompletedTask;
    }

    public Task Execute(FlowContext context, DropOpeningFlow flow)
    {
        while (!gameData.Drops.IsEmpty)
        {
            var entry = gameData.Drops.First;
            Opened.Add(entry.Drop);
            context.Execute(new OpenDropCommand(entry.Guid));
        }

        return Task.CompletedTask;
    }
}

/// <summary>Rewarded advertisements the test scripts: available or not, and how each showing ends.</summary>
public sealed class ScriptedAds : IAdvertising
{
    public bool Available { get; set; } = true;

    public Func<AdResult> Outcome { get; set; } = static () => AdResult.Completed("test", "unit");

    public List<string> Shown { get; } = new();

    public bool IsRewardedAvailable => Available;

    public bool IsInterstitialAvailable => false;

    public Task<AdResult> ShowRewarded(string placement)
    {
        Shown.Add(placement);
        return Task.FromResult(Outcome());
    }

    public Task<AdResult> ShowInterstitial(string placement) => Task.FromResult(AdResult.NotAvailable(AdResult.NoFill));

    public void CacheRewarded()
    {
    }

    public void CacheInterstitial()
    {
    }
}

/// <summary>
/// Currency fly-outs with real counters: every share is recorded when it is held back and when it
/// lands, and particles fly for 0.2 s on tweens of the given frame loop.
/// </summary>
public sealed class FlyStage : IDisposable
{
    private readonly Func<string, BigDouble, IDisposable> hook = CurrencyFlyAnimation.CreateDelayedVisualization;
    private readonly Func<ViewNode>? template = CurrencyFlyAnimation.DefaultParticleTemplate;
    private readonly List<(CurrencyFlyDestinationId Id, ViewNode Node)> destinations = new();

    private readonly IDisposable bound;
    private readonly IDisposable attached;

    public FlyStage(FrameLoop loop)
    {
        bound = Tweens.Bind();
        attached = Tweens.AttachTo(loop);
        CurrencyFlyAnimation.CreateDelayedVisualization = (key, amount) =>
        {
            Log.Add("hold " + key + " " + amount.ToDoubleUnsafe());
            return new Landing(() => Log.Add("land " + key));
        };
        CurrencyFlyAnimation.DefaultParticleTemplate = static () =>
        {
            var particle = new ViewNode("Particle");
            particle.Add(new TextComponent());
            var fly = particle.Add(new SequencerController("fly") { IgnoreTimeScale = false });
            fly.Steps.Add(new MoveStep(particle, Vector2.Zero, 0.2f));
            return particle;
        };
    }

    public TweenManager Tweens { get; } = new();

    /// <summary>Holds and landings in the order they happened.</summary>
    public List<string> Log { get; } = new();

    /// <summary><see cref="Log"/> with runs of the same entry written once with their count ("land coins x10").</summary>
    public List<string> Steps
    {
        get
        {
            var steps = new List<string>();
            for (var i = 0; i < Log.Count;)
            {
                var run = 1;
                while (i + run < Log.Count && Log[i + run] == Log[i])
                {
                    run++;
                }

                steps.Add(run == 1 ? Log[i] : Log[i] + " x" + run);
                i += run;
            }

            return steps;
        }
    }

    public FlyStage Destination(string primary, string secondary)
    {
        var canvas = new ViewNode("Canvas");
        var node = canvas.AddChild(new ViewNode(primary + " " + secondary));
        node.Rect.SizeDelta = new Vector2(80f, 80f);
        LayoutPass.Run(canvas, new Vector2(1000f, 1000f));
        var id = new CurrencyFlyDestinationId(primary, secondary);
        CurrencyFlyAnimation.RegisterDestination(id, node);
        destinations.Add((id, node));
        return this;
    }

    public void Dispose()
    {
        foreach (var (id, node) in destinations)
        {
            CurrencyFlyAnimation.UnregisterDestination(id, node);
        }

        CurrencyFlyAnimation.CreateDelayedVisualization = hook;
        CurrencyFlyAnimation.DefaultParticleTemplate = template;
        attached.Dispose();
        bound.Dispose();
    }

    private sealed class Landing(Action landed) : IDisposable
    {
        public void Dispose() => landed();
    }
}

/// <summary>
/// Sets aside the sequencers registered under the given keys and puts them back when disposed: one
/// that a screen of an earlier test left registered is never ticked here and would never finish.
/// </summary>
public sealed class SetAsideSequencers : IDisposable
{
    private readonly List<(HashSet<SequencerController> Set, SequencerController[] Kept)> sets = new();

    public SetAsideSequencers(params (string Primary, string Secondary)[] keys)
    {
        foreach (var (primary, secondary) in keys)
        {
            var set = AnimationSequencerGlobal.GetCollection(primary, secondary);
            sets.Add((set, [.. set]));
            set.Clear();
        }
    }

    public void Dispose()
    {
        foreach (var (set, kept) in sets)
        {
            set.UnionWith(kept);
        }
    }
}

/// <summary>The game's flows over a configured location, with the nested flows stood in for and scripted advertisements.</summary>
public static class GameFlowHost
{
    public static FlowHost Start(ScriptedAds? ads = null)
    {
        NestedFlowStandIns.Tutorials.Clear();
        NestedFlowStandIns.Opened.Clear();
        IReadOnlyList<IScriptableModule> modules = [ScriptableModuleFactory.Service<IAdvertising>(ads ?? new ScriptedAds())];
        var host = new FlowHost([typeof(NestedFlowStandIns)], modules);

        // The location and the multiplier the mining rules need.
        host.Domain.Execute(new Game.Domain.Progression.InitialConfigureGameplayCommand());
        return host;
    }
}
