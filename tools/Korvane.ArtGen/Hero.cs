/*
 * Builds the hero as separate limbs and the tools the hero holds, all by the same route: All lists
 * names with build methods, and ArtModels runs each on its own MeshBuilder. Nothing here puts the
 * hero together, so the joint at the origin is what each part offers to whoever places it;
 * shifting a shape relative to the origin changes how the part swings. Shaft gives four of the
 * five tools their handle, and the wrench builds its own. The palette below is shared, so that
 * neighbouring parts match.
 */
using System.Numerics;
using static Korvane.ArtGen.Deposits;

namespace Korvane.ArtGen;

/// <summary>
/// The hero in parts that swing on their own: each part's origin is its joint (the torso's at the hips,
/// the head's at the neck, an arm's at its shoulder, a leg's at its hip), limbs hanging down -Y. A tool's
/// origin is where the hand grips it; its shaft runs on down -Y and its striking side faces +Z, the way
/// the hero looks and walks (away from the camera behind it).
/// </summary>
public static class Hero
{
    /// <summary>
    /// Skin, Shirt and Trousers are each used in more than one part, so a change here recolours
    /// both sides of a joint, such as the shoulder or the hip, together.
    /// </summary>
    private static readonly Vector4 Skin = C(0.97f, 0.76f, 0.6f);
    private static readonly Vector4 Shirt = C(0.22f, 0.5f, 0.86f);
    private static readonly Vector4 Vest = C(0.95f, 0.62f, 0.18f);
    private static readonly Vector4 Trousers = C(0.3f, 0.3f, 0.42f);
    private static readonly Vector4 Boots = C(0.36f, 0.24f, 0.16f);
    private static readonly Vector4 Hair = C(0.4f, 0.24f, 0.12f);
    private static readonly Vector4 Handle = C(0.6f, 0.42f, 0.24f);
    private static readonly Vector4 Steel = C(0.74f, 0.77f, 0.82f);

    /// <summary>
    /// There is one arm and one leg for both sides. That works because their boxes are centred on x
    /// 0, so they look the same from left and right; a detail on one side would break it.
    /// </summary>
    public static IEnumerable<(string Name, string Title, Action<MeshBuilder> Build)> All()
    {
        yield return ("torso", "The hero's torso, from the hips up", Torso);
        yield return ("head", "The hero's head with its cap", Head);
        yield return ("arm", "One of the hero's arms, hanging from the shoulder", Arm);
        yield return ("leg", "One of the hero's legs, hanging from the hip", Leg);
        yield return ("pickaxe", "The pickaxe, for mining", Pickaxe);
        yield return ("axe", "The axe, for chopping", Axe);
        yield return ("sickle", "The sickle, for gathering", Sickle);
        yield return ("shovel", "The shovel, for digging", Shovel);
        yield return ("wrench", "The wrench, for recycling", Wrench);
    }

    private static void Torso(MeshBuilder m)
    {
        m.Box(new Vector3(0f, 0.05f, 0f), new Vector3(0.5f, 0.18f, 0.3f), Trousers);
        // The belt is 0.02 wider and deeper than the hips, so it stands out from them, and the
        // buckle stands out from the belt in turn.
        m.Box(new Vector3(0f, 0.15f, 0f), new Vector3(0.52f, 0.08f, 0.32f), C(0.35f, 0.22f, 0.14f));
        m.Box(new Vector3(0f, 0.18f, 0.165f), new Vector3(0.1f, 0.08f, 0.02f), C(0.95f, 0.8f, 0.3f));
        // A four-sided frustum turned by an eighth of a turn, so that its flat sides face front
        // and sides like the boxes round it.
        m.Frustum(new Vector3(0f, 0.18f, 0f), 0.3f, 0.34f, 0.5f, 4, Shirt, phase: MathF.PI / 4f);
        m.Box(new Vector3(0f, 0.45f, 0.06f), new Vector3(0.5f, 0.5f, 0.26f), Vest);
        m.Box(new Vector3(0f, 0.7f, 0f), new Vector3(0.62f, 0.12f, 0.34f), Shirt);
        m.Box(new Vector3(0f, 0.78f, 0f), new Vector3(0.16f, 0.06f, 0.16f), Skin);
    }

    private static void Head(MeshBuilder m)
    {
        m.Box(new Vector3(0f, 0.22f, 0f), new Vector3(0.42f, 0.42f, 0.4f), Skin);
        m.Box(new Vector3(0f, 0.42f, -0.02f), new Vector3(0.46f, 0.12f, 0.44f), Hair);
        // Hair at the back, which is -Z here: the hero faces +Z, the opposite way to the figures
        // in Events.
        m.Box(new Vector3(0f, 0.28f, -0.19f), new Vector3(0.44f, 0.3f, 0.08f), Hair);

        // A red cap with its peak to the front (+Z, where the hero walks), eyes and a nose.
        m.Box(new Vector3(0f, 0.49f, 0f), new Vector3(0.46f, 0.1f, 0.44f), C(0.85f, 0.22f, 0.2f));
        m.Box(new Vector3(0f, 0.45f, 0.27f), new Vector3(0.4f, 0.04f, 0.16f), C(0.75f, 0.18f, 0.17f));
        m.Box(new Vector3(-0.1f, 0.25f, 0.205f), new Vector3(0.06f, 0.07f, 0.02f), C(0.12f, 0.1f, 0.1f));
        m.Box(new Vector3(0.1f, 0.25f, 0.205f), new Vector3(0.06f, 0.07f, 0.02f), C(0.12f, 0.1f, 0.1f));
        m.Box(new Vector3(0f, 0.18f, 0.22f), new Vector3(0.06f, 0.08f, 0.06f), C(0.92f, 0.66f, 0.5f));
    }

    /// <summary>
    /// Sleeve, forearm and hand overlap by 0.02, and the sleeve starts 0.02 above the joint, so
    /// that no gap opens when the arm swings. The hand ends at -0.66.
    /// </summary>
    private static void Arm(MeshBuilder m)
    {
        m.Box(new Vector3(0f, -0.12f, 0f), new Vector3(0.18f, 0.28f, 0.2f), Shirt);
        m.Box(new Vector3(0f, -0.38f, 0f), new Vector3(0.15f, 0.28f, 0.16f), Skin);
        m.Box(new Vector3(0f, -0.58f, 0f), new Vector3(0.17f, 0.16f, 0.17f), C(0.55f, 0.36f, 0.2f));
    }

    private static void Leg(MeshBuilder m)
    {
        m.Box(new Vector3(0f, -0.3f, 0f), new Vector3(0.21f, 0.6f, 0.23f), Trousers);
        // Moved 0.04 forward, so that the toe sticks out towards +Z, the way the hero walks. It
        // overlaps the trouser leg by 0.02.
        m.Box(new Vector3(0f, -0.66f, 0.04f), new Vector3(0.23f, 0.16f, 0.33f), Boots);
    }

    /// <summary>
    /// Runs from -length up to 0.12, so a stub shows above the hand: a length of 0.85 makes a
    /// handle 0.97 long. Tool heads are placed by their own numbers, so a new length means moving
    /// the head too.
    /// </summary>
    private static void Shaft(MeshBuilder m, float length)
    {
        m.Frustum(new Vector3(0f, -length, 0f), 0.045f, 0.045f, length + 0.12f, 6, Handle);
    }

    private static void Pickaxe(MeshBuilder m)
    {
        Shaft(m, 0.85f);
        m.Box(new Vector3(0f, -0.82f, 0f), new Vector3(0.1f, 0.12f, 0.14f), C(0.45f, 0.45f, 0.5f));
        // The quarter turn about X points the spikes along Z, and only then are they moved down
        // the shaft. In the other order the turn would swing the offset too and carry the head off
        // the handle.
        m.Placed(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, -0.82f, 0f), () =>
        {
            m.Frustum(Vector3.Zero, 0.06f, 0f, 0.42f, 4, Steel);
            // The half turn is applied within the outer placement, so this shorter spike points to
            // -Z, behind the 0.42 striking one.
            m.Placed(Matrix4x4.CreateRotationX(MathF.PI), () => m.Frustum(Vector3.Zero, 0.06f, 0f, 0.32f, 4, Steel));
        });
    }

    private static void Axe(MeshBuilder m)
    {
        Shaft(m, 0.8f);
        // A point inside the blade, between its sides at x -0.03 and 0.03, handed to the faces
        // below as their inner side. Keep it within the blade if the shape changes.
        var blade = new Vector3(0f, -0.72f, 0.05f);
        // The side widens from 0.2 tall at the shaft to 0.4 at the cutting edge, where z is 0.3.
        m.Face(Steel, blade, new Vector3(-0.03f, -0.62f, 0f), new Vector3(-0.03f, -0.82f, 0f), new Vector3(-0.03f, -0.92f, 0.3f), new Vector3(-0.03f, -0.52f, 0.3f));
        m.Face(Steel, blade, new Vector3(0.03f, -0.62f, 0f), new Vector3(0.03f, -0.82f, 0f), new Vector3(0.03f, -0.92f, 0.3f), new Vector3(0.03f, -0.52f, 0.3f));
        m.Face(C(0.9f, 0.92f, 0.95f), blade, new Vector3(-0.03f, -0.92f, 0.3f), new Vector3(-0.03f, -0.52f, 0.3f), new Vector3(0.03f, -0.52f, 0.3f), new Vector3(0.03f, -0.92f, 0.3f));
        m.Face(Steel, blade, new Vector3(-0.03f, -0.52f, 0.3f), new Vector3(-0.03f, -0.62f, 0f), new Vector3(0.03f, -0.62f, 0f), new Vector3(0.03f, -0.52f, 0.3f));
        m.Face(Steel, blade, new Vector3(-0.03f, -0.92f, 0.3f), new Vector3(-0.03f, -0.82f, 0f), new Vector3(0.03f, -0.82f, 0f), new Vector3(0.03f, -0.92f, 0.3f));
        // Also covers the back of the blade, which has no face of its own: the box spans the same
        // heights, -0.82 to -0.62, and reaches just past z 0.
        m.Box(new Vector3(0f, -0.72f, -0.04f), new Vector3(0.08f, 0.2f, 0.1f), C(0.45f, 0.45f, 0.5f));
    }

    private static void Sickle(MeshBuilder m)
    {
        Shaft(m, 0.35f);

        // A crescent blade curving forward from the end of the grip.
        const int steps = 7;
        for (var i = 0; i < steps; i++)
        {
            // Angles run from 9 degrees at k 0 to 162 at k 7, in steps of about 22.
            float A(int k) => (MathF.PI * 0.05f) + (MathF.PI * 0.85f * k / steps);
            var a0 = A(i);
            var a1 = A(i + 1);
            // Half the blade's width, tapering from 0.07 at the grip to 0.01 at the tip. A step's
            // w1 equals the next step's w0, so the segments join. Without the cast, the
            // whole-number division would give 0 and no taper.
            var w0 = 0.06f * (1f - (i / (float)steps)) + 0.01f;
            var w1 = 0.06f * (1f - ((i + 1) / (float)steps)) + 0.01f;
            // An arc about z 0.3, flattened to 0.6 in height. At radius 0.3 it starts near z 0,
            // just below the handle's end at -0.35, dips to -0.53 halfway and ends near z 0.59.
            Vector3 P(float a, float r) => new(0f, -0.35f - (MathF.Sin(a) * r * 0.6f), MathF.Cos(a) * -r + 0.3f);
            // The middle of the segment's centre line at x 0, which lies between the two sides at
            // x -0.015 and 0.015.
            var inside = (P(a0, 0.3f) + P(a1, 0.3f)) / 2f;
            m.Face(Steel, inside, P(a0, 0.3f - w0) + new Vector3(-0.015f, 0f, 0f), P(a0, 0.3f + w0) + new Vector3(-0.015f, 0f, 0f), P(a1, 0.3f + w1) + new Vector3(-0.015f, 0f, 0f), P(a1, 0.3f - w1) + new Vector3(-0.015f, 0f, 0f));
            m.Face(Steel, inside, P(a0, 0.3f - w0) + new Vector3(0.015f, 0f, 0f), P(a0, 0.3f + w0) + new Vector3(0.015f, 0f, 0f), P(a1, 0.3f + w1) + new Vector3(0.015f, 0f, 0f), P(a1, 0.3f - w1) + new Vector3(0.015f, 0f, 0f));
        }
    }

    private static void Shovel(MeshBuilder m)
    {
        Shaft(m, 0.95f);
        m.Box(new Vector3(0f, 0.08f, 0f), new Vector3(0.22f, 0.05f, 0.05f), Handle);
        // The socket spans -1.06 to -0.94, so it hides the joint between the shaft's end at -0.95
        // and the blade's top at -1.05.
        m.Box(new Vector3(0f, -1.0f, 0f), new Vector3(0.1f, 0.12f, 0.08f), C(0.45f, 0.45f, 0.5f));
        var inside = new Vector3(0f, -1.2f, 0f);
        // Five corners, the lowest at -1.4 on the centre line to give a point. The second face
        // repeats them 0.04 further along Z.
        m.Face(Steel, inside, new Vector3(-0.16f, -1.05f, -0.02f), new Vector3(0.16f, -1.05f, -0.02f), new Vector3(0.14f, -1.3f, -0.02f), new Vector3(0f, -1.4f, -0.02f), new Vector3(-0.14f, -1.3f, -0.02f));
        m.Face(Steel, inside, new Vector3(-0.16f, -1.05f, 0.02f), new Vector3(0.16f, -1.05f, 0.02f), new Vector3(0.14f, -1.3f, 0.02f), new Vector3(0f, -1.4f, 0.02f), new Vector3(-0.14f, -1.3f, 0.02f));
    }

    private static void Wrench(MeshBuilder m)
    {
        var metal = C(0.55f, 0.62f, 0.7f);
        // The grip runs from -0.27 to 0.07, so the hand at the origin closes round it.
        m.Box(new Vector3(0f, -0.1f, 0f), new Vector3(0.1f, 0.34f, 0.1f), C(0.85f, 0.25f, 0.2f));
        m.Box(new Vector3(0f, -0.5f, 0f), new Vector3(0.07f, 0.55f, 0.05f), metal);

        // The open jaw at the end.
        m.Box(new Vector3(0f, -0.82f, 0f), new Vector3(0.1f, 0.14f, 0.28f), metal);
        // The two prongs stand at z -0.1 and 0.1, each 0.08 thick, which leaves a gap of 0.12 that
        // opens downward, away from the hand.
        m.Box(new Vector3(0f, -0.94f, -0.1f), new Vector3(0.1f, 0.16f, 0.08f), metal);
        m.Box(new Vector3(0f, -0.94f, 0.1f), new Vector3(0.1f, 0.16f, 0.08f), metal);
    }
}
