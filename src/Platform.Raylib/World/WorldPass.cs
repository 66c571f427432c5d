using System.Numerics;
using Korvane.Platform.Cameras;
using Korvane.Platform.Logging;
using Korvane.Platform.Particles;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Raylib_cs;
using Material = Korvane.Platform.Rendering.Material;

namespace Korvane.Platform.Raylib.World;

/// <summary>
/// Draws the scene manager's main camera view into the window, in this order: the camera's clear
/// (or the lighting's sky, a gradient from its top colour down to its horizon colour), the
/// backgrounds on the camera's object, then the 3D world: every opaque renderer the draw list keeps,
/// then the see-through ones (a material alpha below 1: blob shadows, light beams) without writing
/// depth, so that they never hide what stands behind them. Vertices are lit flat (one sun and the
/// ambient), tinted by the material and by the mesh's vertex colours, faded into the fog with their
/// distance from the camera, bent by the world bend (so that screen elements placed through the same
/// bend stay on what is drawn) and mirrored into GL's space. The 2D screens are drawn after it by the
/// caller. Without a main camera the window is cleared black. A texture that cannot be decoded is
/// logged once and its surfaces drawn in their colour alone.
/// </summary>
public sealed class WorldPass : IDisposable
{
    private const int TrianglesPerRun = 2048;

    private readonly WorldDrawList drawList = new();
    private readonly BackgroundVertex[] corners = new BackgroundVertex[LocationBackgroundPlane.VertexCount];
    private readonly List<LocationBackgroundPlane> backgrounds = new();
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly RenderAssets assets;
    private readonly IWorldBend bend;
    private Vector3 cameraPosition;

    public WorldPass(RenderAssets assets, IWorldBend bend)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(bend);
        this.assets = assets;
        this.bend = bend;
    }

    public SceneLighting Lighting { get; set; } = SceneLighting.Default;

    /// <summary>
    /// The particle systems drawn, as squares facing the camera that fade out with their lifetime:
    /// when none are set, the live ones of the scene manager drawn.
    /// </summary>
    public ParticleSystems? Particles { get; set; }

    /// <summary>Half the side of a particle's square, in world units.</summary>
    public float ParticleHalfSize { get; set; } = 0.12f;

    public Korvane.Platform.Screens.Color ParticleColor { get; set; } = new(1f, 0.95f, 0.7f);

    /// <summary>What the last frame drew and left out.</summary>
    public WorldDrawList DrawList => drawList;

    /// <summary>Triangles sent in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>Particles drawn in the last frame.</summary>
    public int Particled { get; private set; }

    public void Draw(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        Triangles = 0;
        Particled = 0;
        var camera = scenes.MainCamera;
        if (camera == null)
        {
            Raylib_cs.Raylib.ClearBackground(Color.Black);
            return;
        }

        // The camera draws to the whole window, so its projection follows the window's shape.
        camera.PixelWidth = Math.Max(1, Raylib_cs.Raylib.GetScreenWidth());
        camera.PixelHeight = Math.Max(1, Raylib_cs.Raylib.GetScreenHeight());
        // There is no sky here: a sky clear fills with the background colour too, always opaque.
        if (camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox)
        {
            var bg = camera.BackgroundColor;
            Raylib_cs.Raylib.ClearBackground(new Color(Channel(bg.X), Channel(bg.Y), Channel(bg.Z), (byte)255));
        }

        if (Lighting.Sky is { } sky)
        {
            DrawSky(sky);
        }

        DrawBackgrounds(camera);
        drawList.Collect(scenes, camera, assets, bend);
        var particles = Particles ?? ParticleSystems.For(scenes);
        if (drawList.Items.Count == 0 && particles.All.Count == 0)
        {
            return;
        }

        var gl = GlSpace.From(camera);
        Rlgl.SetClipPlanes(gl.Near, gl.Far);
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(gl.Position, gl.Target, gl.Up, gl.FovY, gl.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective));
        cameraPosition = camera.SceneObject.Position;
        var items = drawList.Items;
        var seeThrough = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Material.Color.A < 1f)
            {
                seeThrough++;
                continue;
            }

            DrawItem(items[i]);
        }

        if (seeThrough > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i].Material.Color.A < 1f)
                {
                    DrawItem(items[i]);
                }
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        DrawParticles(camera, particles);
        Raylib_cs.Raylib.EndMode3D();
    }

    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture is { } t)
            {
                Raylib_cs.Raylib.UnloadTexture(t);
            }
        }

        textures.Clear();
    }

    private void DrawItem(in DrawItem item)
    {
        var mesh = item.Mesh;
        var material = item.Material;
        var texture = TextureOf(material);
        var m = item.LocalToWorld;
        var rotation = item.Renderer.SceneObject.Rotation;
        var tint = new Vector3(material.Color.R, material.Color.G, material.Color.B);
        var alpha = Math.Clamp(material.Color.A, 0f, 1f);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors.Length == vertices.Length ? mesh.Colors : null;
        var fog = Lighting.Fog;
        var unlit = material.Unlit;
        var uvs = mesh.Uv0;
        var indices = mesh.Triangles;

        // The batch is flushed only between runs of whole triangles, each run with its own texture.
        for (var start = 0; start < indices.Length; start += TrianglesPerRun * 3)
        {
            var end = Math.Min(indices.Length, start + (TrianglesPerRun * 3));
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Triangles);
            for (var t = start; t + 2 < end; t += 3)
            {
                var (a, b, c) = GlSpace.GlOrder(indices[t], indices[t + 1], indices[t + 2]);
                Corner(a);
                Corner(b);
                Corner(c);
            }

            Rlgl.End();
        }

        Rlgl.SetTexture(0);
        Triangles += (mesh.Triangles.Length / 3);

        void Corner(int index)
        {
            var world = Vector3.Transform(vertices[index], m);
            var light = unlit ? tint : Lighting.Shade(Vector3.Transform(normals[index], rotation)) * tint;
            var a = alpha;
            if (colors != null)
            {
                var vc = colors[index];
                light *= new Vector3(vc.X, vc.Y, vc.Z);
                a *= vc.W;
            }

            if (fog is { } f)
            {
                light = Vector3.Lerp(light, f.Color, f.Amount(Vector3.Distance(world, cameraPosition)));
            }

            Rlgl.Color4ub(Channel(light.X), Channel(light.Y), Channel(light.Z), Channel(a));
            var uv = uvs[index];
            Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
            var gl = GlSpace.Mirror(bend.Apply(world));
            Rlgl.Vertex3f(gl.X, gl.Y, gl.Z);
        }
    }

    private void DrawParticles(Camera camera, ParticleSystems particleSystems)
    {
        var right = camera.SceneObject.Right;
        var up = camera.SceneObject.Up;
        Span<Vector3> quad = stackalloc Vector3[4];
        var systems = particleSystems.All;
        for (var s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            var particles = system.Particles;
            if (particles.IsEmpty)
            {
                continue;
            }

            var c = system.StartColor is { } own ? new Korvane.Platform.Screens.Color(own.X, own.Y, own.Z, own.W) : ParticleColor;
            var half = system.StartSize > 0f ? system.StartSize : ParticleHalfSize;

            Rlgl.CheckRenderBatchLimit(particles.Length * 4);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var particle in particles)
            {
                var fade = particle.Lifetime > 0f ? Math.Clamp(particle.RemainingLifetime / particle.Lifetime, 0f, 1f) : 0f;
                Rlgl.Color4ub(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A * MathF.Min(1f, fade * 2f)));

                // A particle shrinks to half its size over its life, so that a burst thins out as it falls.
                GlSpace.BillboardCorners(bend.Apply(particle.Position), right, up, half * (0.5f + (0.5f * fade)), quad);
                for (var k = 0; k < 4; k++)
                {
                    Rlgl.Vertex3f(quad[k].X, quad[k].Y, quad[k].Z);
                }
            }

            Rlgl.End();
            Particled += particles.Length;
        }
    }

    private static void DrawSky(SceneSky sky)
    {
        var width = (float)Raylib_cs.Raylib.GetScreenWidth();
        var height = (float)Raylib_cs.Raylib.GetScreenHeight();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);

        // Counter-clockwise on the screen, whose y runs down: top left, bottom left, bottom right, top right.
        Rlgl.Color4ub(Channel(sky.Top.X), Channel(sky.Top.Y), Channel(sky.Top.Z), 255);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.Color4ub(Channel(sky.Horizon.X), Channel(sky.Horizon.Y), Channel(sky.Horizon.Z), 255);
        Rlgl.Vertex2f(0f, height);
        Rlgl.Vertex2f(width, height);
        Rlgl.Color4ub(Channel(sky.Top.X), Channel(sky.Top.Y), Channel(sky.Top.Z), 255);
        Rlgl.Vertex2f(width, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawBackgrounds(Camera camera)
    {
        backgrounds.Clear();
        camera.SceneObject.GetComponents(backgrounds);
        var width = (float)camera.PixelWidth;
        var height = (float)camera.PixelHeight;
        foreach (var background in backgrounds)
        {
            if (background.mat is not { Length: > 0 } address)
            {
                continue;
            }

            var count = background.WriteVertices(corners);
            var material = assets.MaterialAt(address);
            var texture = TextureOf(material);
            var c = material.Color;
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));
            for (var i = 0; i + 3 < count; i += 4)
            {
                // Screen y runs down, the unit square's up; the corners come bottom-left first and wind the other way on screen.
                for (var k = 3; k >= 0; k--)
                {
                    var v = corners[i + k];
                    Rlgl.TexCoord2f(v.TextureCoordinate.X, 1f - v.TextureCoordinate.Y);
                    Rlgl.Vertex2f(v.Position.X * width, (1f - v.Position.Y) * height);
                }
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private Texture2D? TextureOf(Material material)
    {
        if (material.Texture is not { } address)
        {
            return null;
        }

        if (!textures.TryGetValue(address, out var texture))
        {
            texture = LoadTexture(address);
            textures.Add(address, texture);
        }

        return texture;
    }

    private Texture2D? LoadTexture(string address)
    {
        if (assets.Texture(address) is not { } file)
        {
            return null;
        }

        var image = Raylib_cs.Raylib.LoadImageFromMemory(file.Extension, file.Bytes);
        if (!Raylib_cs.Raylib.IsImageValid(image))
        {
            Log.Error($"The texture '{address}' could not be decoded; its surfaces are drawn in their colour");
            return null;
        }

        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        if (!Raylib_cs.Raylib.IsTextureValid(texture))
        {
            Log.Error($"The texture '{address}' could not be sent to the graphics card; its surfaces are drawn in their colour");
            return null;
        }

        return texture;
    }

    private static byte Channel(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f);
}
