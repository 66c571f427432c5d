/*
 * Draws small scenes through the world pass in the shared window and checks single pixels of the
 * last frame. The helpers put a camera and objects into the scene, and the expected pixel is found
 * by projecting a world position through that same camera. Materials and models have to be in the
 * catalogue under the names the objects use. The last test measures allocations while drawing and
 * looks at no pixels.
 */
using System.Numerics;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Cameras;
using Korvane.Platform.Input;
using Korvane.Platform.Raylib.World;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using StbImageSharp;
using Xunit;

namespace Platform.Raylib.Tests.World;

/// <summary>How the world's art is drawn: models in their corners' colours, glowing materials, see-through shadows and beams that hide nothing, fog and the sky.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldPassArtTests(SharedWindow shared)
{
    /// <summary>
    /// Gives lit materials no light at all, so they turn black and only an unlit one keeps its
    /// colour.
    /// </summary>
    private static readonly SceneLighting Dark = new(Vector3.Zero, -Vector3.UnitY, Vector3.Zero);
    /// <summary>
    /// Full light from all sides and none from the direction, so a surface shows its own colour
    /// whichever way it faces and pixels can be compared exactly.
    /// </summary>
    private static readonly SceneLighting Flat = new(Vector3.One, -Vector3.UnitY, Vector3.Zero);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with its own
    /// empty scene and catalogue.
    /// </summary>
    private readonly SceneManager scenes = new();
    private readonly InMemoryAssetCatalogue catalogue = new();

    /// <summary>
    /// The camera stands at z -10 and looks along +Z, so a smaller z is nearer. The clear colour
    /// isn't black, so empty background can't be mistaken for an unlit surface.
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
    /// Without a model the object is drawn as a box of the given size around its position, so the
    /// front of a unit box at z 0 lies at z -0.5.
    /// </summary>
    private MeshRenderer Add(Vector3 position, string material, string? model = null, Vector3? size = null)
    {
        var obj = new SceneObject("Thing", scenes.ActiveScene) { LocalPosition = position };
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.Model = model;
        renderer.Size = size ?? Vector3.One;
        return renderer;
    }

    private ImageResult Shoot(WorldPass pass, string name) => WorldShots.Shoot(shared, scenes, pass, nameof(WorldPassArtTests), name);

    private static (int R, int G, int B) Pixel(ImageResult image, Camera camera, Vector3 world) => WorldShots.Pixel(image, camera, world);

    private static (int R, int G, int B) At(ImageResult image, int x, int y) => WorldShots.At(image, x, y);

    [WindowFact]
    public void A_model_is_drawn_in_its_corners_colours_and_a_glowing_material_ignores_the_dark()
    {
        // A square wound to face the camera, one half red and one half green.
        catalogue.Add("models/halves", ObjModel.Read("models/halves", """
            v -1 -1 0 1 0 0
            v 0 -1 0 1 0 0
            v 0 1 0 1 0 0
            v -1 1 0 1 0 0
            v 0 -1 0 0 1 0
            v 1 -1 0 0 1 0
            v 1 1 0 0 1 0
            v 0 1 0 0 1 0
            f 4 3 2 1
            f 8 7 6 5
            """))
            .Add("m/white", new Material("White", new Color(1f, 1f, 1f)))
            .Add("m/glow", new Material("Glow", new Color(1f, 0.5f, 0f)) { Unlit = true });
        var camera = AddCamera();
        Add(new Vector3(-1f, 1.5f, 0f), "m/white", "models/halves");
        Add(new Vector3(2f, -1.5f, 0f), "m/glow");
        using var pass = new WorldPass(new RenderAssets(catalogue), StraightWorld.Instance) { Lighting = Flat };

        var image = Shoot(pass, "vertex-colours");

        // The file's space is mirrored into the world's: its right half (green) is the world's left.
        Assert.Equal((0, 255, 0), Pixel(image, camera, new Vector3(-1.5f, 1.5f, 0f)));
        // World x -0.5 is half a unit right of the model's centre at -1, which is x -0.5 in the
        // file, in the red half.
        Assert.Equal((255, 0, 0), Pixel(image, camera, new Vector3(-0.5f, 1.5f, 0f)));

        // The same pass and scene are drawn again, so only the light has changed between the two
        // pictures.
        pass.Lighting = Dark;
        image = Shoot(pass, "glow");
        Assert.Equal((0, 0, 0), Pixel(image, camera, new Vector3(-0.5f, 1.5f, 0f)));
        // The unlit material keeps its colour in the dark: 0.5 × 255 is 127.5 and is cut to 127.
        Assert.Equal((255, 127, 0), Pixel(image, camera, new Vector3(2f, -1.5f, -0.5f)));
    }

    [WindowFact]
    public void A_see_through_surface_in_front_tints_what_stands_behind_it_without_hiding_it()
    {
        catalogue.Add("m/red", new Material("Red", new Color(1f, 0f, 0f))).Add("m/shade", new Material("Shade", new Color(0f, 0f, 1f, 0.5f)));
        var camera = AddCamera();

        // The see-through plate comes first in the scene, nearer the camera than the cube behind it.
        Add(new Vector3(0f, 0f, -3f), "m/shade", size: new Vector3(3f, 3f, 0.1f));
        Add(Vector3.Zero, "m/red");
        using var pass = new WorldPass(new RenderAssets(catalogue), StraightWorld.Instance) { Lighting = Flat };

        var image = Shoot(pass, "see-through");

        var behind = Pixel(image, camera, new Vector3(0f, 0f, -0.5f));
        // Half of red and half of blue give about 127 each. The range fits one blended layer only:
        // if the plate's back face were blended in too, blue would rise to about 191.
        Assert.InRange(behind.R, 110, 145);
        Assert.InRange(behind.B, 110, 145);

        // Beside the cube the plate tints the clear colour.
        var beside = Pixel(image, camera, new Vector3(1.2f, 0f, -3f));
        // The clear colour's red is about 25 and its blue about 76. Half of that plus half of pure
        // blue gives roughly 13 and 166.
        Assert.InRange(beside.R, 5, 20);
        Assert.InRange(beside.B, 150, 180);
    }

    [WindowFact]
    public void Far_surfaces_fade_into_the_fog_and_the_sky_runs_from_its_top_down_to_its_horizon()
    {
        catalogue.Add("m/red", new Material("Red", new Color(1f, 0f, 0f)));
        var camera = AddCamera();
        Add(new Vector3(-1.5f, 0f, 0f), "m/red");
        Add(new Vector3(1.5f, 0f, 30f), "m/red", size: new Vector3(6f, 6f, 1f));
        using var pass = new WorldPass(new RenderAssets(catalogue), StraightWorld.Instance)
        {
            Lighting = Flat with { Fog = new SceneFog(new Vector3(0f, 1f, 0f), 15f, 35f), Sky = new SceneSky(new Vector3(0f, 0f, 1f), new Vector3(1f, 1f, 1f)) },
        };

        var image = Shoot(pass, "fog-sky");

        // Near, under the fog's start: its own colour; far, past its end: the fog's.
        Assert.Equal((255, 0, 0), Pixel(image, camera, new Vector3(-1.5f, 0f, -0.5f)));
        Assert.Equal((0, 255, 0), Pixel(image, camera, new Vector3(3f, 0f, 29.5f)));

        // The sky replaces the camera's clear: blue at the top, nearly white at the bottom.
        var top = At(image, 5, 1);
        var bottom = At(image, 5, image.Height - 2);
        Assert.True(top.B > 240 && top.R < 15, $"top {top}");
        Assert.True(bottom.R > 235 && bottom.G > 235, $"bottom {bottom}");
    }

    [WindowFact]
    public void A_steady_frame_of_coloured_lit_fogged_and_see_through_objects_allocates_nothing()
    {
        catalogue.Add("models/halves", ObjModel.Read("models/halves", "v -1 -1 0 1 0 0\nv 1 -1 0 0 1 0\nv 0 1 0 0 0 1 0.5\nf 3 2 1\n"))
            .Add("m/white", new Material("White", new Color(1f, 1f, 1f)))
            .Add("m/glow", new Material("Glow", new Color(1f, 0.5f, 0f)) { Unlit = true })
            .Add("m/shade", new Material("Shade", new Color(0f, 0f, 0f, 0.4f)));
        AddCamera();
        Add(new Vector3(-1f, 0f, 0f), "m/white", "models/halves");
        Add(new Vector3(1f, 0f, 0f), "m/glow");
        Add(new Vector3(0f, -1f, 0f), "m/shade", size: new Vector3(3f, 0.1f, 3f));
        var sparks = new SceneObject("Sparks", scenes.ActiveScene);
        // With no speed and a lifetime of 100 the four particles neither move nor die during the
        // run, so each frame has the same work to do.
        sparks.AddComponent(new Korvane.Platform.Particles.ParticleSystem(8) { StartSpeed = 0f, StartLifetime = 100f, StartColor = new Vector4(1f, 0.8f, 0.2f, 1f), StartSize = 0.2f }).Emit(4);
        using var pass = new WorldPass(new RenderAssets(catalogue), StraightWorld.Instance)
        {
            Lighting = Flat with { Fog = new SceneFog(Vector3.One, 5f, 50f), Sky = new SceneSky(Vector3.UnitZ, Vector3.One) },
        };

        var frames = 0;
        // Starts at -1 so that the final check fails if no frame was ever measured.
        var allocated = -1L;
        shared.Window.Run(new AppPlatform(new AppInfo(), new InputState()), _ => { }, _ =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            pass.Draw(scenes);
            // The first three frames may still load models and grow lists, so only frames 4 to 8
            // count. The largest value is kept, since a single frame that allocates must not be
            // lost in an average.
            if (++frames > 3)
            {
                allocated = Math.Max(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }, maxFrames: 8);

        // Makes sure that there was something to draw: three mesh objects in the list, with the
        // four particles counted apart. An empty scene would allocate nothing either.
        Assert.Equal((3, 4), (pass.DrawList.Items.Count, pass.Particled));
        Assert.Equal(0, allocated);
    }
}
