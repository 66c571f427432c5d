/*
 * Measures one TweenManager update while a thousand tweens and fifty step sequences hang on nodes
 * under one root. Setup starts everything on the shared manager and then runs sixty updates, so
 * the benchmark method measures a manager already at work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Platform.Screens;
using Korvane.Platform.Tweening;

namespace Korvane.Bench.Screens;

/// <summary>
/// One frame of screen animation: 1,000 running tweens of node values and 50 sequencer
/// controllers of three steps each, all looping (rewound when they end) so the load stays.
/// </summary>
[MemoryDiagnoser]
public class SequencerBenchmarks
{
    private readonly TweenManager manager = new();
    private readonly List<SequencerController> controllers = new();
    private readonly List<Tween> tweens = new();

    [GlobalSetup]
    public void Setup()
    {
        var root = new ViewNode("Root");
        for (var i = 0; i < 1000; i++)
        {
            var node = root.AddChild(new ViewNode("t" + i));
            // Node is declared inside the loop, so each pair of getter and setter works on its own
            // node's rotation.
            var tween = new FloatTween(node, () => node.Rect.Rotation, v => node.Rect.Rotation = v, 360f, 1000f);
            tween.SetAutoKill(false);
            tween.SetIgnoreTimeScale();
            tweens.Add(manager.Start(tween));
        }

        for (var i = 0; i < 50; i++)
        {
            var node = root.AddChild(new ViewNode("s" + i));
            var controller = new SequencerController { Manager = manager };
            controller.Steps.Add(new MoveStep(node, new Vector2(100f, 0f), 400f));
            controller.Steps.Add(new ScaleStep(node, 1.2f, 300f) { FlowType = StepFlow.Join });
            controller.Steps.Add(new FadeStep(node, 0.5f, 300f));
            controller.Play();
            controllers.Add(controller);
        }

        for (var i = 0; i < 60; i++)
        {
            // Both times get the same value, and sixty calls of 0.016 add up to 0.96 before
            // measuring starts.
            manager.Update(0.016f, 0.016f);
        }
    }

    [Benchmark]
    public void AdvanceOneFrame() => manager.Update(0.0001f, 0.0001f);
}
