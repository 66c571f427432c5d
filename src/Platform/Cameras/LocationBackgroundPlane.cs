using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Cameras;

/// <summary>One corner of a background quad: where it goes on the unit square and which texel it shows.</summary>
public readonly record struct BackgroundVertex(Vector3 Position, Vector2 TextureCoordinate);

/// <summary>
/// The picture behind the location, drawn after its camera over the whole screen as a 9 × 9 grid of quads on
/// the unit square. The grid bulges with the camera's turning: sideways with its yaw, up and down with its
/// pitch, most in the middle of the screen and not at all at its edges.
/// </summary>
public sealed class LocationBackgroundPlane : Component
{
    public const int GridSize = 9;

    /// <summary>Corners per drawing: four per quad.</summary>
    public const int VertexCount = GridSize * GridSize * 4;

    // Scene fields, set by name from the scene file.
    /// <summary>The address of the material drawn with (pass 0); none draws nothing.</summary>
    public string? mat;
    public Vector2 scale = Vector2.One;
    public Vector2 offset = Vector2.Zero;
    public Vector3 originAngles = Vector3.Zero;
    public Vector2 power = new(5, 5);

    /// <summary>Where the main camera is found; the object's scene manager's unless a host says otherwise.</summary>
    public Func<Camera?>? MainCamera { get; set; }

    /// <summary>The main camera's angles from <see cref="originAngles"/>, each above 180 taken as that minus 360; zero without a main camera.</summary>
    public Vector3 CameraAnglesNormalized
    {
        get
        {
            var camera = MainCamera != null ? MainCamera() : SceneObject.Scene?.Manager.MainCamera;
            if (camera == null)
            {
                return Vector3.Zero;
            }

            var a = MathX.ToEuler(camera.SceneObject.Rotation) - originAngles;
            return new Vector3(Wrap(a.X), Wrap(a.Y), Wrap(a.Z));
        }
    }

    /// <summary>(1 − min(|t − 0.5| × 2, 1)⁴) × 0.5: 0.5 in the middle, 0 at the edges.</summary>
    public static float Bulge(float t)
    {
        var d = MathF.Min(MathF.Abs(t - 0.5f) * 2, 1);
        return (1 - (d * d * d * d)) * 0.5f;
    }

    /// <summary>
    /// Writes the quads to draw, row by row and column by column, each as (left, bottom), (left, top),
    /// (right, top), (right, bottom); returns how many corners were written, 0 without a material.
    /// </summary>
    public int WriteVertices(Span<BackgroundVertex> vertices)
    {
        if (string.IsNullOrEmpty(mat))
        {
            return 0;
        }

        if (vertices.Length < VertexCount)
        {
            throw new ArgumentException($"The background needs room for {VertexCount} corners", nameof(vertices));
        }

        var angles = CameraAnglesNormalized;
        var yaw = angles.Y / -90f;
        var pitch = angles.X / 90f;
        var n = 0;
        for (var i = 0; i < GridSize; i++)
        {
            for (var j = 0; j < GridSize; j++)
            {
                var uL = j / (float)GridSize;
                var uR = (j + 1) / (float)GridSize;
                var vB = i / (float)GridSize;
                var vT = (i + 1) / (float)GridSize;
                vertices[n++] = Vertex(uL, vB, yaw, pitch);
                vertices[n++] = Vertex(uL, vT, yaw, pitch);
                vertices[n++] = Vertex(uR, vT, yaw, pitch);
                vertices[n++] = Vertex(uR, vB, yaw, pitch);
            }
        }

        return n;
    }

    private static float Wrap(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    private BackgroundVertex Vertex(float u, float v, float yaw, float pitch)
    {
        var sx = yaw * Bulge(u) * power.X;
        var sy = pitch * Bulge(v) * power.Y;
        return new BackgroundVertex(new Vector3(((u + sx) * scale.X) + offset.X, ((v + sy) * scale.Y) + offset.Y, -1), new Vector2(u, v));
    }
}
