/*
 * Checks WorldPass end to end by drawing real frames and comparing pixels. Each test fills the
 * catalogue with what it needs, puts a camera and objects into the active scene, and hands a pass
 * to Shoot, which renders it and reads a screenshot back. Pixel then projects a world point
 * through the same camera to pick the pixel to compare, so expectations are written as places in
 * the world. The window is shared across the test collection, while the scenes and catalogue are
 * fresh for each test because xUnit builds a new instance every time.
 */
using System.Numerics;
using System.Text;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Cameras;
using Korvane.Platform.Input;
using Korvane.Platform.Logging;
using Korvane.Platform.Particles;
using Korvane.Platform.Raylib.World;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using StbImageSharp;
using Xunit;

namespace Platform.Raylib.Tests.World;

/// <summary>Draws small scenes built in code into the shared window and reads the pixels back where the camera projects things.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldPassTests(SharedWindow shared)
{
    private readonly SceneManager scenes = new();
    private readonly InMemoryAssetCatalogue catalogue = new();

    /// <summary>
    /// The camera stands at z = -10 and sees towards +z, so objects near the origin are in front of
    /// it. Its background reads back as (25, 51, 76), because 0.1 × 255 = 25.5 and 0.3 × 255 = 76.5
    /// lose their fractions; the tests take that triple to mean that nothing was drawn there.
    /// </summary>
    private Camera AddCamera()
    {
        var obj = new SceneObject("Camera", scenes.ActiveScene) { LocalPosition = new Vector3(0f, 0f, -10f) };
        var camera = obj.AddComponent<Camera>();
        camera.IsMain = true;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Vector4(0.1f, 0.2f, 0.3f, 0f);
        return camera;
    }

    /// <summary>
    /// Sets a material address but no mesh, so the tests rely on the renderer's default shape.
    /// Probes at z = -0.5 aim at the middle of a unit cube's near face.
    /// </summary>
    private MeshRenderer AddCube(Vector3 position, string material)
    {
        var obj = new SceneObject("Cube", scenes.ActiveScene) { LocalPosition = position };
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = material;
        return renderer;
    }

    private ImageResult Shoot(WorldPass pass, string name) => WorldShots.Shoot(shared, scenes, pass, nameof(WorldPassTests), name);

    private static (int R, int G, int B) Pixel(ImageResult image, Camera camera, Vector3 world) => WorldShots.Pixel(image, camera, world);

    [WindowFact]
    public void Renderers_are_drawn_in_their_colour_on_the_side_the_camera_sees_them()
    {
        catalogue.Add("m/red", new Material("Red", new Color(1f, 0f, 0f))).Add("m/blue", new Material("Blue", new Color(0f, 0f, 1f)));
        var camera = AddCamera();
        AddCube(new Vector3(-2f, 0f, 0f), "m/red");
        AddCube(new Vector3(2f, 0f, 0f), "m/blue");
        // Ten units behind the camera, so this cube has to end up in the culled count and not
        // among the two drawn items.
        AddCube(new Vector3(0f, 0f, -20f), "m/red");
        // Under this lighting a surface reads back in exactly its material's colour, which lets
        // the asserts compare whole values instead of ranges.
        using var pass = new WorldPass(new RenderAssets(catalogue), StraightWorld.Instance) { Lighting = new SceneLighting(Vector3.One, -Vector3.UnitY, Vector3.Zero) };

        var image = Shoot(pass, "cubes");

        // Pixel uses the camera's screen coordinates as image columns and rows, so the probes
        // below only hold if both sizes agree.
        Assert.Equal((SharedWindow.Width, SharedWindow.Height), (camera.PixelWidth, camera.PixelHeight));
        Assert.Equal(2, pass.DrawList.Items.Count);
        Assert.Equal(1, pass.DrawList.Culled);
        Assert.Equal((25, 51, 76), Pixel(image, camera, new Vector3(0f, 3f, 0f)));
        // Left stays left: the mirror into GL keeps the picture the right way round.
        Assert.Equal((255, 0, 0), Pixel(image, camera, new Vector3(-2f, 0f, -0.5f)));
        Assert.Equal((0, 0, 255), Pixel(image, camera, new Vector3(2f, 0f, -0.5f)));
    }

    [WindowFact]
    public void A_camera_drawing_no_layers_shows_only_its_clear_and_a_bend_moves_what_is_drawn()
    {
        catalogue.Add("m/red", new Material("Red", new Color(1f, 0f, 0f)));
        var camera = AddCamera();
        AddCube(Vector3.Zero, "m/red");
        // The bend lowers everything by 1.5, so a cube spanning y from -0.5 to 0.5 is drawn from
        // -2 to -1. Pixel projects without the bend, hence the background at y = 0 and red at y =
        // -1.5.
        using var sunk = new WorldPass(new RenderAssets(catalogue), new Sink(1.5f)) { Lighting = new SceneLighting(Vector3.One, -Vector3.UnitY, Vector3.Zero) };

        var image = Shoot(sunk, "sunk");
        Assert.Equal((25, 51, 76), Pixel(image, camera, new Vector3(0f, 0f, -0.5f)));
        Assert.Equal((255, 0, 0), Pixel(image, camera, new Vector3(0f, -1.5f, -0.5f)));

        // The same pass and cube are drawn again with only the mask changed, so the point that was
        // red must fall back to the clear colour.
        camera.CullingMask = 0;
        image = Shoot(sunk, "blank");
        Assert.Equal((25, 51, 76), Pixel(image, camera, new Vector3(0f, -1.5f, -0.5f)));
    }

    [WindowFact]
    public void A_texture_that_does_not_decode_is_logged_once_and_its_surface_drawn_in_its_colour()
    {
        catalogue.Add("m/broken", new Material("Broken", new Color(0f, 1f, 0f), "t/broken"))
            .Add("t/broken", new TextureFile("t/broken", ".png", Encoding.ASCII.GetBytes("not a picture")));
        var camera = AddCamera();
        AddCube(Vector3.Zero, "m/broken");
        using var log = CaptureLogSink.Attach();
        using var pass = new WorldPass(new RenderAssets(catalogue), StraightWorld.Instance) { Lighting = new SceneLighting(Vector3.One, -Vector3.UnitY, Vector3.Zero) };

        var image = Shoot(pass, "broken-texture");

        Assert.Equal((0, 255, 0), Pixel(image, camera, new Vector3(0f, 0f, -0.5f)));
        // Shoot draws two frames, so a single matching error shows that the failed decode is not
        // reported again on the second.
        Assert.Single(log.Errors, e => e.Contains("'t/broken' could not be decoded", StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_live_particles_of_the_scenes_are_drawn_as_squares_facing_the_camera()
    {
        var camera = AddCamera();
        var emitter = new SceneObject("Sparks", scenes.ActiveScene) { LocalPosition = new Vector3(1f, 1f, 0f) };
        // With no speed the particle stays at the emitter, and its long lifetime keeps it alive,
        // so its position is known when the pixels are read.
        var burst = emitter.AddComponent(new ParticleSystem(4) { StartSpeed = 0f, StartLifetime = 100f });
        burst.Emit(1);
        using var pass = new WorldPass(new RenderAssets(catalogue), StraightWorld.Instance) { ParticleHalfSize = 0.3f, ParticleColor = new Color(1f, 1f, 0f) };

        var image = Shoot(pass, "particles");

        Assert.Equal(1, pass.Particled);
        var centre = Pixel(image, camera, new Vector3(1f, 1f, 0f));
        Assert.True(centre.R > 240 && centre.G > 240 && centre.B < 40, $"the particle should be yellow, is {centre}");
        // A half size of 0.3 makes the square reach from x = 0.7 to 1.3, which leaves x = 1.5
        // showing background.
        Assert.Equal((25, 51, 76), Pixel(image, camera, new Vector3(1.5f, 1f, 0f)));

        // A system set by hand replaces the scenes' own.
        var systems = new ParticleSystems();
        // The emitted particle is still in the scene, so a count of zero shows that the empty set
        // is used instead of the scene's.
        using var other = new WorldPass(new RenderAssets(catalogue), StraightWorld.Instance) { Particles = systems };
        Shoot(other, "no-particles");
        Assert.Equal(0, other.Particled);
    }

    private sealed class Sink(float by) : IWorldBend
    {
        public void Begin(Camera camera)
        {
        }

        public Vector3 Apply(Vector3 world) => world - new Vector3(0f, by, 0f);
    }
}
