using System.Numerics;
using Korvane.Platform.Animation;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Animation;

/// <summary>A jointed figure posed by its animator: idle breathing, walking in step with the clip, and strikes that land on the clip's hit.</summary>
public sealed class HeroPoseTests
{
    private const float Dt = 1f / 120f;

    // Idle and walk by "Move Y"; two strike states by "Mining", one with its hit at 0.3 and one at 0.6.
    private const string ControllerJson = """
        {
          "parameters": [ { "name": "Move Y", "type": "float" }, { "name": "Mining", "type": "int" } ],
          "layers": [{
            "name": "Base", "default": "Idle",
            "states": [
              { "name": "Idle", "length": 2, "loop": true },
              { "name": "Walk", "length": 1, "loop": true },
              { "name": "Mining", "length": 0.5, "loop": true, "events": [ { "name": "MiningHit", "time": 0.3 } ] },
              { "name": "Late", "length": 1, "loop": true, "events": [ { "name": "MiningHit", "time": 0.6 } ] }
            ],
            "transitions": [
              { "from": "Idle", "to": "Walk", "conditions": [ { "parameter": "Move Y", "mode": "greater", "threshold": 0.1 } ] },
              { "from": "Idle", "to": "Mining", "conditions": [ { "parameter": "Mining", "mode": "equals", "threshold": 1 } ] },
              { "from": "Idle", "to": "Late", "conditions": [ { "parameter": "Mining", "mode": "equals", "threshold": 2 } ] }
            ]
          }]
        }
        """;

    private readonly SceneManager scenes = new();
    private readonly Animator animator = new(AnimatorControllerReader.Read("pose.animator.json", ControllerJson));
    private readonly HeroPose pose;
    private readonly SceneObject body;
    private readonly SceneObject armR;
    private readonly SceneObject legL;

    public HeroPoseTests()
    {
        var hero = new SceneObject("Hero", scenes.ActiveScene);
        hero.AddComponent<AnimationPlayer>().Animator = animator;
        body = new SceneObject("Body", hero) { LocalPosition = new Vector3(0f, 0.8f, 0f) };
        armR = new SceneObject("ArmR", body) { LocalPosition = new Vector3(0.4f, 0.7f, 0f), LocalRotation = Quaternion.CreateFromYawPitchRoll(0.2f, 0f, 0f) };
        legL = new SceneObject("LegL", hero);
        pose = new HeroPose
        {
            body = body,
            armR = armR,
            legL = legL,
            legR = new SceneObject("LegR", hero),
            Strikes = new Dictionary<string, StrikeStyle> { ["Mining"] = StrikeStyle.Overhead, ["Late"] = StrikeStyle.Overhead },
        };
        hero.AddComponent(pose);
    }

    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds - (Dt / 2f); t += Dt)
        {
            animator.Update(Dt);
            pose.Step(Dt);
        }
    }

    /// <summary>Runs until the base layer's clip reaches normalised time <paramref name="at"/> (within one step).</summary>
    private void RunTo(float at)
    {
        for (var i = 0; i < 10_000; i++)
        {
            var t = animator.GetCurrentStateInfo(0).NormalizedTime;
            if (t - MathF.Floor(t) is var f && f >= at && f < at + 0.02f)
            {
                return;
            }

            Run(Dt);
        }

        throw new TimeoutException("the clip never reached " + at);
    }

    [Fact]
    public void Idle_breathes_and_keeps_every_limb_near_its_rest()
    {
        Run(0.3f);
        var first = pose.BodyLift;
        Run(0.9f);

        Assert.Equal(Animator.StringToHash("Idle"), pose.ShownState);
        Assert.NotEqual(first, pose.BodyLift, 3);
        Assert.InRange(MathF.Abs(pose.BodyLift), 0f, 0.02f);
        Assert.InRange(pose.Angles(3).Length(), 0f, 10f);
        Assert.Equal(Vector3.Zero, pose.Angles(4));
    }

    [Fact]
    public void A_walk_swings_the_legs_against_each_other_and_the_arms_against_the_legs_in_step_with_the_clip()
    {
        animator.SetFloat("Move Y", 3f);
        Run(0.5f);

        // A quarter into the clip the legs are at the ends of their swing.
        RunTo(0.25f);
        var left = pose.Angles(4).X;
        Assert.InRange(MathF.Abs(left), 25f, 40f);
        Assert.Equal(-left, pose.Angles(5).X, 1);
        Assert.True(MathF.Sign(pose.Angles(3).X) == -MathF.Sign(pose.Angles(5).X), "the right arm swings against the right leg");

        // Half a clip on, the swing has turned over.
        RunTo(0.75f);
        Assert.Equal(-left, pose.Angles(4).X, 0);
    }

    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.6f)]
    public void A_strike_winds_up_over_the_head_and_lands_at_the_clip_s_hit(int mining, float hit)
    {
        animator.SetInteger("Mining", mining);
        Run(1.2f);

        // step: wound up, the arm stands above the head (more than a half turn from hanging)
        RunTo(hit * 0.65f);
        Assert.True(pose.Angles(3).X < -150f, "wound up at " + pose.Angles(3).X);

        // step: at the hit the blow has landed, the arm pointing forward and down
        RunTo(hit);
        Assert.InRange(pose.Angles(3).X, -60f, -20f);
        Assert.True(pose.Angles(0).X > 10f, "the body leans into the blow");
        Assert.True(pose.BodyLift < 0f, "the body dips with the blow");

        // step: the part is turned from the rotation it rested in, and the body keeps its place above the hips
        var expected = Quaternion.CreateFromYawPitchRoll(0f, pose.Angles(3).X * MathF.PI / 180f, pose.Angles(3).Z * MathF.PI / 180f) * Quaternion.CreateFromYawPitchRoll(0.2f, 0f, 0f);
        Assert.True(Quaternion.Dot(expected, armR.LocalRotation) > 0.9999f);
        Assert.Equal(0.8f + pose.BodyLift, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_new_state_blends_in_instead_of_jumping()
    {
        Run(0.5f);
        animator.SetInteger("Mining", 1);
        Run(Dt * 2f);
        var early = pose.Angles(3).X;
        Run(0.3f);

        Assert.InRange(early, -40f, -1f);
        Assert.True(pose.Angles(3).X < early - 20f, "the strike has taken over after the blend");
    }

    [Theory]
    [InlineData("{ \"Mining\": \"Upward\" }", "strikes.Mining")]
    [InlineData("{ \"Mining\": 1 }", "strikes.Mining")]
    [InlineData("[\"Mining\"]", "strikes")]
    public void A_bad_strike_table_fails_the_file_naming_it_and_the_field(string strikes, string field)
    {
        var registry = EngineComponents.Register(new ComponentRegistry());
        var text = "{ \"format\": \"template/1\", \"object\": { \"name\": \"Hero\", \"components\": [ { \"type\": \"HeroPose\", \"strikes\": " + strikes + " } ] } }";

        var error = Assert.ThrowsAny<Exception>(() => SceneDocument.ParseTemplate("templates/hero", System.Text.Encoding.UTF8.GetBytes(text), registry));

        Assert.Contains("templates/hero", error.Message, StringComparison.Ordinal);
        Assert.Contains(field, error.Message, StringComparison.Ordinal);
    }
}
