using System.Numerics;
using Korvane.Platform.Scene;

namespace Korvane.Platform.Rendering;

/// <summary>Draws a mesh at its object's placement with a material; headless it only holds what a window would draw.</summary>
public sealed class MeshRenderer : Component
{
    public bool Enabled { get; set; } = true;

    public PrimitiveShape Mesh { get; set; } = PrimitiveShape.Cube;

    /// <summary>The mesh's size before the object's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The address of the material it draws with, or none for the default one.</summary>
    public string? Material { get; set; }
}
