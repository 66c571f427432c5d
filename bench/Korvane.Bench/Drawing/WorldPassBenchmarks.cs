/*
 * Builds a scene of small cubes over a ground plane and measures drawing it in a real window
 * against only collecting its draw list. Setup creates the materials, the camera, the objects and
 * then the window and pass, and draws one frame to prove that everything is in view. Both
 * benchmarks then work on that same unchanged scene, with shared assets and bend. Cleanup disposes
 * the pass before the window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.ECS.Core;
using Korvane.Platform.Application;
using Korvane.Platform.Assets;
using Korvane.Platform.Cameras;
using Korvane.Platform.Input;
using Korvane.Platform.Raylib;
using Korvane.Platform.Raylib.World;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.Screens;

namespace Korvane.Bench.Drawing;

/// <summary>
/// The world pass on 1,000 cubes in three materials over a ground plane, all in view of a camera
/// placed like a location's, with the curved-world bend. <see cref="Frame"/> draws one whole
/// window frame (clear, world, buffer swap); <see cref="Collect"/> only builds the draw list.
/// Needs a display: run under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" dotnet run -c Release --project bench/Korvane.Bench -- --filter '*WorldPass*'</c>.
/// </summary>
[MemoryDiagnoser]
public class WorldPassBenchmarks
{
    public const int ObjectCount = 1000;

    private readonly SceneManager scenes = new();
    private DesktopWindow window = null!;
    private AppPlatform platform = null!;
    private WorldPass pass = null!;
    private RenderAssets assets = null!;
    private readonly WorldDrawList list = new();
    private readonly CurvedWorldBend bend = new();

    [GlobalSetup]
    public void Setup()
    {
        // Renderers refer to materials by these addresses, so renaming one here means renaming it
        // where it is assigned below.
        var catalogue = new InMemoryAssetCatalogue()
            .Add("materials/a", new Material("A", new Color(0.9f, 0.2f, 0.2f)))
            .Add("materials/b", new Material("B", new Color(0.2f, 0.5f, 0.9f)))
            .Add("materials/c", new Material("C", new Color(0.9f, 0.8f, 0.2f)))
            .Add("materials/ground", new Material("Ground", new Color(0.36f, 0.62f, 0.29f)));
        // Turning 48 degrees about X tips the +Z direction downwards, towards the cubes, which
        // start at z = 3.
        var cameraObject = new SceneObject("Camera", scenes.ActiveScene)
        {
            LocalPosition = new Vector3(0f, 11f, -8f),
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 48f * MathF.PI / 180f),
        };
        var camera = cameraObject.AddComponent<Camera>();
        // Collect takes scenes.MainCamera as non-null and relies on this flag.
        camera.IsMain = true;
        camera.FieldOfView = 38f;

        var ground = new SceneObject("Ground", scenes.ActiveScene) { LocalPosition = new Vector3(0f, 0f, 44f), LocalScale = new Vector3(14f, 1f, 92f) };
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = PrimitiveShape.Plane;
        groundRenderer.Material = "materials/ground";
        string[] materials = ["materials/a", "materials/b", "materials/c"];
        for (var i = 0; i < ObjectCount; i++)
        {
            // Integer division makes rows of 40, giving 25 rows: x runs from -6 to 5.7 and z from
            // 3 to 11.16. Cube 85 is column 5 of row 2, at x = -4.5, z = 3.68. The 0.25 cubes stay
            // apart at these spacings.
            var cube = new SceneObject("Cube_" + i, scenes.ActiveScene) { LocalPosition = new Vector3(-6f + (i % 40 * 0.3f), 0.15f, 3f + (i / 40 * 0.34f)) };
            var renderer = cube.AddComponent<MeshRenderer>();
            renderer.Size = new Vector3(0.25f);
            renderer.Material = materials[i % 3];
        }

        assets = new RenderAssets(catalogue);
        platform = new AppPlatform(AppInfo.FromProcess("Bench", "0", string.Empty, false), new InputState());
        window = DesktopWindow.Open(new WindowOptions { Title = "World pass", Width = 1280, Height = 720, TargetFrameRate = 0 });
        window.SetTargetFrameRate(0);
        pass = new WorldPass(assets, bend);
        // Drawing comes first because the check below reads the list this frame filled. The
        // expected count is 1,001, the cubes plus the ground; a changed camera or layout that
        // loses an object stops the run here.
        Frame();
        if (pass.DrawList.Items.Count != ObjectCount + 1)
        {
            throw new InvalidOperationException($"Only {pass.DrawList.Items.Count} of {ObjectCount + 1} objects are in view");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        pass.Dispose();
        window.Dispose();
    }

    /// <summary>
    /// The limit of one frame makes each call return after a single draw, and the empty callback
    /// leaves the scene unchanged between calls.
    /// </summary>
    [Benchmark]
    public void Frame() => window.Run(platform, _ => { }, _ => pass.Draw(scenes), maxFrames: 1);

    [Benchmark]
    public int Collect()
    {
        // Fills a list of its own, apart from pass.DrawList, with the same scene, assets and bend
        // that Frame draws.
        list.Collect(scenes, scenes.MainCamera!, assets, bend);
        return list.Items.Count;
    }
}
