// The parts are fields so that a copy of a template points at its own parts.

using System.Numerics;
using Korvane.Platform.Frame;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Animation;

/// <summary>How a strike state swings the body: the overhead pickaxe blow, the axe's diagonal chop, the sickle's low sweep, the shovel's thrust and the wrench's short knock.</summary>
public enum StrikeStyle
{
    Overhead,
    Chop,
    Sweep,
    Dig,
    Knock,
}

/// <summary>
/// Poses a jointed figure by its animator's base-layer state, so that a body of separate parts moves
/// without clips of its own: "Idle" breathes, "Walk" swings the legs and arms in step with the clip,
/// and each state named in <see cref="Strikes"/> swings the right arm (and the body behind it) so that
/// the blow lands at the clip's first event (its hit), or at a third of the clip when it has none.
/// Any other state stands still. A change of state blends over a fifth of a second. The parts are
/// turned from the rotations they had when the pose woke; parts left unset are not moved.
/// </summary>
public sealed class HeroPose : Component, IFrameUpdate
{
    /// <summary>Seconds over which a new state's pose is blended in.</summary>
    public const float BlendSeconds = 0.2f;

    /// <summary>Where in a strike clip the blow lands when the clip has no event.</summary>
    public const float DefaultImpact = 0.3f;

    private const int Parts = 6;
    private static readonly int IdleHash = Animator.StringToHash("Idle");
    private static readonly int WalkHash = Animator.StringToHash("Walk");

    private readonly Quaternion[] rest = new Quaternion[Parts];
    private readonly Vector3[] applied = new Vector3[Parts];
    private readonly Vector3[] target = new Vector3[Parts];
    private Vector3 bodyRest;
    private float bodyLift;
    private int[] strikeHashes = [];
    private StrikeStyle[] strikeStyles = [];
    private float[] strikeImpacts = [];
    private Animator? impactsOf;
    private int lastState;
    private float sinceChange = BlendSeconds;
    private float clock;

    /// <summary>The object whose animation player drives the pose; the pose's own object when unset.</summary>
    public SceneObject? animator;

    public SceneObject? body;

    public SceneObject? head;

    public SceneObject? armL;

    public SceneObject? armR;

    public SceneObject? legL;

    public SceneObject? legR;

    /// <summary>The strike states and how each swings, by state name.</summary>
    public IReadOnlyDictionary<string, StrikeStyle> Strikes
    {
        get
        {
            var map = new Dictionary<string, StrikeStyle>(StringComparer.Ordinal);
            for (var i = 0; i < strikeNames.Length; i++)
            {
                map[strikeNames[i]] = strikeStyles[i];
            }

            return map;
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            strikeNames = value.Keys.ToArray();
            strikeStyles = value.Values.ToArray();
            strikeHashes = strikeNames.Select(Animator.StringToHash).ToArray();
            strikeImpacts = new float[strikeNames.Length];
            impactsOf = null;
        }
    }

    private string[] strikeNames = [];

    /// <summary>The base-layer state the pose showed last frame (its name's hash), 0 before the first.</summary>
    public int ShownState => lastState;

    /// <summary>The angles (degrees about X, Y and Z) the pose gives part <paramref name="part"/> this frame, in the order body, head, left arm, right arm, left leg, right leg.</summary>
    public Vector3 Angles(int part) => applied[part];

    /// <summary>How far the body is lifted (down, when negative) from where it rests.</summary>
    public float BodyLift => bodyLift;

    /// <summary>Scene-file binder: the part references and "strikes": { state name: style }.</summary>
    public static void Bind(HeroPose pose, ComponentFields fields)
    {
        ArgumentNullException.ThrowIfNull(pose);
        ArgumentNullException.ThrowIfNull(fields);
        fields.GetObjectReference("animator", o => pose.animator = o, "@self");
        fields.GetObjectReference("body", o => pose.body = o);
        fields.GetObjectReference("head", o => pose.head = o);
        fields.GetObjectReference("armL", o => pose.armL = o);
        fields.GetObjectReference("armR", o => pose.armR = o);
        fields.GetObjectReference("legL", o => pose.legL = o);
        fields.GetObjectReference("legR", o => pose.legR = o);
        if (fields.TryGetRaw("strikes", out var raw))
        {
            if (raw.ValueKind != System.Text.Json.JsonValueKind.Object)
            {
                throw new FormatException("field 'strikes' must be an object of state names and styles (" + string.Join(", ", Enum.GetNames<StrikeStyle>()) + ")");
            }

            var map = new Dictionary<string, StrikeStyle>(StringComparer.Ordinal);
            foreach (var entry in raw.EnumerateObject())
            {
                var text = entry.Value.ValueKind == System.Text.Json.JsonValueKind.String ? entry.Value.GetString() : null;
                if (text is not { Length: > 0 } || char.IsDigit(text[0]) || !Enum.TryParse<StrikeStyle>(text, out var style) || !Enum.IsDefined(style))
                {
                    throw new FormatException("field 'strikes." + entry.Name + "' must be one of " + string.Join(", ", Enum.GetNames<StrikeStyle>()));
                }

                map[entry.Name] = style;
            }

            pose.Strikes = map;
        }
    }

    public void OnFrameUpdate(in FrameTime time) => Step(time.DeltaTime);

    /// <summary>Moves the pose on by <paramref name="deltaTime"/> seconds and turns the parts.</summary>
    public void Step(float deltaTime)
    {
        clock += deltaTime;
        var player = SceneObject.IsAlive(animator) ? animator.GetComponent<AnimationPlayer>() : null;
        var driver = player?.Animator;
        int state;
        var t = 0f;
        if (driver is { LayerCount: > 0 })
        {
            var info = driver.IsInTransition(0) ? driver.GetNextStateInfo(0) : driver.GetCurrentStateInfo(0);
            state = info.ShortNameHash;
            t = info.NormalizedTime - MathF.Floor(info.NormalizedTime);
            if (!ReferenceEquals(impactsOf, driver))
            {
                ReadImpacts(driver);
            }
        }
        else
        {
            state = IdleHash;
        }

        if (state != lastState)
        {
            lastState = state;
            sinceChange = 0f;
        }

        sinceChange += deltaTime;
        var lift = Target(state, t);
        var share = sinceChange >= BlendSeconds ? 1f : 1f - MathF.Exp(-deltaTime * 14f);
        for (var i = 0; i < Parts; i++)
        {
            applied[i] = Vector3.Lerp(applied[i], target[i], share);
        }

        bodyLift += (lift - bodyLift) * share;
        Apply(0, body);
        Apply(1, head);
        Apply(2, armL);
        Apply(3, armR);
        Apply(4, legL);
        Apply(5, legR);
        if (SceneObject.IsAlive(body))
        {
            body.LocalPosition = bodyRest + new Vector3(0f, bodyLift, 0f);
        }
    }

    protected override void Awake()
    {
        animator ??= SceneObject;
        Remember(0, body);
        Remember(1, head);
        Remember(2, armL);
        Remember(3, armR);
        Remember(4, legL);
        Remember(5, legR);
        bodyRest = SceneObject.IsAlive(body) ? body.LocalPosition : Vector3.Zero;

        // Figures standing side by side do not breathe in step.
        clock = MathF.Abs(SceneObject.Position.X * 0.37f) + MathF.Abs(SceneObject.Position.Z * 0.23f);
    }

    private static float Ease(float from, float to, float share)
    {
        var s = Math.Clamp(share, 0f, 1f);
        s = s * s * (3f - (2f * s));
        return from + ((to - from) * s);
    }

    private void Remember(int part, SceneObject? node) => rest[part] = SceneObject.IsAlive(node) ? node.LocalRotation : Quaternion.Identity;

    private void Apply(int part, SceneObject? node)
    {
        if (!SceneObject.IsAlive(node))
        {
            return;
        }

        var a = applied[part] * (MathF.PI / 180f);
        node.LocalRotation = Quaternion.CreateFromYawPitchRoll(a.Y, a.X, a.Z) * rest[part];
    }

    private void ReadImpacts(Animator driver)
    {
        impactsOf = driver;
        var states = driver.Controller.Layers[0].States;
        for (var i = 0; i < strikeNames.Length; i++)
        {
            strikeImpacts[i] = DefaultImpact;
            foreach (var definition in states)
            {
                if (definition.Name == strikeNames[i] && definition.Events.Count > 0)
                {
                    strikeImpacts[i] = Math.Clamp(definition.Events[0].Time, 0.1f, 0.9f);
                }
            }
        }
    }

    /// <summary>Fills the target angles for <paramref name="state"/> at normalised time <paramref name="t"/>; returns the body's lift.</summary>
    private float Target(int state, float t)
    {
        Array.Clear(target);
        if (state == WalkHash)
        {
            var swing = MathF.Sin(t * 2f * MathF.PI);
            target[0] = new Vector3(6f, 4f * swing, 0f);
            target[1] = new Vector3(-4f, -3f * swing, 0f);
            target[2] = new Vector3(28f * swing, 0f, 6f);
            target[3] = new Vector3(-28f * swing, 0f, -6f);
            target[4] = new Vector3(-34f * swing, 0f, 0f);
            target[5] = new Vector3(34f * swing, 0f, 0f);
            return 0.04f * MathF.Abs(MathF.Cos(t * 2f * MathF.PI));
        }

        var strike = Array.IndexOf(strikeHashes, state);
        if (strike >= 0)
        {
            return Strike(strikeStyles[strike], t, strikeImpacts[strike]);
        }

        // Idle, and any state the pose does not know: breathing.
        var breath = MathF.Sin(clock * 2f * MathF.PI / 2.6f);
        target[0] = new Vector3(1.5f * breath, 0f, 0f);
        target[1] = new Vector3(-2f * breath, 0f, 0f);
        target[2] = new Vector3(-2f * breath, 0f, 4f + (1.5f * breath));
        target[3] = new Vector3(-2f * breath, 0f, -4f - (1.5f * breath));
        return 0.012f * breath;
    }

    private float Strike(StrikeStyle style, float t, float impact)
    {
        // Keys of the right arm's and the body's swing: ready, wound up, landed.
        var (ready, wound, landed, bodyReady, bodyWound, bodyLanded, twoHands, lift) = style switch
        {
            StrikeStyle.Overhead => (new Vector3(-60f, 0f, -12f), new Vector3(-190f, 0f, -10f), new Vector3(-35f, 0f, -14f), new Vector3(6f, 0f, 0f), new Vector3(-8f, 0f, 0f), new Vector3(20f, 0f, 0f), true, -0.05f),
            StrikeStyle.Chop => (new Vector3(-70f, 0f, -20f), new Vector3(-160f, 0f, 30f), new Vector3(-60f, 0f, -35f), new Vector3(4f, -10f, 0f), new Vector3(-4f, -35f, 0f), new Vector3(12f, 25f, 0f), true, -0.03f),
            StrikeStyle.Sweep => (new Vector3(-45f, 0f, 10f), new Vector3(-70f, 0f, 45f), new Vector3(-35f, 0f, -40f), new Vector3(20f, -15f, 0f), new Vector3(24f, -45f, 0f), new Vector3(28f, 40f, 0f), false, -0.08f),
            StrikeStyle.Dig => (new Vector3(-40f, 0f, -14f), new Vector3(-80f, 0f, -14f), new Vector3(-18f, 0f, -14f), new Vector3(10f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(30f, 0f, 0f), true, -0.08f),
            _ => (new Vector3(-75f, 0f, -10f), new Vector3(-125f, 0f, -5f), new Vector3(-55f, 0f, -12f), new Vector3(12f, 0f, 0f), new Vector3(6f, 0f, 0f), new Vector3(16f, 0f, 0f), false, -0.02f),
        };

        // Wind up slowly, swing fast, hold the blow a moment, then come back to ready.
        var windEnd = impact * 0.7f;
        var holdEnd = MathF.Min(1f, impact + 0.15f);
        Vector3 arm;
        Vector3 torso;
        float down;
        if (t < windEnd)
        {
            var s = t / windEnd;
            arm = Lerp3(ready, wound, s);
            torso = Lerp3(bodyReady, bodyWound, s);
            down = 0f;
        }
        else if (t < impact)
        {
            var s = (t - windEnd) / (impact - windEnd);
            s *= s;
            arm = Vector3.Lerp(wound, landed, s);
            torso = Vector3.Lerp(bodyWound, bodyLanded, s);
            down = lift * s;
        }
        else if (t < holdEnd)
        {
            arm = landed;
            torso = bodyLanded;
            down = lift;
        }
        else
        {
            var s = (t - holdEnd) / MathF.Max(0.0001f, 1f - holdEnd);
            arm = Lerp3(landed, ready, s);
            torso = Lerp3(bodyLanded, bodyReady, s);
            down = Ease(lift, 0f, s);
        }

        target[0] = torso;
        target[1] = new Vector3(-torso.X * 0.4f, -torso.Y * 0.5f, 0f);
        target[3] = arm;
        target[2] = twoHands ? new Vector3(arm.X, arm.Y, -arm.Z) : new Vector3(-15f, 0f, 10f);

        // The feet stay planted: one forward, one back, as a miner stands.
        target[4] = new Vector3(-14f, 0f, 0f);
        target[5] = new Vector3(12f, 0f, 0f);
        return down;
    }

    private static Vector3 Lerp3(Vector3 from, Vector3 to, float share) =>
        new(Ease(from.X, to.X, share), Ease(from.Y, to.Y, share), Ease(from.Z, to.Z, share));
}
