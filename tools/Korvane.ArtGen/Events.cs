/*
 * Builds the models that stand at a location's events, along with the gem, beam, shadow and ring
 * drawn over or under things. All pairs names with build methods, and ArtModels runs them one by
 * one, each on its own MeshBuilder. Figure and Arrow are shared pieces that draw into the caller's
 * builder, inside whatever placement is in force. Two pairs of files have to line up although
 * nothing in the code ties them: the chest with its lid, and the blacksmith with the forge's glow.
 * People and objects here face -Z.
 */
using System.Numerics;
using static Korvane.ArtGen.Deposits;

namespace Korvane.ArtGen;

/// <summary>The location events' models, their markers seen from afar, and the soft shadow under every object.</summary>
public static class Events
{
    /// <summary>
    /// The chest's lid and the forge's coals are entries of their own, so that they come out as
    /// separate files and can be moved or drawn apart from the chest and the forge.
    /// </summary>
    public static IEnumerable<(string Name, string Title, Action<MeshBuilder> Build)> All()
    {
        yield return ("chest_base", "A wooden chest with iron bands and a gold lock", ChestBase);
        yield return ("chest_lid", "The chest's lid, its hinge at the origin", ChestLid);
        yield return ("card_battle", "A rival at a card table under a banner", CardBattle);
        yield return ("blacksmith", "An anvil, its smith with a raised hammer, and a forge", Blacksmith);
        yield return ("forge_glow", "The forge's coals", ForgeGlow);
        yield return ("signpost", "A signpost with two arrows", Signpost);
        yield return ("marker_gem", "A gem that floats over an event", MarkerGem);
        yield return ("marker_beam", "A beam of light over an event", MarkerBeam);
        yield return ("shadow", "A soft round shadow, one unit across", Shadow);
        yield return ("ring", "A soft ring on the ground, one unit across, marking what can be mined", Ring);
    }

    private static void ChestBase(MeshBuilder m)
    {
        var wood = C(0.66f, 0.4f, 0.2f);
        var iron = C(0.3f, 0.3f, 0.34f);
        m.Box(new Vector3(0f, 0.33f, 0f), new Vector3(1.2f, 0.66f, 0.8f), wood);
        foreach (var x in new[] { -0.42f, 0.42f })
        {
            // The bands are slightly taller and deeper than the chest, 0.68 by 0.84 against 0.66
            // by 0.8, so they stand out from the wood by 0.01 to 0.02 instead of sharing its
            // surface.
            m.Box(new Vector3(x, 0.33f, 0f), new Vector3(0.1f, 0.68f, 0.84f), iron);
        }

        m.Box(new Vector3(0f, 0.62f, -0.41f), new Vector3(0.24f, 0.22f, 0.06f), C(0.98f, 0.8f, 0.28f));
        // The keyhole is layered on the lock: the chest's front is at -0.4, the lock's at -0.44
        // and the keyhole's at -0.465. Keep these steps if the depth changes.
        m.Box(new Vector3(0f, 0.56f, -0.45f), new Vector3(0.08f, 0.1f, 0.03f), C(0.25f, 0.2f, 0.1f));

        // The open chest's gold, seen once the lid is up.
        m.Rock(new Vector3(0f, 0.62f, 0f), new Vector3(0.5f, 0.1f, 0.32f), C(1f, 0.82f, 0.25f), 0.2f);
    }

    private static void ChestLid(MeshBuilder m)
    {
        // The hinge runs along the back top edge (+Z); the lid reaches forward to -Z.
        var wood = C(0.7f, 0.43f, 0.22f);
        var iron = C(0.3f, 0.3f, 0.34f);
        // Moves the barrel's axis 0.4 forward, so that its back comes to the origin, where the lid
        // turns. On the chest, the matching point is the back top edge at y 0.66, z 0.4.
        m.Placed(Matrix4x4.CreateTranslation(0f, 0f, -0.4f), () =>
        {
            // A frustum grows along Y, so a quarter turn about Z lays it along X. Running from
            // -0.61 to 0.61, it passes the chest's sides by 0.01. The phase of a sixteenth of a
            // turn puts flat sides, not corners, at the top and bottom.
            m.Placed(Matrix4x4.CreateRotationZ(MathF.PI / 2f), () => m.Frustum(new Vector3(0f, -0.61f, 0f), 0.4f, 0.4f, 1.22f, 8, wood, phase: MathF.PI / 8f));
            foreach (var x in new[] { -0.42f, 0.42f })
            {
                // The quarter turn sends +Y to -X, so a band given x lands at -x. That goes
                // unnoticed because the two values mirror each other, and they match the bands in
                // ChestBase; an uneven pair would come out swapped.
                m.Placed(Matrix4x4.CreateRotationZ(MathF.PI / 2f), () => m.Frustum(new Vector3(0f, x - 0.05f, 0f), 0.42f, 0.42f, 0.1f, 8, iron, phase: MathF.PI / 8f));
            }

            m.Box(new Vector3(0f, -0.02f, -0.42f), new Vector3(0.22f, 0.14f, 0.06f), C(0.98f, 0.8f, 0.28f));
        });
    }

    /// <summary>
    /// Stands with its feet at the origin, facing -Z, and is about 1.72 tall. It has no arms: the
    /// caller adds them to suit the pose, along with the placement.
    /// </summary>
    private static void Figure(MeshBuilder m, Vector4 robe, Vector4 skin, Vector4 hair, Vector4 trim)
    {
        m.Frustum(new Vector3(0f, 0f, 0f), 0.34f, 0.24f, 1.05f, 8, robe);
        m.Box(new Vector3(0f, 1.05f, 0f), new Vector3(0.62f, 0.3f, 0.34f), robe);
        m.Box(new Vector3(0f, 0.72f, 0f), new Vector3(0.52f, 0.08f, 0.34f), trim);
        m.Box(new Vector3(0f, 1.43f, 0f), new Vector3(0.4f, 0.42f, 0.38f), skin);
        m.Box(new Vector3(0f, 1.66f, 0.03f), new Vector3(0.44f, 0.12f, 0.42f), hair);
        m.Box(new Vector3(0f, 1.5f, 0.17f), new Vector3(0.42f, 0.3f, 0.1f), hair);
        // The eyes reach to -0.205 while the face ends at -0.19, so they stand just proud of the
        // skin.
        m.Box(new Vector3(-0.09f, 1.46f, -0.195f), new Vector3(0.06f, 0.06f, 0.02f), C(0.1f, 0.1f, 0.12f));
        m.Box(new Vector3(0.09f, 1.46f, -0.195f), new Vector3(0.06f, 0.06f, 0.02f), C(0.1f, 0.1f, 0.12f));
    }

    private static void CardBattle(MeshBuilder m)
    {
        var wood = C(0.55f, 0.35f, 0.2f);

        // The table, its cards face down toward the player.
        m.Box(new Vector3(0f, 0.72f, 0f), new Vector3(1.5f, 0.08f, 0.9f), C(0.25f, 0.5f, 0.32f));
        // Wider than the top by 0.06 each way, which leaves a wooden rim round the green. It spans
        // 0.63 to 0.69, overlapping both the top above and the legs below.
        m.Box(new Vector3(0f, 0.66f, 0f), new Vector3(1.56f, 0.06f, 0.96f), wood);
        foreach (var (x, z) in new[] { (-0.6f, -0.35f), (0.6f, -0.35f), (-0.6f, 0.35f), (0.6f, 0.35f) })
        {
            m.Box(new Vector3(x, 0.32f, z), new Vector3(0.1f, 0.64f, 0.1f), wood);
        }

        for (var i = 0; i < 3; i++)
        {
            // Three cards at x -0.35, 0 and 0.35, turned by -8, 0 and 8 degrees to make a slight
            // fan.
            m.Placed(MeshBuilder.At(-0.35f + (i * 0.35f), 0.78f, -0.15f, yaw: (i - 1) * 8f), () => m.Box(Vector3.Zero, new Vector3(0.24f, 0.02f, 0.34f), C(0.82f, 0.2f, 0.22f), C(0.85f, 0.22f, 0.25f)));
        }

        m.Placed(MeshBuilder.At(0.1f, 0.8f, 0.25f, yaw: 20f), () => m.Box(Vector3.Zero, new Vector3(0.24f, 0.04f, 0.34f), C(0.95f, 0.93f, 0.88f)));

        // The rival behind the table, in a purple robe.
        m.Placed(Matrix4x4.CreateTranslation(0f, 0f, 0.85f), () => Figure(m, C(0.5f, 0.26f, 0.6f), C(0.94f, 0.74f, 0.6f), C(0.2f, 0.16f, 0.2f), C(0.95f, 0.78f, 0.3f)));
        // The rival's arms are placed in the scene's coordinates, outside the figure's placement.
        // They run from z 0.8, at the body, to 0.3, over the table's back edge at 0.45, so moving
        // the rival means moving them too.
        m.Box(new Vector3(-0.3f, 1.0f, 0.55f), new Vector3(0.14f, 0.14f, 0.5f), C(0.5f, 0.26f, 0.6f));
        m.Box(new Vector3(0.3f, 1.0f, 0.55f), new Vector3(0.14f, 0.14f, 0.5f), C(0.5f, 0.26f, 0.6f));

        // The banner on its pole.
        m.Frustum(new Vector3(1.1f, 0f, 0.9f), 0.06f, 0.05f, 3.0f, 6, wood);
        m.Frustum(new Vector3(1.1f, 3.0f, 0.9f), 0.1f, 0f, 0.2f, 6, C(0.98f, 0.8f, 0.28f));
        m.Box(new Vector3(1.1f, 2.85f, 0.9f), new Vector3(1.0f, 0.06f, 0.06f), wood);
        // Hangs from the bar: it is 1.2 tall and centred at 2.25, so its top edge is at 2.85, the
        // height of the bar's middle.
        m.Box(new Vector3(1.1f, 2.25f, 0.88f), new Vector3(0.9f, 1.2f, 0.04f), C(0.82f, 0.18f, 0.22f));
        // The emblem's front lies at 0.845, before the cloth's at 0.86, which keeps it visible
        // from -Z.
        m.Box(new Vector3(1.1f, 2.3f, 0.855f), new Vector3(0.36f, 0.5f, 0.02f), C(0.98f, 0.82f, 0.3f));
    }

    private static void Blacksmith(MeshBuilder m)
    {
        var iron = C(0.28f, 0.29f, 0.33f);

        // The anvil on its stump.
        m.Frustum(new Vector3(0f, 0f, 0f), 0.34f, 0.3f, 0.45f, 7, C(0.5f, 0.34f, 0.22f));
        m.Box(new Vector3(0f, 0.52f, 0f), new Vector3(0.3f, 0.16f, 0.26f), iron);
        m.Box(new Vector3(0f, 0.68f, 0f), new Vector3(0.7f, 0.18f, 0.32f), iron, C(0.45f, 0.47f, 0.52f));
        // The horn is a cone turned to point along -X. It starts at -0.35, which is the end of the
        // 0.7 wide anvil head, and comes to its tip at -0.7.
        m.Placed(MeshBuilder.At(-0.35f, 0.7f, 0f, roll: 90f), () => m.Frustum(Vector3.Zero, 0.13f, 0f, 0.35f, 6, iron));

        // The smith behind it, hammer raised, in a leather apron.
        m.Placed(Matrix4x4.CreateTranslation(0.1f, 0f, 0.8f), () =>
        {
            Figure(m, C(0.35f, 0.32f, 0.36f), C(0.9f, 0.68f, 0.52f), C(0.55f, 0.3f, 0.15f), C(0.3f, 0.22f, 0.16f));
            m.Box(new Vector3(0f, 0.75f, -0.28f), new Vector3(0.5f, 0.9f, 0.05f), C(0.45f, 0.3f, 0.18f));
            // Arm, shaft and hammer head are stacked on one line from the shoulder, so a single
            // pitch turns them as one piece. They overlap along it: the arm ends at 0.525, the
            // shaft runs from 0.33 to 0.83 and the head starts at 0.78.
            m.Placed(MeshBuilder.At(0.38f, 1.2f, 0f, pitch: -150f), () =>
            {
                m.Box(new Vector3(0f, 0.25f, 0f), new Vector3(0.14f, 0.55f, 0.14f), C(0.35f, 0.32f, 0.36f));
                m.Box(new Vector3(0f, 0.58f, 0f), new Vector3(0.06f, 0.5f, 0.06f), C(0.55f, 0.38f, 0.22f));
                m.Box(new Vector3(0f, 0.85f, 0f), new Vector3(0.14f, 0.14f, 0.3f), iron);
            });
            m.Box(new Vector3(-0.36f, 0.95f, -0.1f), new Vector3(0.14f, 0.5f, 0.14f), C(0.35f, 0.32f, 0.36f));
        });

        // The forge: a stone hearth with a chimney.
        var stone = C(0.5f, 0.48f, 0.48f);
        // The hearth fills x -1.85 to -0.85 and z 0.15 to 1.05, and the slab on it ends at 0.88.
        // ForgeGlow repeats this position in its own numbers, so move both together.
        m.Box(new Vector3(-1.35f, 0.4f, 0.6f), new Vector3(1.0f, 0.8f, 0.9f), stone);
        m.Box(new Vector3(-1.35f, 0.84f, 0.6f), new Vector3(1.06f, 0.08f, 0.96f), C(0.4f, 0.38f, 0.38f));
        m.Frustum(new Vector3(-1.35f, 0.88f, 0.85f), 0.3f, 0.22f, 1.6f, 4, C(0.45f, 0.42f, 0.42f), phase: MathF.PI / 4f);
        m.Box(new Vector3(-0.8f, 0.5f, 0.6f), new Vector3(0.12f, 0.1f, 0.5f), C(0.55f, 0.38f, 0.22f));
    }

    /// <summary>
    /// Drawn in the blacksmith's coordinates, so the two models have to be placed at the same point
    /// and turn.
    /// </summary>
    private static void ForgeGlow(MeshBuilder m)
    {
        m.Shimmer = 0.15f;
        // The coals are centred just above the hearth slab, whose top is at 0.88.
        m.Rock(new Vector3(-1.35f, 0.9f, 0.5f), new Vector3(0.38f, 0.1f, 0.3f), C(1f, 0.62f, 0.2f), 0.25f);
        m.Rock(new Vector3(-1.25f, 0.93f, 0.55f), new Vector3(0.18f, 0.08f, 0.15f), C(1f, 0.9f, 0.45f), 0.25f);
        // The glowing mouth reaches from z 0.135 to 0.155, across the hearth's front at 0.15, so
        // its face shows 0.015 in front of the stone.
        m.Box(new Vector3(-1.35f, 0.4f, 0.145f), new Vector3(0.45f, 0.3f, 0.02f), C(1f, 0.55f, 0.15f));
    }

    private static void Signpost(MeshBuilder m)
    {
        var wood = C(0.6f, 0.42f, 0.25f);
        m.Frustum(new Vector3(0f, -0.05f, 0f), 0.09f, 0.08f, 2.2f, 6, C(0.48f, 0.33f, 0.2f));
        Arrow(m, 1.8f, 0.25f, 10f, wood);
        Arrow(m, 1.4f, -0.2f, -15f, C(0.68f, 0.5f, 0.3f));
        m.Rock(new Vector3(0f, 0.05f, 0f), new Vector3(0.35f, 0.15f, 0.35f), C(0.55f, 0.55f, 0.56f), 0.2f, 0f);
    }

    /// <summary>
    /// Only the sign of side counts: 0.25 and 1 both give an arrow to +X, and a negative value one
    /// to -X. It must not be 0, which would flatten the head to a line and centre the board on the
    /// post.
    /// </summary>
    private static void Arrow(MeshBuilder m, float height, float side, float yaw, Vector4 colour)
    {
        var direction = MathF.Sign(side);
        m.Placed(MeshBuilder.At(0f, height, -0.1f, yaw: yaw), () =>
        {
            m.Box(new Vector3(direction * 0.4f, 0f, 0f), new Vector3(0.8f, 0.24f, 0.06f), colour);
            var tip = direction * 0.95f;
            // The head starts at 0.78, a little inside the board's end at 0.8, so the two join
            // without a gap.
            var back = direction * 0.78f;
            // A point within the head, between its back at 0.78 and its tip at 0.95. The front and
            // back triangles list their corners in the same order, and a left arrow mirrors them,
            // so the outward side has to come from this point and not from the corner order.
            var inside = new Vector3(direction * 0.84f, 0f, 0f);
            m.Face(colour, inside, new Vector3(back, 0.2f, -0.03f), new Vector3(tip, 0f, -0.03f), new Vector3(back, -0.2f, -0.03f));
            m.Face(colour, inside, new Vector3(back, 0.2f, 0.03f), new Vector3(tip, 0f, 0.03f), new Vector3(back, -0.2f, 0.03f));
            m.Face(colour, inside, new Vector3(back, 0.2f, -0.03f), new Vector3(tip, 0f, -0.03f), new Vector3(tip, 0f, 0.03f), new Vector3(back, 0.2f, 0.03f));
            m.Face(colour, inside, new Vector3(back, -0.2f, -0.03f), new Vector3(tip, 0f, -0.03f), new Vector3(tip, 0f, 0.03f), new Vector3(back, -0.2f, 0.03f));
        });
    }

    private static void MarkerGem(MeshBuilder m)
    {
        m.Shimmer = 0.12f;
        var white = C(1f, 1f, 1f);
        Vector3[] ring = [new(0.3f, 0f, 0f), new(0f, 0f, 0.3f), new(-0.3f, 0f, 0f), new(0f, 0f, -0.3f)];
        var top = new Vector3(0f, 0.4f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        for (var i = 0; i < 4; i++)
        {
            // The remainder closes the ring: side 3 joins corner 3 to corner 0. With the top at
            // 0.4 and the bottom at -0.5, the origin is inside the gem and can serve as the inner
            // point.
            m.Face(white, Vector3.Zero, ring[i], ring[(i + 1) % 4], top);
            // The lower half is darkened to 0.8 so that the two halves read apart; alpha is left
            // at 1.
            m.Face(white * new Vector4(0.8f, 0.8f, 0.8f, 1f), Vector3.Zero, ring[i], ring[(i + 1) % 4], bottom);
        }
    }

    private static void MarkerBeam(MeshBuilder m)
    {
        m.Shimmer = 0f;
        m.Frustum(Vector3.Zero, 0.45f, 0.25f, 7f, 10, C(1f, 1f, 1f), bottomCap: false);
    }

    private static void Ring(MeshBuilder m)
    {
        m.Shimmer = 0f;
        const int sides = 28;
        // The ring is flat, so its inner point is set well below it, which makes the faces look
        // up.
        var inside = new Vector3(0f, -1f, 0f);
        // The same white as the full colour with alpha 0, so the blend between them changes only
        // how solid the ring is, not its hue.
        var gone = C(1f, 1f, 1f, 0f);
        var full = C(1f, 1f, 1f, 1f);
        // The last side asks for point 28, a full turn, which falls on point 0 again apart from
        // rounding, so no wrap is needed.
        Vector3 P(int i, float r) => new(MathF.Cos(2f * MathF.PI * i / sides) * r, 0.03f, MathF.Sin(2f * MathF.PI * i / sides) * r);
        for (var i = 0; i < sides; i++)
        {
            // The ring fades in from radius 0.38 to 0.45, and the next face fades out again to
            // 0.5. Both are at full strength where they meet, so no seam shows, and the outer
            // radius makes it one unit across.
            m.Face(inside, [(P(i, 0.38f), gone), (P(i, 0.45f), full), (P(i + 1, 0.45f), full), (P(i + 1, 0.38f), gone)]);
            m.Face(inside, [(P(i, 0.45f), full), (P(i, 0.5f), gone), (P(i + 1, 0.5f), gone), (P(i + 1, 0.45f), full)]);
        }
    }

    private static void Shadow(MeshBuilder m)
    {
        m.Shimmer = 0f;
        // A radius of 0.5 gives the one unit across, so scaling the model by a width gives a
        // shadow that wide.
        m.SoftDisc(0.5f, 20, 0.02f);
    }
}
