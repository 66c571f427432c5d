using Korvane.Platform.Animation;
using Korvane.Platform.Assets;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Navigation;
using Korvane.Platform.Particles;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Korvane.Platform.Tweening;

namespace Korvane.Platform.Engine;

/// <summary>
/// A headless engine: one frame loop with the trigger step, the per-frame components, the world,
/// the agents, the animators, the tweens and the particles hooked into its phases, one scene manager whose providers fill that world, and an asset system over a
/// content catalogue whose scene and template files build in the scene manager. The window host
/// wraps the same pieces and draws; tests step it by hand. While it lives its loop is the calling
/// thread's, so awaits come back to it.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private readonly List<IDisposable> attachments = new();
    private readonly IDisposable binding;

    public EngineHost(Func<AssetKindRegistry, IAssetSystem> openCatalogue, ComponentRegistry components, World? world = null)
    {
        ArgumentNullException.ThrowIfNull(openCatalogue);
        ArgumentNullException.ThrowIfNull(components);
        World = world ?? new World("Default");
        Scenes = new SceneManager { World = World };
        ReadContext = new SceneReadContext(components);
        var kinds = AssetKindRegistry.CreateDefault();
        SceneAssets.RegisterKinds(kinds, ReadContext);
        Rendering.RenderAssets.RegisterKinds(kinds);
        AnimatorControllerReader.RegisterKind(kinds);
        NavAreaReader.RegisterKind(kinds);
        var catalogue = openCatalogue(kinds);
        ReadContext.Templates = SceneAssets.TemplatesFrom(catalogue);
        Assets = new SceneLoadingAssetSystem(catalogue, Scenes);

        binding = Loop.MakeCurrent();
        attachments.Add(EngineSteps.Attach(Loop, Scenes, World, Tweens));
        attachments.Add(Tweens.Bind());
    }

    /// <summary>An engine over the content folder at <paramref name="contentFolder"/> (its "catalogue.json").</summary>
    public static EngineHost FromContentFolder(string contentFolder, ComponentRegistry components, World? world = null) =>
        new(kinds => FolderAssetCatalogue.Open(contentFolder, kinds), components, world);

    public FrameLoop Loop { get; } = new();

    public SceneManager Scenes { get; }

    public World World { get; }

    public PhysicsWorld Physics => Scenes.Physics;

    public TweenManager Tweens { get; } = new();

    /// <summary>The walking agents, moved in the navigation phase.</summary>
    public NavAgents Agents => NavAgents.For(Scenes);

    /// <summary>The animators, stepped in the animation phase (clip events fire there).</summary>
    public Animators Animators => Animators.For(Scenes);

    /// <summary>The live particle systems of the scenes, stepped after the tweens.</summary>
    public ParticleSystems Particles => ParticleSystems.For(Scenes);

    /// <summary>Loads assets and opens scenes; a scene file opened through it builds in <see cref="Scenes"/>.</summary>
    public SceneLoadingAssetSystem Assets { get; }

    /// <summary>How its scene and template files are read (component types, presets, templates by address).</summary>
    public SceneReadContext ReadContext { get; }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> in the one frame order.</summary>
    public void Step(float deltaSeconds) => Loop.Tick(deltaSeconds);

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; answers whether it held.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 100, float deltaSeconds = 1f / 64f)
    {
        ArgumentNullException.ThrowIfNull(done);
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            Step(deltaSeconds);
        }

        return done();
    }

    /// <summary>The template read from the catalogue at <paramref name="address"/>.</summary>
    public SceneObject Template(string address) =>
        ReadContext.Templates!(address) ?? throw new InvalidOperationException("No template at '" + address + "'");

    public void Dispose()
    {
        for (var i = attachments.Count - 1; i >= 0; i--)
        {
            attachments[i].Dispose();
        }

        attachments.Clear();
        binding.Dispose();
    }
}

/// <summary>The engine's parts hooked into a frame loop's phases, the same for the headless host and the window's.</summary>
public static class EngineSteps
{
    /// <summary>
    /// Hooks the trigger step of <paramref name="scenes"/> (physics), its per-frame components
    /// (components), <paramref name="world"/> (world update and cleanup), the agents of
    /// <paramref name="scenes"/> (navigation), its animators (animation), <paramref name="tweens"/>
    /// and then its particle systems (tweens) into <paramref name="loop"/>; disposing the result
    /// takes them out again.
    /// </summary>
    public static IDisposable Attach(FrameLoop loop, SceneManager scenes, World world, TweenManager tweens)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(tweens);
        return new Attachments(
        [
            scenes.Physics.AttachTo(loop),
            scenes.AttachTo(loop),
            world.AttachTo(loop),
            Step(loop, FramePhase.Navigation, NavAgents.For(scenes)),
            Step(loop, FramePhase.Animation, Animators.For(scenes)),

            // Particles step after the tweens of the same phase: a tween that moves an emitter this
            // frame moves where its particles start.
            tweens.AttachTo(loop),
            Step(loop, FramePhase.Tweens, ParticleSystems.For(scenes)),
        ]);
    }

    private static Detach Step(FrameLoop loop, FramePhase phase, IFrameStep step)
    {
        loop.AddStep(phase, step);
        return new Detach(loop, phase, step);
    }

    private sealed class Detach(FrameLoop loop, FramePhase phase, IFrameStep step) : IDisposable
    {
        public void Dispose() => loop.RemoveStep(phase, step);
    }

    private sealed class Attachments(IDisposable[] parts) : IDisposable
    {
        public void Dispose()
        {
            for (var i = parts.Length - 1; i >= 0; i--)
            {
                parts[i].Dispose();
            }
        }
    }
}

