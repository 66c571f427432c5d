/*
 * Exercises the animator through a controller read from JSON: parameters, blended transitions,
 * clip events, triggers, refusal of faulty files and allocation-free stepping. Most tests call
 * Hero for a fresh animator wired to the shared receiver, set parameters, call Update with chosen
 * seconds, and then compare state info and the event names heard so far. Parameters only take
 * effect on the next Update, so setting them comes first. Step sizes are picked so that clip times
 * land exactly on event times or transition ends.
 */
using Korvane.Platform.Animation;
using Korvane.Platform.Assets;
using Xunit;

namespace Platform.Tests.Animation;

/// <summary>
/// The JSON below also carries a comment and a trailing comma, so every test that reads it depends
/// on the reader accepting both.
/// </summary>
public class AnimatorTests
{
    // A hero-like controller: idle and walking by the move parameter, mining by the int "Mining" with
    // its speed on "Mining_Speed" and a hit in the middle of each swing, and a one-shot jump by trigger.
    private const string HeroJson = """
        {
          // parameters first
          "parameters": [
            { "name": "Move Y", "type": "float" },
            { "name": "Mining", "type": "int" },
            { "name": "Mining_Speed", "type": "float", "default": 1 },
            { "name": "Jump", "type": "trigger" },
          ],
          "layers": [{
            "name": "Base", "default": "Idle",
            "states": [
              { "name": "Idle", "length": 2, "loop": true },
              { "name": "Walk", "length": 1, "loop": true, "events": [ { "name": "FootR", "time": 0.75 }, { "name": "FootL", "time": 0.25 } ] },
              { "name": "Mining", "length": 1, "loop": true, "speedParameter": "Mining_Speed", "events": [ { "name": "MiningHit", "time": 0.5 } ] },
              { "name": "Jump", "length": 0.5, "events": [ { "name": "Start", "time": 0 }, { "name": "Land", "time": 1 } ] }
            ],
            "transitions": [
              { "to": "Jump", "duration": 0, "conditions": [ { "parameter": "Jump", "mode": "if" } ] },
              { "from": "Idle", "to": "Walk", "duration": 0.25, "conditions": [ { "parameter": "Move Y", "mode": "greater", "threshold": 0.1 } ] },
              { "from": "Walk", "to": "Idle", "duration": 0.25, "conditions": [ { "parameter": "Move Y", "mode": "less", "threshold": 0.1 } ] },
              { "from": "Idle", "to": "Mining", "duration": 0.5, "conditions": [ { "parameter": "Mining", "mode": "equals", "threshold": 1 } ] },
              { "from": "Mining", "to": "Idle", "duration": 0, "conditions": [ { "parameter": "Mining", "mode": "notEquals", "threshold": 1 } ] },
              { "from": "Jump", "to": "Idle", "duration": 0, "exitTime": 1 }
            ]
          }]
        }
        """;

    /// <summary>
    /// The tests mix these hashes with plain names on purpose: both forms must reach the same
    /// parameter.
    /// </summary>
    private static readonly int MoveY = Animator.StringToHash("Move Y");
    private static readonly int Mining = Animator.StringToHash("Mining");
    private static readonly int MiningSpeed = Animator.StringToHash("Mining_Speed");

    /// <summary>
    /// Records event names in the order they arrive, so a test can check order and repeats as well
    /// as presence.
    /// </summary>
    private sealed class Receiver : IAnimationEventReceiver
    {
        public List<string> Heard { get; } = new();

        public void OnAnimationEvent(string name) => Heard.Add(name);
    }

    private readonly Receiver receiver = new();

    private Animator Hero()
    {
        var animator = new Animator(AnimatorControllerReader.Read("hero.animator.json", HeroJson));
        animator.AddReceiver(receiver);
        return animator;
    }

    [Fact]
    public void Parameters_start_at_their_defaults_and_read_back_as_set()
    {
        // Only Mining_Speed declares a default, 1. Each value is then set by hash and read by
        // name, or the other way round, and a name the controller lacks throws instead of being
        // ignored.
        var hero = Hero();
        Assert.Equal(1f, hero.GetFloat(MiningSpeed));
        hero.SetInteger(Mining, 2);
        hero.SetFloat("Move Y", 0.5f);
        Assert.Equal(2, hero.GetInteger("Mining"));
        Assert.Equal(0.5f, hero.GetFloat(MoveY));
        Assert.Throws<ArgumentException>(() => hero.SetFloat("Move Z", 1));
    }

    [Fact]
    public void A_transition_blends_with_the_entered_state_as_next_and_then_makes_it_current()
    {
        var hero = Hero();
        Assert.True(hero.GetCurrentStateInfo(0).IsName("Idle"));
        hero.SetInteger(Mining, 1);
        // The step that starts the transition also advances the entered state: Mining is one
        // second long, so it stands at 0.25 while the 0.5 second blend is half done and Idle still
        // counts as current.
        hero.Update(0.25f);

        Assert.True(hero.IsInTransition(0));
        Assert.True(hero.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(hero.GetNextStateInfo(0).IsName("Mining"));
        Assert.Equal(0.25f, hero.GetNextStateInfo(0).NormalizedTime);

        // This completes the 0.5 second blend. Mining kept its time from the blend and reaches
        // exactly 0.5, so its hit fires here: an event on the very end of a step belongs to that
        // step.
        hero.Update(0.25f);
        Assert.False(hero.IsInTransition(0));
        Assert.Equal("Mining", hero.GetCurrentStateInfo(0).Name);
        Assert.Equal(default, hero.GetNextStateInfo(0));
        Assert.Equal(new[] { "MiningHit" }, receiver.Heard);

        // The way back has duration 0, so even a tiny step switches state with no blend in
        // between.
        hero.SetInteger(Mining, 0);
        hero.Update(0.01f);
        Assert.Equal("Idle", hero.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Events_fire_once_per_crossing_also_several_times_in_one_long_step_and_follow_the_speed_parameter()
    {
        var hero = Hero();
        hero.Play("Walk");
        // Without this, Walk would leave for Idle at once, since its exit condition is a Move Y
        // below 0.1.
        hero.SetFloat(MoveY, 1);
        hero.Update(0.25f);
        Assert.Equal(new[] { "FootL" }, receiver.Heard);
        hero.Update(0.25f);
        hero.Update(0.25f);
        // The file lists FootR before FootL, yet FootL at 0.25 is heard first: events follow clip
        // time, not file order.
        Assert.Equal(new[] { "FootL", "FootR" }, receiver.Heard);

        // From 0.75 (passed already) to 3.0: 1.25, 1.75, 2.25 and 2.75, in time order.
        hero.Update(2.25f);
        Assert.Equal(new[] { "FootL", "FootR", "FootL", "FootR", "FootL", "FootR" }, receiver.Heard);

        receiver.Heard.Clear();
        hero.Play("Mining");
        // Holds the state, because Mining leaves as soon as the parameter differs from 1.
        hero.SetInteger(Mining, 1);
        hero.SetFloat(MiningSpeed, 2);
        // Speed 2 turns one second into two loops of the one second clip, crossing the hit at 0.5
        // and 1.5. Normalised time keeps counting loops, so it reads 2 and does not wrap to 0.
        hero.Update(1f);
        Assert.Equal(new[] { "MiningHit", "MiningHit" }, receiver.Heard);
        Assert.Equal(2f, hero.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(2f, hero.GetCurrentStateInfo(0).Speed);
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_a_one_shot_clip_leaves_at_its_exit_time()
    {
        var hero = Hero();
        hero.SetTrigger("Jump");
        // The Jump transition names no source state and has duration 0, so it is taken from Idle
        // at once, and the event at time 0 fires on entry.
        hero.Update(0.1f);
        Assert.Equal("Jump", hero.GetCurrentStateInfo(0).Name);
        Assert.Equal(new[] { "Start" }, receiver.Heard);

        // One second is twice the clip's length, but a clip that does not loop holds at 1. Land
        // fires once, and the exit is only taken by the next Update.
        hero.Update(1f);
        Assert.Equal(new[] { "Start", "Land" }, receiver.Heard);
        Assert.Equal(1f, hero.GetCurrentStateInfo(0).NormalizedTime);
        hero.Update(0.1f);
        Assert.Equal("Idle", hero.GetCurrentStateInfo(0).Name);
        // Had the trigger stayed set, Jump would have been entered again and a second Start heard.
        Assert.Equal(new[] { "Start", "Land" }, receiver.Heard);
    }

    /// <summary>
    /// Each row pairs a faulty file with the fragment its error must contain: a missing field, an
    /// unknown type, an unknown default state, a transition on an undeclared parameter, and text
    /// cut off halfway.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"parameters\": [], \"layers\": [ { \"name\": \"Base\", \"default\": \"Idle\", \"states\": [ { \"name\": \"Idle\" } ] } ] }", "'layers[0].states[0].length' is missing" },
        { "{ \"parameters\": [ { \"name\": \"X\", \"type\": \"vector\" } ], \"layers\": [] }", "'parameters[0].type' is 'vector', not one of Float, Int, Bool, Trigger" },
        { "{ \"parameters\": [], \"layers\": [ { \"name\": \"Base\", \"default\": \"Run\", \"states\": [ { \"name\": \"Idle\", \"length\": 1 } ] } ] }", "starts in unknown state 'Run'" },
        { "{ \"parameters\": [], \"layers\": [ { \"name\": \"B\", \"default\": \"I\", \"states\": [ { \"name\": \"I\", \"length\": 1 } ], \"transitions\": [ { \"to\": \"I\", \"conditions\": [ { \"parameter\": \"Go\", \"mode\": \"if\" } ] } ] } ] }", "tests unknown parameter 'Go'" },
        { "{ \"parameters\": [", "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_controller_file_is_refused_naming_the_file_and_the_entry(string json, string fault)
    {
        // Assert.Throws demands this exact type, so even the JSON parser's own failure has to
        // arrive as a ContentFileException.
        var error = Assert.Throws<ContentFileException>(() => AnimatorControllerReader.Read("broken.animator.json", json));
        Assert.Contains("'broken.animator.json'", error.Message, StringComparison.Ordinal);
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Stepping_many_animators_with_events_and_transitions_allocates_nothing()
    {
        var animators = new Animators();
        var controller = AnimatorControllerReader.Read("hero.animator.json", HeroJson);
        for (var i = 0; i < 50; i++)
        {
            var animator = new Animator(controller);
            animator.AddReceiver(receiver);
            animators.Add(animator);
        }

        // Runs once before measuring, so that anything set up on first use is not counted.
        animators.Step(0.1f);
        // The receiver's list would allocate when it grows, so its room is reserved before the
        // first reading is taken.
        receiver.Heard.Capacity = 100_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 200; frame++)
        {
            for (var i = 0; i < animators.All.Count; i++)
            {
                // Integer division flips Move Y every 20 frames and Mining every 30, so the
                // measured frames include transitions as well as plain playback.
                animators.All[i].SetFloat(MoveY, (frame / 20) % 2);
                animators.All[i].SetInteger(Mining, (frame / 30) % 2);
            }

            animators.Step(1f / 30);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success: zero bytes would prove little if no event had fired.
        Assert.NotEmpty(receiver.Heard);
    }
}
