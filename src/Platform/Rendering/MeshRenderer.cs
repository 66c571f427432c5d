using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>Draws a mesh at its object's placement with a material; headless it only holds what a window would draw.</summary>
public sealed class MeshRenderer : Component
{
    private MeshData? sharedMesh;
    private PrimitiveShape shape = PrimitiveShape.Cube;

    public bool Enabled { get; set; } = true;

    /// <summary>The built-in mesh it draws when it names no model.</summary>
    public PrimitiveShape Mesh
    {
        get => shape;
        set
        {
            shape = value;
            sharedMesh = null;
        }
    }

    /// <summary>The mesh's size before the object's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The address of the material it draws with, or none for the default one.</summary>
    public string? Material { get; set; }

    /// <summary>The address of a model file it draws in place of the built-in mesh, or none.</summary>
    public string? Model { get; set; }

    /// <summary>
    /// The mesh drawn, shared with every renderer showing the same one: the built-in one of
    /// <see cref="Mesh"/> until a model's mesh is set here.
    /// </summary>
    public MeshData SharedMesh
    {
        get => sharedMesh ??= Primitives.Get(shape);
        set => sharedMesh = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>From the mesh's own space to the world: its size, then its object's placement.</summary>
    public Matrix4x4 LocalToWorld()
    {
        var obj = SceneObject;
        return Matrix4x4.CreateScale(Size * obj.LossyScale) * Matrix4x4.CreateFromQuaternion(obj.Rotation) * Matrix4x4.CreateTranslation(obj.Position);
    }
}
