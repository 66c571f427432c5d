using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvane.Platform.Raylib.Drawing;

/// <summary>
/// Textured, coloured quads gathered in plain memory and drawn in one go, the way raylib draws its
/// own batch: the same default shader, matrix, uniforms and index pattern, so a quad drawn here
/// gives exactly the pixels raylib gives it. raylib takes every vertex through three native calls;
/// a screen of a thousand glyphs and boxes is written here as memory and sent in a few calls.
/// Only for drawing in window pixels: with a transform pushed, or a camera, use raylib's calls.
/// Needs an open window.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>Quads held before the batch draws itself: 65,536 vertices, as far as 16-bit indices reach.</summary>
    public const int Capacity = 16384;

    private const int MaxRanges = 256;
    private const int VerticesPerQuad = 4;

    // Inside raylib's 2D depth range (its own quads start at its far end); depth is not tested in 2D.
    private const float Depth = -0.5f;

    private readonly float* positions;
    private readonly float* texcoords;
    private readonly byte* colours;
    private readonly ushort* indices;
    private readonly uint[] rangeTexture = new uint[MaxRanges];
    private readonly int[] rangeQuads = new int[MaxRanges];
    private int ranges;
    private int quads;
    private uint vao;
    private uint positionBuffer;
    private uint texcoordBuffer;
    private uint colourBuffer;
    private uint indexBuffer;
    private bool unsupported;
    private bool disposed;

    public QuadBatch()
    {
        positions = (float*)NativeMemory.Alloc((nuint)(Capacity * VerticesPerQuad * 3), sizeof(float));
        texcoords = (float*)NativeMemory.Alloc((nuint)(Capacity * VerticesPerQuad * 2), sizeof(float));
        colours = (byte*)NativeMemory.Alloc((nuint)(Capacity * VerticesPerQuad * 4));
        indices = (ushort*)NativeMemory.Alloc((nuint)(Capacity * 6), sizeof(ushort));

        // Two triangles a quad, (0 1 2) and (0 2 3), as raylib indexes its quads.
        for (var quad = 0; quad < Capacity; quad++)
        {
            var first = (ushort)(quad * VerticesPerQuad);
            var index = indices + (quad * 6);
            index[0] = first;
            index[1] = (ushort)(first + 1);
            index[2] = (ushort)(first + 2);
            index[3] = first;
            index[4] = (ushort)(first + 2);
            index[5] = (ushort)(first + 3);
        }
    }

    /// <summary>
    /// True when drawing here gives raylib's pixels: no transform is pushed and no camera is on,
    /// so vertices are window pixels as raylib's 2D calls take them.
    /// </summary>
    public static bool InWindowPixels() => Rlgl.GetMatrixModelview().IsIdentity && Rlgl.GetMatrixTransform().IsIdentity;

    /// <summary>
    /// Makes the batch's buffers on first use; false where the renderer has no vertex array objects
    /// (an old OpenGL), and quads are then better drawn through raylib.
    /// </summary>
    public bool Ready()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (vao == 0 && !unsupported)
        {
            CreateBuffers();
        }

        return !unsupported;
    }

    /// <summary>
    /// Adds a quad with its corners in raylib's order (top left, bottom left, bottom right, top right)
    /// and their texture coordinates, in one colour.
    /// </summary>
    public void Quad(uint texture, in Corners at, in Corners uv, Color colour)
    {
        if (quads == Capacity || (ranges == MaxRanges && rangeTexture[ranges - 1] != texture))
        {
            Flush();
        }

        if (ranges == 0 || rangeTexture[ranges - 1] != texture)
        {
            rangeTexture[ranges] = texture;
            rangeQuads[ranges++] = 0;
        }

        rangeQuads[ranges - 1]++;
        var p = positions + (quads * VerticesPerQuad * 3);
        p[0] = at.X0; p[1] = at.Y0; p[2] = Depth;
        p[3] = at.X1; p[4] = at.Y1; p[5] = Depth;
        p[6] = at.X2; p[7] = at.Y2; p[8] = Depth;
        p[9] = at.X3; p[10] = at.Y3; p[11] = Depth;
        var t = texcoords + (quads * VerticesPerQuad * 2);
        t[0] = uv.X0; t[1] = uv.Y0;
        t[2] = uv.X1; t[3] = uv.Y1;
        t[4] = uv.X2; t[5] = uv.Y2;
        t[6] = uv.X3; t[7] = uv.Y3;
        var c = (uint*)(colours + (quads * VerticesPerQuad * 4));
        var packed = (uint)(colour.R | (colour.G << 8) | (colour.B << 16) | (colour.A << 24));
        c[0] = c[1] = c[2] = c[3] = packed;
        quads++;
    }

    /// <summary>
    /// Draws the waiting quads after whatever raylib holds in its own batch, so everything lands in
    /// the order it was asked for.
    /// </summary>
    public void Flush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (quads == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (!Ready())
        {
            throw new InvalidOperationException("Quads were batched where the renderer cannot draw a batch.");
        }

        Rlgl.EnableVertexArray(vao);
        Rlgl.UpdateVertexBuffer(positionBuffer, positions, quads * VerticesPerQuad * 3 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(texcoordBuffer, texcoords, quads * VerticesPerQuad * 2 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(colourBuffer, colours, quads * VerticesPerQuad * 4, 0);

        // What raylib's batch sets for its default shader before it draws.
        var shader = Rlgl.GetShaderIdDefault();
        var locations = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], Rlgl.GetMatrixProjection());
        var white = stackalloc float[] { 1f, 1f, 1f, 1f };
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapDiffuse], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);

        var first = 0;
        for (var i = 0; i < ranges; i++)
        {
            Rlgl.EnableTexture(rangeTexture[i]);
            Rlgl.DrawVertexArrayElements(first * 6, rangeQuads[i] * 6, null);
            first += rangeQuads[i];
        }

        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        quads = 0;
        ranges = 0;
    }

    private void CreateBuffers()
    {
        var locations = Rlgl.GetShaderLocsDefault();
        vao = Rlgl.LoadVertexArray();
        if (vao == 0 || !Rlgl.EnableVertexArray(vao))
        {
            unsupported = true;
            return;
        }

        positionBuffer = Attribute(locations[(int)ShaderLocationIndex.VertexPosition], positions, 3, Rlgl.FLOAT, false, Capacity * VerticesPerQuad * 3 * sizeof(float));
        texcoordBuffer = Attribute(locations[(int)ShaderLocationIndex.VertexTexcoord01], texcoords, 2, Rlgl.FLOAT, false, Capacity * VerticesPerQuad * 2 * sizeof(float));
        colourBuffer = Attribute(locations[(int)ShaderLocationIndex.VertexColor], colours, 4, Rlgl.UNSIGNED_BYTE, true, Capacity * VerticesPerQuad * 4);
        indexBuffer = Rlgl.LoadVertexBufferElement(indices, Capacity * 6 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private static uint Attribute(int location, void* data, int size, int type, bool normalised, int bytes)
    {
        var buffer = Rlgl.LoadVertexBuffer(data, bytes, true);
        Rlgl.SetVertexAttribute((uint)location, size, type, normalised, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return buffer;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (vao != 0 && Raylib_cs.Raylib.IsWindowReady())
        {
            Rlgl.UnloadVertexBuffer(positionBuffer);
            Rlgl.UnloadVertexBuffer(texcoordBuffer);
            Rlgl.UnloadVertexBuffer(colourBuffer);
            Rlgl.UnloadVertexBuffer(indexBuffer);
            Rlgl.UnloadVertexArray(vao);
        }

        NativeMemory.Free(positions);
        NativeMemory.Free(texcoords);
        NativeMemory.Free(colours);
        NativeMemory.Free(indices);
    }

    /// <summary>Four corners of a quad, or their texture coordinates, in raylib's order.</summary>
    public readonly record struct Corners(float X0, float Y0, float X1, float Y1, float X2, float Y2, float X3, float Y3)
    {
        /// <summary>An upright rectangle as raylib lays one out from its corner and size.</summary>
        public static Corners Upright(float x, float y, float width, float height) =>
            new(x, y, x, y + height, x + width, y + height, x + width, y);

        /// <summary>Texture coordinates of a source rectangle as raylib takes them.</summary>
        public static Corners Source(float x, float y, float width, float height, float textureWidth, float textureHeight) =>
            new(x / textureWidth, y / textureHeight, x / textureWidth, (y + height) / textureHeight, (x + width) / textureWidth, (y + height) / textureHeight, (x + width) / textureWidth, y / textureHeight);
    }
}
