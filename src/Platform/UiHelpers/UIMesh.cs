using System.Numerics;
using Korvane.Platform.Mathematics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;

namespace Korvane.Platform.UiHelpers;

/// <summary>
/// Shows a 3D mesh as a screen element: the mesh, turned by <see cref="rotationAngles"/>, is scaled to fit the
/// element's rectangle by its width or height (whichever is tighter) and pushed back by its own depth so that
/// it lies wholly in front. The geometry is built again only when the mesh, the texture, the rectangle or the
/// parent changes.
/// </summary>
public sealed class UIMesh
{
    // Screen asset fields, set by name.
    public MeshData? sourceMesh;

    /// <summary>The graphic's main texture (an address).</summary>
    public string? texture;

    /// <summary>Degrees.</summary>
    public Vector3 rotationAngles;

    private Vector2 rectSize;
    private MeshData? built;

    /// <summary>The element's rectangle in screen units.</summary>
    public Vector2 RectSize
    {
        get => rectSize;
        set
        {
            if (value != rectSize)
            {
                rectSize = value;
                IsDirty = true;
            }
        }
    }

    /// <summary>True when the geometry must be built again before it is drawn.</summary>
    public bool IsDirty { get; private set; } = true;

    /// <summary>How many times the geometry was built.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The geometry to draw, built on demand; an empty mesh without a source mesh.</summary>
    public MeshData Mesh
    {
        get
        {
            if (IsDirty || built == null)
            {
                built = Build();
                IsDirty = false;
                Rebuilds++;
            }

            return built;
        }
    }

    public void SetMesh(MeshData? mesh, string? meshTexture)
    {
        if (ReferenceEquals(mesh, sourceMesh) && meshTexture == texture)
        {
            return;
        }

        sourceMesh = mesh;
        texture = meshTexture;
        IsDirty = true;
    }

    /// <summary>
    /// Takes the mesh of the first mesh filter on the template or its children and the material of the renderer
    /// beside it: no filter, no mesh and no texture; no renderer or material, no texture.
    /// </summary>
    public void SetMesh(SceneObject? template)
    {
        if (template == null)
        {
            SetMesh(null, null);
            return;
        }

        var filter = template.GetComponentInChildren<MeshFilter>(includeInactive: true);
        var renderer = filter?.SceneObject.GetComponent<MeshRenderer>();
        SetMesh(filter?.SharedMesh, filter == null ? null : renderer?.Material);
    }

    /// <summary>The element moved to another parent: its vertices are built again.</summary>
    public void OnTransformParentChanged() => IsDirty = true;

    private MeshData Build()
    {
        var source = sourceMesh;
        if (source == null)
        {
            return new MeshData();
        }

        var b = source.Bounds;
        var scale = MathF.Min(rectSize.X / (2 * b.Extents.X), rectSize.Y / (2 * b.Extents.Y));
        var rotation = MathX.FromEuler(rotationAngles);
        var depth = MathF.Max(2 * b.Extents.X, MathF.Max(2 * b.Extents.Y, 2 * b.Extents.Z));
        var vertices = new Vector3[source.Vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var w = Vector3.Transform(source.Vertices[i] - b.Center, rotation);
            vertices[i] = new Vector3(w.X * scale, w.Y * scale, (w.Z + depth) * scale);
        }

        var mesh = new MeshData
        {
            Vertices = vertices,
            Triangles = (int[])source.Triangles.Clone(),
            Normals = (Vector3[])source.Normals.Clone(),
            Tangents = (Vector4[])source.Tangents.Clone(),
            Colors = (Vector4[])source.Colors.Clone(),
            Uv0 = (Vector2[])source.Uv0.Clone(),
            Uv1 = (Vector2[])source.Uv1.Clone(),
        };
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        return mesh;
    }
}
