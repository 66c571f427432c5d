/*
 * Tests two scene components that move objects: a hinge that opens a lid when a tagged object
 * comes near, and an animation player that takes its starting parameters from a template. The
 * hinge test steps the component by hand and moves the hero between runs. The figure test installs
 * a controller lookup, parses a template, instantiates it, and checks both the applied value and
 * the logged complaint.
 */
using System.Numerics;
using System.Text;
using Korvane.Platform.Animation;
using Korvane.Platform.Assets;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Animation;

/// <summary>The small motions of the world's objects: a chest lid that opens for the hero, and a figure that starts in a pose its scene names.</summary>
public sealed class WorldObjectMotionTests
{
    private readonly SceneManager scenes = new();

    [Fact]
    public void A_lid_opens_while_the_hero_stands_near_and_closes_once_it_walks_off()
    {
        var chest = new SceneObject("Chest", scenes.ActiveScene) { LocalPosition = new Vector3(0f, 0f, 10f) };
        var lid = new SceneObject("Lid", chest) { LocalPosition = new Vector3(0f, 0.7f, 0.4f) };
        var hinge = lid.AddComponent(new ProximityHinge { Radius = 3f, Open = new Vector3(90f, 0f, 0f), Seconds = 0.5f });
        // Shares the tag but stands 50 units from the chest, and is created first, so a hinge that
        // took the first match instead of the nearest would stay shut.
        _ = new SceneObject("OtherHero", scenes.ActiveScene) { Tag = "Hero", LocalPosition = new Vector3(40f, 0f, 40f) };
        var hero = new SceneObject("Hero", scenes.ActiveScene) { Tag = "Hero", LocalPosition = new Vector3(0f, 0f, 0f) };

        void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += 1f / 60f)
            {
                hinge.Step(1f / 60f);
            }
        }

        // step: far off, the lid stays shut
        Run(1f);
        Assert.Equal(0f, hinge.Openness);
        Assert.Equal(Quaternion.Identity, lid.LocalRotation);

        // step: the nearest of the tagged objects comes near (height does not count): it swings fully open in about its seconds
        hero.LocalPosition = new Vector3(1f, 5f, 8f);
        // On the ground the hero is about 2.6 from the lid, inside the radius of 3, though 5 units
        // of height would put it outside. After 0.3 of the 0.5 seconds the lid is roughly 0.6
        // open.
        Run(0.3f);
        Assert.InRange(hinge.Openness, 0.4f, 0.8f);
        Run(0.4f);
        Assert.Equal(1f, hinge.Openness);
        // A quarter turn about X carries (0, 0, -1) to (0, 1, 0), so the lid's front edge points
        // straight up.
        var open = Vector3.Transform(new Vector3(0f, 0f, -1f), lid.LocalRotation);
        Assert.Equal(1f, open.Y, 3);

        // step: the hero leaves (or is removed), and the lid shuts again
        SceneObject.Destroy(hero);
        Run(1f);
        Assert.Equal(0f, hinge.Openness);
    }

    [Fact]
    public void A_figure_starts_with_the_parameters_its_scene_names_and_an_unknown_one_is_logged()
    {
        var controller = AnimatorControllerReader.Read("figure.animator.json", """
            { "parameters": [ { "name": "Mining", "type": "int" } ],
              "layers": [ { "name": "Base", "default": "Idle", "states": [ { "name": "Idle", "length": 1 } ] } ] }
            """);
        // Must be in place before the figure is instantiated. The lookup receives the address
        // without the template's "asset:" prefix.
        AnimationPlayer.UseControllers(scenes, address => address == "anim/figure" ? controller : null);
        var registry = EngineComponents.Register(new ComponentRegistry());
        var template = SceneDocument.ParseTemplate(
            "templates/figure",
            Encoding.UTF8.GetBytes("{ \"format\": \"template/1\", \"object\": { \"name\": \"Figure\", \"components\": [ { \"type\": \"Animator\", \"controller\": \"asset:anim/figure\", \"parameters\": { \"Mining\": 3, \"Jump\": true } } ] } }"),
            registry);

        var errors = new List<string>();
        void Heard(string message, string stack, Korvane.Platform.Logging.LogLevel level) => errors.Add(message);
        // The log event is static, so the handler is removed in the finally block; otherwise it
        // would outlive this test.
        Korvane.Platform.Logging.Log.LogMessageReceived += Heard;
        try
        {
            var figure = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, scenes.ActiveScene);
            // Mining is applied even though its neighbour Jump is unknown: the bad entry is logged
            // and does not stop the figure from being built.
            Assert.Equal(3, figure.GetComponent<AnimationPlayer>()!.Animator!.GetInteger("Mining"));
        }
        finally
        {
            Korvane.Platform.Logging.Log.LogMessageReceived -= Heard;
        }

        Assert.Contains(errors, e => e.Contains("no parameter 'Jump'", StringComparison.Ordinal) && e.Contains("Figure", StringComparison.Ordinal));
    }
}
