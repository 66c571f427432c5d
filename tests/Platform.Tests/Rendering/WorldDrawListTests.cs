/*
 * Exercises WorldDrawList.Collect, which goes through the mesh renderers of a SceneManager and
 * keeps those a camera can see, each with its material and world matrix. The constructor sets up
 * one camera, Box adds renderers to the active scene, and Drawn collects and returns the names of
 * what was kept. Positions are passed through an IWorldBend before the view test, with
 * StraightWorld leaving them as they are. xUnit makes a new instance for each test, so scenes,
 * catalogue and list start empty every time.
 */
using System.Numerics;
using Korvane.Platform.Assets;
using Korvane.Platform.Cameras;
using Korvane.Platform.Logging;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;
using Xunit;

namespace Platform.Tests.Rendering;

public sealed class WorldDrawListTests
{
    private readonly SceneManager scenes = new();
    private readonly Camera camera;
    private readonly InMemoryAssetCatalogue catalogue = new();
    private readonly WorldDrawList list = new();

    public WorldDrawListTests()
    {
        // At the origin looking along +Z, a square view 60 degrees high: half as wide as deep, about 0.58 to a side.
        var cameraObject = new SceneObject("Camera", scenes.ActiveScene);
        camera = cameraObject.AddComponent<Camera>();
        camera.IsMain = true;
        camera.PixelWidth = 100;
        camera.PixelHeight = 100;
    }

    /// <summary>Sinks every point by a fixed amount, as a bent horizon does ahead of the camera.</summary>
    private sealed class Sink(float by) : IWorldBend
    {
        /// <summary>
        /// Lets a test check that Begin is called once per collection, and not once per object.
        /// </summary>
        public int Begun { get; private set; }

        public void Begin(Camera camera) => Begun++;

        public Vector3 Apply(Vector3 world) => world - new Vector3(0f, by, 0f);
    }

    /// <summary>
    /// The position is local: under a parent it is an offset from that parent. The size is set on
    /// the renderer, not as the object's scale, so children do not inherit it.
    /// </summary>
    private MeshRenderer Box(string name, Vector3 position, float size = 1f, SceneObject? parent = null)
    {
        var obj = parent == null ? new SceneObject(name, scenes.ActiveScene) : new SceneObject(name, parent);
        obj.LocalPosition = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Size = new Vector3(size);
        return renderer;
    }

    /// <summary>
    /// Fresh RenderAssets are made on each call, so nothing looked up earlier carries over. A test
    /// about caching has to call Collect itself with one shared instance.
    /// </summary>
    private string[] Drawn(IWorldBend? bend = null)
    {
        list.Collect(scenes, camera, new RenderAssets(catalogue), bend ?? StraightWorld.Instance);
        return list.Items.Select(i => i.Renderer.SceneObject.Name).ToArray();
    }

    [Fact]
    public void Only_renderers_whose_bounds_reach_into_the_view_are_drawn()
    {
        Box("Ahead", new Vector3(0f, 0f, 10f));
        Box("Behind", new Vector3(0f, 0f, -10f));
        Box("FarRight", new Vector3(50f, 0f, 10f));
        Box("PastFarClip", new Vector3(0f, 0f, 2000f));
        // A box one unit deep centred at -0.6 spans -1.1 to -0.1 and so lies wholly behind the
        // camera.
        Box("TooNear", new Vector3(0f, 0f, -0.6f));
        // Its centre is outside (half width 5.77 at depth 10) but its side reaches in.
        Box("WideAtEdge", new Vector3(8f, 0f, 10f), size: 6f);
        // Its underside is at 6.5, above the view's upper edge of 5.77 at depth 10. With Behind,
        // FarRight, PastFarClip and TooNear it makes up the five culled.
        Box("AboveTop", new Vector3(0f, 7f, 10f));

        Assert.Equal(["Ahead", "WideAtEdge"], Drawn());
        Assert.Equal(5, list.Culled);
    }

    [Fact]
    public void The_view_test_uses_the_bent_place_so_a_sunk_object_above_the_view_comes_into_it()
    {
        Box("AboveTop", new Vector3(0f, 7f, 10f));
        var bend = new Sink(5f);

        // Sinking by 5 brings the box from 7 down to 2, well inside the view. The negative sink
        // below lifts it to 12 instead, so it stays out.
        Assert.Equal(["AboveTop"], Drawn(bend));
        Assert.Equal(1, bend.Begun);
        Assert.Empty(Drawn(new Sink(-5f)));
    }

    [Fact]
    public void Inactive_objects_disabled_renderers_and_a_camera_drawing_no_layers_draw_nothing()
    {
        var hidden = new SceneObject("Hidden", scenes.ActiveScene);
        Box("UnderHidden", new Vector3(0f, 0f, 10f), parent: hidden);
        hidden.SetActive(false);
        Box("Off", new Vector3(0f, 0f, 10f)).Enabled = false;
        var shown = Box("Shown", new Vector3(0f, 0f, 10f));
        // Its local position is zero, so it sits at its parent's place, ten units ahead.
        Box("Child", new Vector3(0f, 0f, 0f), parent: shown.SceneObject);

        Assert.Equal(["Shown", "Child"], Drawn());
        // Inactive and disabled renderers are passed over before the view test, so they do not
        // count as culled.
        Assert.Equal(0, list.Culled);

        camera.CullingMask = 0;
        Assert.Empty(Drawn());
    }

    [Fact]
    public void A_turned_camera_and_an_orthographic_one_see_what_lies_along_their_view()
    {
        Box("Right", new Vector3(10f, 0f, 0f));
        Box("Ahead", new Vector3(0f, 0f, 10f));
        // A quarter turn about Y swings the view from +Z to +X, so the box at X = 10 comes into
        // view and the one ahead drops out.
        camera.SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        Assert.Equal(["Right"], Drawn());

        camera.SceneObject.Rotation = Quaternion.Identity;
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;
        // Its near side is at X = 2.5. The perspective view would include that at depth 10, where
        // it reaches 5.77, but the orthographic view keeps the same narrow width at any depth.
        Box("BesideOrtho", new Vector3(3f, 0f, 10f));
        Assert.Equal(["Ahead"], Drawn());
    }

    [Fact]
    public void Renderers_get_their_material_and_an_unknown_one_falls_back_to_the_default_logged_once()
    {
        catalogue.Add("materials/red", new Material("Red", new Color(1f, 0f, 0f)));
        var red = Box("Red", new Vector3(0f, 0f, 10f));
        red.Material = "materials/red";
        Box("Plain", new Vector3(0f, 0f, 12f));
        var lost = Box("Lost", new Vector3(0f, 0f, 14f));
        lost.Material = "materials/none";
        using var log = CaptureLogSink.Attach();
        // One instance serves both collections, because the failed lookup has to be remembered
        // there for the error to be logged only once.
        var assets = new RenderAssets(catalogue);

        list.Collect(scenes, camera, assets, StraightWorld.Instance);
        list.Collect(scenes, camera, assets, StraightWorld.Instance);

        // Plain names no material and gets the default without an error; Lost names one the
        // catalogue does not have and gets the same default with an error.
        Assert.Equal(["Red", "Default", "Default"], list.Items.Select(i => i.Material.Name));
        Assert.Single(log.Errors, e => e.Contains("'materials/none'", StringComparison.Ordinal));
        // With a size of 1 and no turn or scale, the matrix is the position alone.
        Assert.Equal(Matrix4x4.CreateTranslation(0f, 0f, 10f), list.Items[0].LocalToWorld);
    }

    [Fact]
    public void A_world_box_follows_the_renderers_size_scale_turn_and_place()
    {
        var renderer = Box("Slab", new Vector3(1f, 2f, 3f));
        renderer.Size = new Vector3(2f, 1f, 1f);
        renderer.SceneObject.LocalScale = new Vector3(1f, 1f, 4f);
        renderer.SceneObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        // Size and scale multiply to (2, 1, 4), so the half sizes are (1, 0.5, 2). The quarter
        // turn about Y swaps X and Z, which gives (2, 0.5, 1); the centre does not move.
        var box = WorldDrawList.Transform(renderer.SharedMesh.Bounds, renderer.LocalToWorld());

        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), box.Center) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(2f, 0.5f, 1f), box.Extents) < 1e-5f, box.Extents.ToString());
    }

    [Fact]
    public void Refilling_the_list_for_a_steady_scene_allocates_nothing()
    {
        catalogue.Add("materials/red", new Material("Red", new Color(1f, 0f, 0f)));
        for (var i = 0; i < 200; i++)
        {
            // Twenty columns from X = -10 to 9 in ten rows from depth 5 to 14. Half the boxes name
            // a material and half use the default, so both lookups are measured.
            Box("Box_" + i, new Vector3((i % 20) - 10f, 0f, 5f + (i / 20))).Material = i % 2 == 0 ? "materials/red" : null;
        }

        var assets = new RenderAssets(catalogue);
        // These two runs let the list grow to its full size and the materials be looked up, so the
        // third measures only the repeated work.
        list.Collect(scenes, camera, assets, StraightWorld.Instance);
        list.Collect(scenes, camera, assets, StraightWorld.Instance);

        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Collect(scenes, camera, assets, StraightWorld.Instance);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: a list that drew nothing would also allocate nothing.
        Assert.True(list.Items.Count > 100);
    }
}
