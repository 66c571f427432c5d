/*
 * Advances a small simulated location by one sixtieth of a second per call and measures that step.
 * Setup places 20 agents on one navigation area and 50 animators on one shared controller, then
 * runs ten frames before measuring. Frame derives its inputs from a running counter: it gives
 * even-numbered agents new destinations now and then, switches the animator parameters, and then
 * steps the agents and the animators. The counter is not reset, so the frames form one continuous
 * sequence.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Platform.Animation;
using Korvane.Platform.Navigation;

namespace Korvane.Bench.Navigation;

/// <summary>One frame of the engine services a location runs: 20 walking or steered agents and 50 animators with events.</summary>
[MemoryDiagnoser]
public class EngineServicesFrameBenchmark
{
    /// <summary>
    /// Mining can be entered only from Idle, so an animator in Run has to return to Idle first.
    /// Parameter names must match the hashed names below.
    /// </summary>
    private const string Controller = """
        {
          "parameters": [ { "name": "Move", "type": "float" }, { "name": "Mining", "type": "int" }, { "name": "Mining_Speed", "type": "float", "default": 1 } ],
          "layers": [ {
            "name": "Base", "default": "Idle",
            "states": [
              { "name": "Idle", "length": 2, "loop": true },
              { "name": "Run", "length": 0.7, "loop": true, "events": [ { "name": "FootL", "time": 0.2 }, { "name": "FootR", "time": 0.7 } ] },
              { "name": "Mining", "length": 1, "loop": true, "speedParameter": "Mining_Speed", "events": [ { "name": "MiningHit", "time": 0.5 } ] }
            ],
            "transitions": [
              { "from": "Idle", "to": "Run", "duration": 0.2, "conditions": [ { "parameter": "Move", "mode": "greater", "threshold": 0.1 } ] },
              { "from": "Run", "to": "Idle", "duration": 0.2, "conditions": [ { "parameter": "Move", "mode": "less", "threshold": 0.1 } ] },
              { "from": "Idle", "to": "Mining", "duration": 0.1, "conditions": [ { "parameter": "Mining", "mode": "equals", "threshold": 1 } ] },
              { "from": "Mining", "to": "Idle", "duration": 0, "conditions": [ { "parameter": "Mining", "mode": "notEquals", "threshold": 1 } ] }
            ]
          } ]
        }
        """;

    private static readonly int Move = Animator.StringToHash("Move");
    private static readonly int Mining = Animator.StringToHash("Mining");

    private readonly NavAgents agents = new();
    private readonly Animators animators = new();
    private readonly Counter counter = new();
    /// <summary>
    /// Setup leaves this at 10, so the first destinations are set on the 110th call after it.
    /// </summary>
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        var area = new NavMesh(new NavAreaDefinition
        {
            Walkable = [[new(0, 0), new(40, 0), new(40, 40), new(0, 40)]],
            Obstacles = [new NavBoxObstacle(new Vector2(20, 20), new Vector2(4, 20))],
        });
        for (var i = 0; i < 20; i++)
        {
            var agent = new NavAgent(area, new Vector3(2 + i, 0, 2));
            agents.Add(agent);
            // Odd agents get a constant velocity and are never given a destination. Even ones
            // stand without a path until Frame assigns one.
            if (i % 2 == 1)
            {
                agent.Velocity = new Vector3(0.5f, 0, 0.25f);
            }
        }

        var controller = AnimatorControllerReader.Read("bench.animator.json", Controller);
        for (var i = 0; i < 50; i++)
        {
            var animator = new Animator(controller);
            // One receiver is shared by all 50 animators, so events cost a call and an increment.
            animator.AddReceiver(counter);
            animators.Add(animator);
        }

        for (var i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        if (frame % 120 == 0)
        {
            // Walkers turn round now and then, so paths are planned again.
            for (var i = 0; i < agents.All.Count; i += 2)
            {
                // The division is on integers, so the target side alternates: frame 120 gives 1 %
                // 2 = 1 and x = 2, frame 240 gives 0 and x = 38. The z targets run from 38 for
                // agent 0 down to 20 for agent 18.
                agents.All[i].SetDestination(new Vector3((frame / 120) % 2 == 0 ? 38 : 2, 0, 38 - i));
            }
        }

        for (var i = 0; i < animators.All.Count; i++)
        {
            // Move flips between 0 and 1 every 30 frames and Mining every 45, so the combined
            // pattern repeats after 180 frames. Frames 30 to 44 have only Move set, 45 to 59 have
            // both. Setting them before Step lets the same frame act on them.
            animators.All[i].SetFloat(Move, (frame / 30) % 2);
            animators.All[i].SetInteger(Mining, (frame / 45) % 2);
        }

        agents.Step(1f / 60);
        animators.Step(1f / 60);
    }

    private sealed class Counter : IAnimationEventReceiver
    {
        public int Heard { get; private set; }

        public void OnAnimationEvent(string name) => Heard++;
    }
}
