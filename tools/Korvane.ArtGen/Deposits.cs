/*
 * Builds the meshes of the things a player can gather, from simple solids placed by hand. All
 * pairs a name with a build method and runs none of them; ArtModels later calls each delegate once
 * on a fresh MeshBuilder and writes the result under the name. A build method returns nothing: its
 * output is the shapes it has added to the builder. No state is shared between models, but
 * relic_stone and relic_rune are laid out in the same coordinates and have to be changed together.
 * The colour helper C also serves Events and Hero.
 */
using System.Numerics;

namespace Korvane.ArtGen;

/// <summary>One model per deposit kind: each reads by shape first (what it is) and colour second.</summary>
public static class Deposits
{
    /// <summary>
    /// The name is more than a label: ArtModels makes both the file path and the random seed from
    /// it, so renaming a model moves its file and changes its seed. Names have to differ within the
    /// folder, or two models would get the same path. The order of the entries affects only the
    /// order in which files come out.
    /// </summary>
    public static IEnumerable<(string Name, string Title, Action<MeshBuilder> Build)> All()
    {
        yield return ("stone", "A grey faceted boulder", Stone);
        yield return ("wood", "A short broad tree", Wood);
        yield return ("plant_fiber", "A tall grass tuft", PlantFiber);
        yield return ("clay", "A reddish clay mound", Clay);
        yield return ("scrap", "A heap of metal plates and pipes", Scrap);
        yield return ("sandstone", "A layered ochre rock", Sandstone);
        yield return ("cactus", "A ribbed cactus with arms", Cactus);
        yield return ("ice", "A cluster of blue crystals", Ice);
        yield return ("pine", "A tall pine", Pine);
        yield return ("relic_stone", "A carved block (its rune is a model of its own)", RelicStone);
        yield return ("relic_rune", "The glowing rune on the relic stone", RelicRune);
        yield return ("rusty_gear", "A half-buried rusty cog", RustyGear);
    }

    /// <summary>
    /// Alpha is 1 unless given, so a plain three-number colour is opaque. It is public because
    /// Events and Hero import it with a static using.
    /// </summary>
    public static Vector4 C(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>
    /// The three rocks that rest on the ground pass a closing 0, while the small one perched at
    /// height 1.05 leaves that argument out. Keep to this when adding rocks.
    /// </summary>
    private static void Stone(MeshBuilder m)
    {
        var grey = C(0.6f, 0.62f, 0.66f);
        m.Rock(new Vector3(0f, 0.5f, 0f), new Vector3(0.95f, 0.72f, 0.85f), grey, 0.2f, 0f);
        m.Rock(new Vector3(0.75f, 0.28f, -0.45f), new Vector3(0.45f, 0.36f, 0.42f), C(0.52f, 0.54f, 0.58f), 0.22f, 0f);
        m.Rock(new Vector3(-0.7f, 0.18f, -0.5f), new Vector3(0.28f, 0.22f, 0.3f), C(0.66f, 0.67f, 0.7f), 0.25f, 0f);
        m.Rock(new Vector3(-0.25f, 1.05f, 0.1f), new Vector3(0.42f, 0.3f, 0.4f), C(0.68f, 0.69f, 0.72f), 0.2f);
    }

    private static void Wood(MeshBuilder m)
    {
        var bark = C(0.5f, 0.33f, 0.2f);
        m.Frustum(new Vector3(0f, -0.05f, 0f), 0.42f, 0.3f, 1.25f, 7, bark);
        for (var i = 0; i < 4; i++)
        {
            // The angles are 20, 110, 200 and 290 degrees. The box is drawn 0.42 out along Z
            // before the yaw is applied, so turning it swings it round the trunk as a root instead
            // of spinning it in place.
            var a = (i * 90f) + 20f;
            m.Placed(MeshBuilder.At(0f, 0.1f, 0f, yaw: a), () => m.Box(new Vector3(0f, 0f, 0.42f), new Vector3(0.2f, 0.2f, 0.45f), C(0.45f, 0.3f, 0.18f)));
        }

        var leaf = C(0.36f, 0.66f, 0.27f);
        m.Rock(new Vector3(0f, 1.75f, 0f), new Vector3(1.15f, 0.8f, 1.1f), leaf, 0.15f);
        m.Rock(new Vector3(0.55f, 2.15f, 0.25f), new Vector3(0.65f, 0.55f, 0.6f), C(0.42f, 0.72f, 0.3f), 0.15f);
        m.Rock(new Vector3(-0.5f, 2.05f, -0.3f), new Vector3(0.6f, 0.5f, 0.6f), C(0.32f, 0.6f, 0.25f), 0.15f);
        m.Rock(new Vector3(0.1f, 2.5f, -0.05f), new Vector3(0.55f, 0.45f, 0.5f), C(0.45f, 0.76f, 0.33f), 0.15f);
    }

    private static void PlantFiber(MeshBuilder m)
    {
        m.Rock(new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.16f, 0.5f), C(0.36f, 0.5f, 0.22f), 0.2f, 0f);
        for (var i = 0; i < 13; i++)
        {
            // Steps of 137.5 degrees, turned into radians, keep neighbouring blades from lining up
            // in rows: blade 1 stands at 137.5 and blade 2 at 275.
            var a = i * 137.5f * MathF.PI / 180f;
            // The square root spreads the blades evenly over the area instead of crowding the
            // middle. The radius grows from 0.08 for blade 0 to about 0.37 for blade 12. The 13f
            // matters, since a whole-number division would give 0 for every blade.
            var r = 0.08f + (0.3f * MathF.Sqrt(i / 13f));
            var x = MathF.Cos(a) * r;
            var z = MathF.Sin(a) * r;
            // Height is drawn before lean, and both come from the builder's seeded sequence.
            // Adding, removing or swapping a Range call changes the blades that follow.
            var height = m.Range(0.9f, 1.6f);
            // The lean is the blade's own offset from the centre, scaled, so blades tip outward
            // and the outer ones tip furthest: at radius 0.37 by about 0.22 to 0.44.
            var lean = new Vector3(x, 0f, z) * m.Range(0.6f, 1.2f);
            var green = i % 3 == 0 ? C(0.62f, 0.78f, 0.32f) : i % 3 == 1 ? C(0.45f, 0.7f, 0.28f) : C(0.55f, 0.74f, 0.3f);
            // A top radius of 0 brings the three-sided blade to a point, and using its angle as
            // the phase turns the blades differently from one another.
            m.Frustum(new Vector3(x, 0.05f, z), 0.07f, 0f, height, 3, green, phase: a, lean: lean);
        }

        // A few seed heads at the tips.
        for (var i = 0; i < 3; i++)
        {
            // These angles are in radians, unlike the degrees used for the blades: 0.4, 2.5 and
            // 4.6.
            var a = (i * 2.1f) + 0.4f;
            var p = new Vector3(MathF.Cos(a) * 0.3f, 1.45f + (i * 0.08f), MathF.Sin(a) * 0.3f);
            // A head is two pieces that meet at radius 0.09, 0.08 below p: this one widens up to
            // there and the next closes to a point 0.1 above p.
            m.Frustum(p - new Vector3(0f, 0.2f, 0f), 0.05f, 0.09f, 0.12f, 5, C(0.86f, 0.78f, 0.45f));
            m.Frustum(p - new Vector3(0f, 0.08f, 0f), 0.09f, 0f, 0.18f, 5, C(0.86f, 0.78f, 0.45f));
            // The stalk starts 1.35 below p and is 1.15 long, so it ends 0.2 below p, just where
            // the head begins. Change one of these numbers and the head comes off its stalk.
            m.Frustum(p - new Vector3(0f, 1.35f, 0f), 0.025f, 0.02f, 1.15f, 3, C(0.55f, 0.72f, 0.3f), lean: new Vector3(0f, 0f, 0f));
        }
    }

    private static void Clay(MeshBuilder m)
    {
        var clay = C(0.76f, 0.4f, 0.27f);
        m.Rock(new Vector3(0f, 0.2f, 0f), new Vector3(1.05f, 0.7f, 0.95f), clay, 0.15f, 0f);
        m.Rock(new Vector3(0.2f, 0.78f, 0.1f), new Vector3(0.55f, 0.42f, 0.5f), C(0.8f, 0.45f, 0.3f), 0.15f);
        m.Rock(new Vector3(-0.8f, 0.1f, -0.55f), new Vector3(0.32f, 0.2f, 0.3f), C(0.68f, 0.35f, 0.24f), 0.2f, 0f);
        m.Rock(new Vector3(0.85f, 0.08f, -0.6f), new Vector3(0.25f, 0.16f, 0.25f), C(0.72f, 0.38f, 0.25f), 0.2f, 0f);

        // A dug hollow of wet, darker clay on the front.
        m.Rock(new Vector3(-0.2f, 0.38f, -0.78f), new Vector3(0.35f, 0.2f, 0.15f), C(0.58f, 0.28f, 0.2f), 0.1f);
    }

    private static void Scrap(MeshBuilder m)
    {
        var steel = C(0.62f, 0.66f, 0.72f);
        var dark = C(0.42f, 0.45f, 0.5f);
        var rust = C(0.66f, 0.38f, 0.2f);
        m.Rock(new Vector3(0f, 0.05f, 0f), new Vector3(0.95f, 0.3f, 0.85f), C(0.45f, 0.42f, 0.4f), 0.15f, 0f);
        // Plates are drawn round the origin and then placed, so the pitch, yaw and roll turn them
        // about their own middle. The angles are in degrees, in that order.
        m.Placed(MeshBuilder.At(0f, 0.35f, 0f, 12f, 25f, 8f), () => m.Box(Vector3.Zero, new Vector3(1.3f, 0.08f, 0.9f), steel));
        m.Placed(MeshBuilder.At(0.2f, 0.55f, 0.15f, -18f, 70f, 14f), () => m.Box(Vector3.Zero, new Vector3(0.95f, 0.08f, 0.75f), rust));
        m.Placed(MeshBuilder.At(-0.35f, 0.65f, -0.1f, 35f, -20f, -10f), () => m.Box(Vector3.Zero, new Vector3(0.7f, 0.07f, 0.6f), dark));
        // Starting at -0.8 with a length of 1.6 centres the pipe on its pivot, so it tilts about
        // its middle. The second, darker colour is for the ends, which makes the pipe look hollow.
        m.Placed(MeshBuilder.At(-0.2f, 0.45f, 0.35f, 0f, 15f, 82f), () => m.Frustum(new Vector3(0f, -0.8f, 0f), 0.14f, 0.14f, 1.6f, 8, steel, C(0.25f, 0.25f, 0.28f)));
        m.Placed(MeshBuilder.At(0.45f, 0.3f, -0.3f, 80f, 60f, 0f), () => m.Frustum(new Vector3(0f, -0.5f, 0f), 0.1f, 0.1f, 1.0f, 8, rust, C(0.3f, 0.2f, 0.15f)));
        m.Placed(MeshBuilder.At(0.1f, 0.85f, 0f, 20f, 40f, 30f), () => m.Box(Vector3.Zero, new Vector3(0.35f, 0.35f, 0.35f), C(0.5f, 0.55f, 0.62f)));

        // A bent bar sticking out of the heap.
        m.Placed(MeshBuilder.At(-0.55f, 0.5f, 0.3f, -30f, 0f, -35f), () => m.Box(new Vector3(0f, 0.35f, 0f), new Vector3(0.08f, 0.8f, 0.08f), dark));
    }

    private static void Sandstone(MeshBuilder m)
    {
        // Strongly banded, cream against rust, so that it stands out from the sand and the plain rocks around it.
        Vector4[] bands = [C(0.86f, 0.5f, 0.3f), C(0.96f, 0.84f, 0.62f), C(0.8f, 0.42f, 0.26f), C(0.95f, 0.8f, 0.55f), C(0.84f, 0.48f, 0.3f)];
        // y and r carry over from band to band: y is where the next band starts and r is its lower
        // radius.
        var y = 0f;
        var r = 1.05f;
        for (var i = 0; i < bands.Length; i++)
        {
            // Bands get thinner upward, from 0.32 to 0.24, and the five add up to a height of 1.4.
            var h = 0.32f - (i * 0.02f);
            // The shift is drawn anew for each band and is not added to y or r, so the stack looks
            // uneven without drifting to one side.
            var shift = new Vector3(m.Range(-0.08f, 0.08f), 0f, m.Range(-0.08f, 0.08f));
            m.Frustum(new Vector3(0f, y, 0f) + shift, r, r * 0.94f, h, 7, bands[i], phase: i * 0.5f);
            y += h;
            // A band narrows to 0.94 of its radius, and the next starts at 0.88, which leaves a
            // ledge. After the third band the factor of 0.72 makes a deeper step: the radii run
            // 1.05, 0.92, 0.81, 0.59 and 0.52.
            r *= i == 2 ? 0.72f : 0.88f;
        }

        m.Rock(new Vector3(0.9f, 0.15f, -0.5f), new Vector3(0.3f, 0.2f, 0.28f), bands[1], 0.2f, 0f);
    }

    private static void Cactus(MeshBuilder m)
    {
        var green = C(0.32f, 0.62f, 0.32f);
        var cap = C(0.4f, 0.7f, 0.36f);
        m.Frustum(new Vector3(0f, -0.05f, 0f), 0.36f, 0.32f, 1.9f, 12, green, cap, ribs: 0.18f);
        // Continues the trunk, which ends at 1.85 with radius 0.32. The start height, radius, side
        // count and ribs repeat the trunk's so that the outlines meet; change them in both calls.
        m.Frustum(new Vector3(0f, 1.85f, 0f), 0.32f, 0.12f, 0.22f, 12, cap, ribs: 0.18f);

        // Left arm: out, then up.
        m.Placed(MeshBuilder.At(-0.28f, 0.8f, 0f, roll: 90f), () => m.Frustum(Vector3.Zero, 0.17f, 0.16f, 0.45f, 8, green, ribs: 0.15f));
        // Overlaps the sideways piece instead of just touching it. That piece runs from x -0.28 to
        // -0.73 at height 0.8; this one stands at -0.62 and starts at 0.66, which closes the
        // elbow.
        m.Frustum(new Vector3(-0.62f, 0.66f, 0f), 0.17f, 0.15f, 0.75f, 8, green, cap, ribs: 0.15f);

        // Right arm, higher and shorter.
        m.Placed(MeshBuilder.At(0.28f, 1.25f, 0f, roll: -90f), () => m.Frustum(Vector3.Zero, 0.15f, 0.14f, 0.4f, 8, green, ribs: 0.15f));
        // Built like the left elbow: the sideways piece reaches x 0.68 at height 1.25, and the
        // upright starts at 0.58 and 1.12, inside it.
        m.Frustum(new Vector3(0.58f, 1.12f, 0f), 0.15f, 0.13f, 0.55f, 8, green, cap, ribs: 0.15f);

        // A pink flower on top and a little sand at the foot.
        m.Rock(new Vector3(0.05f, 2.1f, 0f), new Vector3(0.14f, 0.09f, 0.14f), C(0.95f, 0.45f, 0.6f), 0.2f);
        m.Rock(new Vector3(0f, 0f, 0f), new Vector3(0.6f, 0.12f, 0.6f), C(0.86f, 0.74f, 0.5f), 0.2f, 0f);
    }

    private static void Ice(MeshBuilder m)
    {
        m.Rock(new Vector3(0f, 0.05f, 0f), new Vector3(0.8f, 0.25f, 0.75f), C(0.85f, 0.92f, 0.98f), 0.2f, 0f);
        (float X, float Z, float H, float R, float Pitch, float Roll, Vector4 Colour)[] crystals =
        [
            (0f, 0f, 1.5f, 0.28f, 0f, 4f, C(0.55f, 0.82f, 0.98f)),
            (0.42f, 0.1f, 1.0f, 0.22f, 8f, -24f, C(0.62f, 0.88f, 1f)),
            (-0.4f, -0.05f, 1.1f, 0.22f, -6f, 26f, C(0.45f, 0.75f, 0.95f)),
            (0.1f, -0.4f, 0.8f, 0.18f, -28f, -8f, C(0.7f, 0.92f, 1f)),
            (-0.15f, 0.42f, 0.9f, 0.2f, 26f, 10f, C(0.5f, 0.8f, 0.97f)),
            (0.5f, -0.4f, 0.55f, 0.14f, -20f, -30f, C(0.65f, 0.9f, 1f)),
        ];
        foreach (var (x, z, h, r, pitch, roll, colour) in crystals)
        {
            // Placed by its foot, so a crystal tilts about the point where it leaves the ice. Roll
            // and pitch signs follow the position, so the side crystals lean away from the centre:
            // the one at x 0.42 has roll -24, the one at x -0.4 has roll 26.
            m.Placed(MeshBuilder.At(x, 0.05f, z, pitch, 0f, roll), () =>
            {
                m.Frustum(Vector3.Zero, r, r, h, 6, colour, bottomCap: false);
                // The tip sits on the shaft's top with the same radius and six sides. Its height
                // follows the radius: 0.28 gives about 0.45, so the tallest crystal is about 1.95
                // long. The tint lifts red and green only, and the listed colours stay within 1:
                // the highest green, 0.92, becomes 0.966.
                m.Frustum(new Vector3(0f, h, 0f), r, 0f, r * 1.6f, 6, colour * new Vector4(1.1f, 1.05f, 1f, 1f));
            });
        }
    }

    private static void Pine(MeshBuilder m)
    {
        m.Frustum(new Vector3(0f, -0.05f, 0f), 0.22f, 0.16f, 0.9f, 6, C(0.45f, 0.3f, 0.2f));
        Vector4[] greens = [C(0.2f, 0.46f, 0.3f), C(0.24f, 0.52f, 0.33f), C(0.28f, 0.58f, 0.36f), C(0.32f, 0.62f, 0.38f)];
        var y = 0.6f;
        var r = 1.15f;
        for (var i = 0; i < greens.Length; i++)
        {
            var h = 1.2f - (i * 0.12f);
            m.Frustum(new Vector3(0f, y, 0f), r, 0f, h, 8, greens[i], phase: i * 0.4f);
            // The next cone starts 55 percent of the way up this one, so the layers overlap and
            // hide the tips below. The starts are 0.6, 1.26, 1.85 and 2.38, and the top cone ends
            // at about 3.22.
            y += h * 0.55f;
            r *= 0.74f;
        }
    }

    private static void RelicStone(MeshBuilder m)
    {
        var stone = C(0.55f, 0.53f, 0.62f);
        var dark = C(0.42f, 0.4f, 0.5f);
        m.Box(new Vector3(0f, 0.12f, 0f), new Vector3(1.35f, 0.24f, 1.05f), dark);
        m.Box(new Vector3(0f, 0.85f, 0f), new Vector3(1.05f, 1.25f, 0.8f), stone);
        // Four sides make a square, and the eighth of a turn sets its flat sides along X and Z
        // like the block below. It starts at 1.47, just under the block's top at 1.475, so no gap
        // shows.
        m.Frustum(new Vector3(0f, 1.47f, 0f), 0.72f, 0.45f, 0.28f, 4, C(0.6f, 0.58f, 0.67f), phase: MathF.PI / 4f);

        // A chip knocked off a corner, and moss at the foot.
        m.Rock(new Vector3(0.55f, 1.35f, -0.4f), new Vector3(0.16f, 0.12f, 0.14f), dark, 0.2f);
        m.Rock(new Vector3(-0.55f, 0.22f, -0.45f), new Vector3(0.3f, 0.1f, 0.2f), C(0.36f, 0.55f, 0.3f), 0.2f);
    }

    private static void RelicRune(MeshBuilder m)
    {
        m.Shimmer = 0f;
        var glow = C(1f, 1f, 1f);
        // The block in RelicStone is 0.8 deep, so its front lies at -0.4. Strokes 0.03 thick
        // centred at -0.42 run from -0.435 to -0.405, just clear of the stone, where they can't be
        // buried in it. Change the block's depth and this has to follow.
        const float front = -0.42f;

        // A ring with a cross through it, carved into the front face.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var p = new Vector3(MathF.Cos(a) * 0.28f, 0.9f + (MathF.Sin(a) * 0.28f), front);
            // Turned first and moved after, so that a segment lies along the ring at its own
            // angle. Eight lengths of 0.22 just about fill the circle of radius 0.28, which is
            // 1.76 round.
            m.Placed(Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(p), () => m.Box(Vector3.Zero, new Vector3(0.06f, 0.22f, 0.03f), glow));
        }

        m.Box(new Vector3(0f, 0.9f, front), new Vector3(0.06f, 0.5f, 0.03f), glow);
        m.Box(new Vector3(0f, 0.95f, front), new Vector3(0.36f, 0.06f, 0.03f), glow);
        // The base slab reaches further forward than the block, to -0.525, so this stroke is set
        // 0.15 further out to clear it.
        m.Box(new Vector3(0f, 0.2f, front - 0.15f), new Vector3(0.7f, 0.04f, 0.03f), glow);
    }

    private static void RustyGear(MeshBuilder m)
    {
        var rust = C(0.7f, 0.38f, 0.18f);
        var dark = C(0.5f, 0.27f, 0.14f);
        // The cog is modelled lying flat, with its axle along Y, and the pitch of 90 stands the
        // whole of it on edge. With its centre at 0.5 and a radius of 0.85, its lower part falls
        // below the ground.
        m.Placed(MeshBuilder.At(0f, 0.5f, 0f, pitch: 90f, yaw: 20f, roll: 8f), () =>
        {
            m.Frustum(new Vector3(0f, -0.14f, 0f), 0.85f, 0.85f, 0.28f, 12, rust, dark);
            m.Frustum(new Vector3(0f, -0.2f, 0f), 0.28f, 0.28f, 0.4f, 8, C(0.4f, 0.36f, 0.34f), C(0.3f, 0.27f, 0.26f));
            for (var i = 0; i < 12; i++)
            {
                var a = i * MathF.PI / 6f;
                // The minus on the sine matches the way CreateRotationY turns, so a tooth points
                // straight out from the hub. The lambda reads i, which a for loop shares between
                // its passes, so the colours hold only if Placed runs it before the loop moves on.
                m.Placed(Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.98f, 0f, -MathF.Sin(a) * 0.98f), () =>
                    m.Box(Vector3.Zero, new Vector3(0.28f, 0.28f, 0.26f), i % 3 == 0 ? dark : rust));
            }

            // Spokes' holes: darker patches between hub and rim.
            for (var i = 0; i < 4; i++)
            {
                var a = (i * MathF.PI / 2f) + (MathF.PI / 4f);
                // The patch runs from 0.14 to 0.16 along the axle, so it rests on the disc's face
                // at 0.14 and shows above it.
                m.Box(new Vector3(MathF.Cos(a) * 0.55f, 0.15f, MathF.Sin(a) * 0.55f), new Vector3(0.22f, 0.02f, 0.22f), C(0.35f, 0.2f, 0.12f));
            }
        });

        // The earth it is half buried in.
        m.Rock(new Vector3(0f, 0.05f, 0f), new Vector3(1.1f, 0.35f, 0.6f), C(0.52f, 0.4f, 0.3f), 0.2f, 0f);
        m.Rock(new Vector3(0.9f, 0.05f, 0.3f), new Vector3(0.35f, 0.2f, 0.3f), C(0.48f, 0.37f, 0.28f), 0.2f, 0f);
    }
}
