using System.Numerics;

namespace Korvane.Platform.Rendering;

/// <summary>A corner of a background quad: its place on the unit square of the view ((0, 0) bottom left, (1, 1) top right) and its texture coordinate.</summary>
public readonly record struct ScreenVertex(Vector3 Position, Vector2 Uv);

/// <summary>
/// A picture a camera shows behind the world, built as quads over the unit square of its view.
/// Components on a camera's object that offer one are drawn by the window after the camera's clear
/// and before the world; one without a material draws nothing.
/// </summary>
public interface IScreenBackground
{
    Material? Material { get; }

    /// <summary>Adds the quads' corners, four per quad, in drawing order.</summary>
    void FillQuads(List<ScreenVertex> corners);
}
