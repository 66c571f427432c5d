/*
 * Turns the text of an OBJ model into a single MeshData in one pass over its lines. Read gathers
 * positions, colours, coordinates and normals in lists, and a face line copies the entries it
 * refers to into per-corner output lists, so data must stand above the faces that use it. After
 * the last line, FlatNormals fills in missing normals, and Primitives.Build checks the channels
 * and sets the bounds.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Platform.Assets;

namespace Korvane.Platform.Rendering;

/// <summary>
/// Reads a Wavefront OBJ model (positions, texture coordinates, normals, polygon faces) into one
/// mesh for shapes the built-in ones cannot show. The file's right-handed space is mirrored into
/// the world's left-handed one. Materials and groups in the file are ignored. A position may carry
/// its colour after it (<c>v x y z r g b</c>, or <c>r g b a</c>, parts from 0 to 1), so that one
/// mesh of several colours draws with one material; a fourth number alone is the usual weight and
/// is ignored.
/// </summary>
public static class ObjModel
{
    public const string Kind = "model";

    public static void RegisterKind(AssetKindRegistry kinds)
    {
        ContentJson.RegisterKind(kinds, Kind, Read);
    }

    /// <summary>
    /// Bad content throws InvalidDataException, a type RenderAssets.Load catches and logs. Corners
    /// are not merged: two quads sharing an edge give eight vertices, so each corner can carry its
    /// own normal.
    /// </summary>
    public static MeshData Read(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(text);
        var positions = new List<Vector3>();
        // Kept in step with positions, white where a line gives no colour, so one index serves
        // both lists.
        var positionColors = new List<Vector4>();
        var colors = new List<Vector4>();
        var hasColors = false;
        var coordinates = new List<Vector2>();
        var fileNormals = new List<Vector3>();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        var hasNormals = true;
        var lineNumber = 0;
        foreach (var rawLine in text.Split('\n'))
        {
            lineNumber++;
            var parts = rawLine.Trim().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#'))
            {
                continue;
            }

            switch (parts[0])
            {
                case "v":
                    // Counting the keyword, 7 parts mean x y z r g b and 8 add an alpha; any other
                    // length reads three numbers, so in "v 1 2 3 0.5" the 0.5 is dropped.
                    var p = Floats(parts, parts.Length is 7 or 8 ? parts.Length - 1 : 3);
                    positions.Add(new Vector3(-p[0], p[1], p[2]));
                    positionColors.Add(p.Length >= 6 ? Color(p) : Vector4.One);
                    hasColors |= p.Length >= 6;
                    break;
                case "vt":
                    var t = Floats(parts, 2);
                    coordinates.Add(new Vector2(t[0], t[1]));
                    break;
                case "vn":
                    var n = Floats(parts, 3);
                    fileNormals.Add(Vector3.Normalize(new Vector3(-n[0], n[1], n[2])));
                    break;
                case "f":
                    if (parts.Length < 4)
                    {
                        throw Fail("a face needs three corners");
                    }

                    var first = vertices.Count;
                    for (var i = 1; i < parts.Length; i++)
                    {
                        var refs = parts[i].Split('/');
                        var position = Index(refs, 0, positions.Count)!.Value;
                        vertices.Add(positions[position]);
                        colors.Add(positionColors[position]);
                        uvs.Add(Index(refs, 1, coordinates.Count) is { } ti ? coordinates[ti] : Vector2.Zero);
                        if (Index(refs, 2, fileNormals.Count) is { } ni)
                        {
                            normals.Add(fileNormals[ni]);
                        }
                        else
                        {
                            // The zero marks a corner for FlatNormals to fill; corners with a
                            // normal in the file keep it.
                            hasNormals = false;
                            normals.Add(Vector3.Zero);
                        }
                    }

                    // The file's fronts wind counter-clockwise; the world's wind clockwise, so each fan triangle is turned over.
                    for (var i = 1; i + 1 < parts.Length - 1; i++)
                    {
                        // With four corners and first at 8 this adds 8, 10, 9 and 8, 11, 10; a fan
                        // from the first corner suits convex polygons.
                        indices.AddRange([first, first + i + 1, first + i]);
                    }

                    break;
            }
        }

        if (indices.Count == 0)
        {
            throw Fail("it has no faces");
        }

        if (!hasNormals)
        {
            FlatNormals(vertices, normals, indices);
        }

        var mesh = Primitives.Build(name, [.. vertices], [.. normals], [.. uvs], [.. indices]);
        // One coloured position is enough to give the whole mesh a colour channel; otherwise it
        // stays empty.
        if (hasColors)
        {
            mesh.Colors = [.. colors];
        }

        return mesh;

        Vector4 Color(float[] p)
        {
            for (var i = 3; i < p.Length; i++)
            {
                if (p[i] is < 0f or > 1f)
                {
                    throw Fail($"colour part '{p[i].ToString(CultureInfo.InvariantCulture)}' is not from 0 to 1");
                }
            }

            return new Vector4(p[3], p[4], p[5], p.Length > 6 ? p[6] : 1f);
        }

        float[] Floats(string[] parts, int count)
        {
            if (parts.Length < count + 1)
            {
                throw Fail($"'{parts[0]}' needs {count} numbers");
            }

            var values = new float[count];
            for (var i = 0; i < count; i++)
            {
                // The invariant culture reads 0.5 the same where the system writes a decimal
                // comma; NaN and infinity can parse but are refused.
                if (!float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                {
                    throw Fail($"'{parts[i + 1]}' is not a number");
                }
            }

            return values;
        }

        // Resolves one slot of a corner such as 3/1/2 (position, coordinate, normal) to a
        // zero-based list index. An empty slot, like the middle of 3//2, gives null, but a
        // position is required.
        int? Index(string[] refs, int slot, int available)
        {
            if (slot >= refs.Length || refs[slot].Length == 0)
            {
                return slot == 0 ? throw Fail("a face corner needs a position") : null;
            }

            if (!int.TryParse(refs[slot], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index) || index == 0)
            {
                throw Fail($"'{refs[slot]}' is not an index");
            }

            // Positive indices count from 1 and negative ones back from the latest entry: with 8
            // read, 1 becomes 0 and -1 becomes 7. The unsigned comparison refuses results below 0
            // as well as those past the end.
            var resolved = index > 0 ? index - 1 : available + index;
            return (uint)resolved < (uint)available ? resolved : throw Fail($"index {index} refers to nothing ({available} read so far)");
        }

        InvalidDataException Fail(string what) => new($"Model '{name}' line {lineNumber}: {what}");
    }

    /// <summary>
    /// Gives each corner still at zero the normal of its triangle, or up if the triangle has no
    /// area. The cross product points outward because Read has already turned the triangles over.
    /// </summary>
    private static void FlatNormals(List<Vector3> vertices, List<Vector3> normals, List<int> indices)
    {
        for (var t = 0; t < indices.Count; t += 3)
        {
            var a = vertices[indices[t]];
            var facing = Vector3.Cross(vertices[indices[t + 1]] - a, vertices[indices[t + 2]] - a);
            var normal = facing.LengthSquared() > 0f ? Vector3.Normalize(facing) : Vector3.UnitY;
            for (var k = 0; k < 3; k++)
            {
                // Fan triangles of one face share corners, so the first triangle to reach a corner
                // decides its normal.
                if (normals[indices[t + k]] == Vector3.Zero)
                {
                    normals[indices[t + k]] = normal;
                }
            }
        }
    }
}
