using Korvane.Platform.Assets;
using Korvane.Platform.Scoping;

namespace Korvane.Platform.Scene;

/// <summary>
/// A set of root objects that are loaded and unloaded together. While a scene is loaded its
/// active objects are live (their components enabled); closing it disables and then destroys
/// every object in it.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(string name, SceneManager manager)
    {
        Name = name;
        Manager = manager;
    }

    public string Name { get; }

    public SceneManager Manager { get; }

    /// <summary>Open and activated: its active objects are live.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Unloaded for good; no object can be placed in it any more.</summary>
    public bool IsClosed { get; private set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>The file the scene was built from; none for a scene made in code.</summary>
    public SceneDocument? Document { get; internal set; }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void ThrowIfClosed()
    {
        if (IsClosed)
        {
            throw new InvalidOperationException("Scene '" + Name + "' has been unloaded");
        }
    }

    internal void Open()
    {
        if (IsLoaded || IsClosed)
        {
            return;
        }

        IsLoaded = true;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].RefreshLive();
        }
    }

    // Every object is disabled before the first is destroyed, so that no teardown sees a
    // neighbour of its own scene still running.
    internal void Close()
    {
        Deactivate();
        DestroyObjects();
    }

    internal void Deactivate()
    {
        if (IsClosed || !IsLoaded)
        {
            return;
        }

        IsLoaded = false;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].RefreshLive();
        }
    }

    internal void DestroyObjects()
    {
        if (IsClosed)
        {
            return;
        }

        IsLoaded = false;
        IsClosed = true;
        foreach (var root in roots.ToArray())
        {
            SceneObject.Destroy(root);
        }

        roots.Clear();
    }
}

/// <summary>
/// The open scenes and the active one, into which objects made without a parent go. A single
/// load replaces every open scene (all their objects are disabled, then destroyed, then the new
/// scene's objects are made in file order and enabled); an additive load adds a scene. Objects
/// handed to <see cref="DontDestroyOnLoad"/> live in a scene of their own that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    private static readonly ProcessWide<SceneManager> DefaultManager = new(static () => new SceneManager());

    private readonly List<Scene> scenes = new();
    private readonly Dictionary<Scene, SceneLoadMode> pendingActivation = new();
    private readonly List<Cameras.Camera> cameras = new();
    private readonly List<Cameras.VirtualCamera> virtualCameras = new();
    private Ecs.World? world;

    // Replaced, never changed, so that a component may enable or disable others while they run.
    // Components enable and disable often (pooled effects come and go with every hit), so the list
    // and the step's snapshot of it keep their storage instead of being copied on each change.
    private readonly List<IFrameUpdate> frameUpdates = new();
    private IFrameUpdate[] frameUpdatesSnapshot = Array.Empty<IFrameUpdate>();

    public SceneManager()
    {
        PersistentScene = new Scene("DontDestroyOnLoad", this);
        PersistentScene.Open();
        ActiveScene = CreateScene("Untitled");
    }

    /// <summary>The process-wide scene manager that engine-style code without an explicit one uses.</summary>
    public static SceneManager Default
    {
        get => DefaultManager.Value;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            DefaultManager.Value = value;
        }
    }

    /// <summary>The open scenes, oldest first (built but not yet activated ones included).</summary>
    public IReadOnlyList<Scene> Scenes => scenes;

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>The world that providers of this manager's objects put their entities into; the default world unless set.</summary>
    public Ecs.World World
    {
        get => world ?? Ecs.World.Default;
        set => world = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The first live main camera of this manager's scenes, or null.</summary>
    public Cameras.Camera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
            {
                if (camera.IsMain)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>The live cameras, in the order they were enabled.</summary>
    public IReadOnlyList<Cameras.Camera> Cameras => cameras;

    /// <summary>The trigger step of the colliders in this manager's scenes.</summary>
    public Physics.PhysicsWorld Physics { get; } = new();

    public event Action<Scene>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>An empty loaded scene, added to the open ones.</summary>
    public Scene CreateScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var scene = new Scene(name, this);
        scenes.Add(scene);
        scene.Open();
        return scene;
    }

    public void SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scenes.Contains(scene) || !scene.IsLoaded)
        {
            throw new InvalidOperationException("Scene '" + scene.Name + "' is not loaded");
        }

        ActiveScene = scene;
    }

    /// <summary>
    /// Builds the scene of <paramref name="document"/>. Activated on load, it replaces (single)
    /// or joins (additive) the open scenes at once; otherwise it waits, built but with no live
    /// object, for <see cref="ActivateScene"/>.
    /// </summary>
    public Scene LoadScene(string name, SceneDocument document, SceneLoadMode mode = SceneLoadMode.Single, bool activateOnLoad = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(document);
        var scene = new Scene(name, this) { Document = document };
        if (mode == SceneLoadMode.Single && activateOnLoad)
        {
            CloseAllScenes();
        }

        scenes.Add(scene);
        document.Build(scene);
        if (activateOnLoad)
        {
            Activate(scene, mode);
        }
        else
        {
            pendingActivation[scene] = mode;
        }

        return scene;
    }

    /// <summary>Activates a scene loaded with activation held back.</summary>
    public void ActivateScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!pendingActivation.Remove(scene, out var mode))
        {
            return;
        }

        if (mode == SceneLoadMode.Single)
        {
            CloseAllScenes(except: scene);
        }

        Activate(scene, mode);
    }

    /// <summary>Closes one scene; when it was the active one, the oldest open scene (or a new empty one) takes its place.</summary>
    public void UnloadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scenes.Remove(scene))
        {
            return;
        }

        pendingActivation.Remove(scene);
        scene.Close();
        SceneUnloaded?.Invoke(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            ActiveScene = FirstLoaded() ?? CreateScene("Untitled");
        }
    }

    /// <summary>Moves a root object (with its hierarchy) into the scene that outlives every load.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        MoveObjectToScene(obj, PersistentScene);
    }

    /// <summary>Moves a root object (with its hierarchy) to the root of another open scene.</summary>
    public void MoveObjectToScene(SceneObject obj, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(scene);
        obj.ThrowIfDestroyed();
        scene.ThrowIfClosed();
        if (!ReferenceEquals(scene.Manager, this))
        {
            throw new InvalidOperationException("Scene '" + scene.Name + "' belongs to another scene manager");
        }

        if (obj.Parent != null)
        {
            throw new InvalidOperationException("Only a root object can move between scenes: '" + obj.Name + "' has a parent");
        }

        obj.MoveRootTo(scene);
    }

    /// <summary>Runs the enabled <see cref="IFrameUpdate"/> components of this manager's scenes in the frame loop's per-frame component step.</summary>
    public IDisposable AttachTo(Frame.FrameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var step = new FrameUpdateStep(this);
        loop.AddStep(Frame.FramePhase.Components, step);
        return new FrameUpdateDetach(loop, step);
    }

    internal void AddFrameUpdate(IFrameUpdate component) => frameUpdates.Add(component);

    internal void RemoveFrameUpdate(IFrameUpdate component) => frameUpdates.Remove(component);

    internal List<Cameras.VirtualCamera> VirtualCameras => virtualCameras;

    internal void AddVirtualCamera(Cameras.VirtualCamera camera) => virtualCameras.Add(camera);

    internal void RemoveVirtualCamera(Cameras.VirtualCamera camera) => virtualCameras.Remove(camera);

    internal void AddCamera(Cameras.Camera camera) => cameras.Add(camera);

    internal void RemoveCamera(Cameras.Camera camera) => cameras.Remove(camera);

    private void Activate(Scene scene, SceneLoadMode mode)
    {
        scene.Open();
        if (mode == SceneLoadMode.Single || !ActiveScene.IsLoaded)
        {
            ActiveScene = scene;
        }

        SceneLoaded?.Invoke(scene);
    }

    private void CloseAllScenes(Scene? except = null)
    {
        var closing = scenes.Where(s => !ReferenceEquals(s, except)).ToArray();
        foreach (var scene in closing)
        {
            scenes.Remove(scene);
            pendingActivation.Remove(scene);
        }

        // Disable everything first, then destroy: teardown order of a single load.
        foreach (var scene in closing)
        {
            scene.Deactivate();
        }

        foreach (var scene in closing)
        {
            scene.DestroyObjects();
        }

        foreach (var scene in closing)
        {
            SceneUnloaded?.Invoke(scene);
        }
    }

    internal void RunFrameUpdatesStep(in Frame.FrameTime time)
    {
        // Components added while the step runs wait for the next frame; removed ones are skipped.
        var count = frameUpdates.Count;
        if (frameUpdatesSnapshot.Length < count)
        {
            frameUpdatesSnapshot = new IFrameUpdate[Math.Max(count, frameUpdatesSnapshot.Length * 2)];
        }

        var current = frameUpdatesSnapshot;
        frameUpdates.CopyTo(current);
        for (var i = 0; i < count; i++)
        {
            if (current[i] is Component { IsDestroyed: false } && frameUpdates.Contains(current[i]))
            {
                try
                {
                    current[i].OnFrameUpdate(time);
                }
                catch (Exception exception)
                {
                    Logging.Log.Exception(exception);
                }
            }
        }

        Array.Clear(current, 0, count);
    }

    private Scene? FirstLoaded()
    {
        foreach (var scene in scenes)
        {
            if (scene.IsLoaded)
            {
                return scene;
            }
        }

        return null;
    }
}

internal sealed class FrameUpdateStep(SceneManager scenes) : Frame.IFrameStep
{
    public void Run(in Frame.FrameTime time) => scenes.RunFrameUpdatesStep(time);
}

internal sealed class FrameUpdateDetach(Frame.FrameLoop loop, Frame.IFrameStep step) : IDisposable
{
    public void Dispose() => loop.RemoveStep(Frame.FramePhase.Components, step);
}
