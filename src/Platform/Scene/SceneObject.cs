using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Korvane.Platform.Scene;

/// <summary>
/// One object of the scene graph: a name, a place in a hierarchy, an active flag, a placement
/// (local position, rotation and scale against its parent) and the components on it. A root
/// object belongs to a <see cref="Scene"/>; an object made without scene or parent is detached,
/// which is what templates are: they are copied with <see cref="Instantiate(SceneObject, Vector3, Quaternion, SceneObject?)"/>
/// and never run component callbacks themselves. Everything runs on the frame loop's thread.
/// Destruction is immediate.
/// </summary>
public sealed class SceneObject
{
    private static int lastInstanceId;

    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private SceneObject? parent;
    private Scene? rootScene;
    private bool activeSelf = true;
    private bool live;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>A detached object (a template, or an object to be placed later).</summary>
    public SceneObject(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        InstanceId = Interlocked.Increment(ref lastInstanceId);
    }

    /// <summary>A root object of <paramref name="scene"/>.</summary>
    public SceneObject(string name, Scene scene)
        : this(name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.ThrowIfClosed();
        Link(null, scene);
        RefreshLive();
    }

    /// <summary>A child of <paramref name="parent"/>, at its parent's origin.</summary>
    public SceneObject(string name, SceneObject parent)
        : this(name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        parent.ThrowIfDestroyed();
        Link(parent, null);
        RefreshLive();
    }

    /// <summary>The object's identity: unique in the process, never 0.</summary>
    public int InstanceId { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = string.Empty;

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene of the hierarchy's root; null for a detached hierarchy.</summary>
    public Scene? Scene
    {
        get
        {
            var obj = this;
            while (obj.parent != null)
            {
                obj = obj.parent;
            }

            return obj.rootScene;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active, and so are all its parents.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var obj = this; obj != null; obj = obj.parent)
            {
                if (!obj.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Active in its hierarchy inside a loaded scene: its components are enabled.</summary>
    public bool IsLive => live;

    public bool IsDestroyed { get; private set; }

    /// <summary>The read data of a template file this object was read from, for scenes that instance it with overrides.</summary>
    internal object? SourceData { get; set; }

    // ---- placement -------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set
        {
            var rotation = Quaternion.Normalize(value);
            localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
    }

    /// <summary>The world rotation as Euler angles in degrees (Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Mathematics.MathX.ToEuler(Rotation);
        set => Rotation = Mathematics.MathX.FromEuler(value);
    }

    /// <summary>The local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathematics.MathX.ToEuler(localRotation);
        set => LocalRotation = Mathematics.MathX.FromEuler(value);
    }

    /// <summary>The world scale, ignoring the skew a rotated parent with uneven scale would give.</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>A point of this object's local space in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local * LossyScale, Rotation) + Position;

    /// <summary>A world point in this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var unrotated = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return SafeDivide(unrotated, LossyScale);
    }

    // ---- hierarchy -------------------------------------------------------------------------

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (null: to the root of its scene).
    /// With <paramref name="worldPositionStays"/> the world placement is kept and the local one
    /// recomputed; otherwise the local placement is kept.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        if (newParent != null)
        {
            newParent.ThrowIfDestroyed();
            for (var p = newParent; p != null; p = p.parent)
            {
                if (ReferenceEquals(p, this))
                {
                    throw new InvalidOperationException("Cannot parent '" + Name + "' under its own descendant '" + newParent.Name + "'");
                }
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var scene = Scene;
        Unlink();
        Link(newParent, scene);
        if (worldPositionStays)
        {
            localScale = parent == null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
            Rotation = worldRotation;
            Position = worldPosition;
        }

        RefreshLive();
    }

    /// <summary>The direct child of that name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        foreach (var child in children)
        {
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>The descendant at a "/"-separated path of child names, or null.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(segment);
            if (current == null)
            {
                return null;
            }
        }

        return current;
    }

    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (activeSelf == active)
        {
            return;
        }

        activeSelf = active;
        RefreshLive();
    }

    // ---- components ------------------------------------------------------------------------

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches <paramref name="component"/>; on a live object it wakes and enables at once.</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        ThrowIfDestroyed();
        component.Attach(this);
        components.Add(component);
        if (live)
        {
            component.SetLive(true);
        }

        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object to <paramref name="result"/>.</summary>
    public void GetComponents<T>(List<T> result)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(result);
        foreach (var component in components)
        {
            if (component is T match)
            {
                result.Add(match);
            }
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    // ---- life ------------------------------------------------------------------------------

    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] SceneObject? obj) => obj is { IsDestroyed: false };

    /// <summary>
    /// Destroys the object and its descendants at once: they are disabled, then each component
    /// of the children and then of the object itself gets its teardown, and the object leaves
    /// its parent or scene. A missing or already destroyed object is ignored.
    /// </summary>
    public static void Destroy(SceneObject? obj)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        obj.activeSelf = false;
        obj.RefreshLive();
        obj.DestroyTree();
        obj.Unlink();
    }

    /// <summary>
    /// A copy of <paramref name="template"/> and its hierarchy at a world placement, under
    /// <paramref name="parent"/> or, without one, at the root of the default scene manager's
    /// active scene.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        parent != null
            ? InstantiateInto(template, position, rotation, parent, null)
            : InstantiateInto(template, position, rotation, null, SceneManager.Default.ActiveScene);

    /// <summary>A copy at a world placement at the root of <paramref name="scene"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return InstantiateInto(template, position, rotation, null, scene);
    }

    /// <summary>A copy that keeps the template's local placement, under <paramref name="parent"/> or in the default active scene.</summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = CopyDetached(template);
        copy.Place(parent, parent == null ? SceneManager.Default.ActiveScene : null, null, null);
        return copy;
    }

    /// <summary>A detached copy of the hierarchy of <paramref name="template"/>: no callbacks run.</summary>
    public static SceneObject CopyDetached(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        template.ThrowIfDestroyed();
        var map = new ObjectCopyMap();
        var copy = CopyTree(template, null, map);
        copy.NotifyCopiedTree(map);
        return copy;
    }

    public override string ToString() => Name;

    internal void RefreshLive()
    {
        var shouldBeLive = !IsDestroyed && activeSelf && (parent != null ? parent.live : rootScene is { IsLoaded: true });
        if (shouldBeLive != live)
        {
            live = shouldBeLive;

            // By index: a callback may add components to this object.
            for (var i = 0; i < components.Count; i++)
            {
                components[i].SetLive(live);
                if (IsDestroyed)
                {
                    return;
                }
            }
        }

        for (var i = 0; i < children.Count; i++)
        {
            children[i].RefreshLive();
        }
    }

    internal void MoveRootTo(Scene scene)
    {
        if (ReferenceEquals(rootScene, scene))
        {
            return;
        }

        Unlink();
        Link(null, scene);
        RefreshLive();
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Scene object '" + Name + "' has been destroyed");
        }
    }

    private static SceneObject InstantiateInto(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent, Scene? scene)
    {
        ArgumentNullException.ThrowIfNull(template);
        var copy = CopyDetached(template);
        copy.Place(parent, scene, position, rotation);
        return copy;
    }

    private void Place(SceneObject? newParent, Scene? scene, Vector3? position, Quaternion? rotation)
    {
        if (newParent != null)
        {
            newParent.ThrowIfDestroyed();
        }
        else
        {
            scene?.ThrowIfClosed();
        }

        Link(newParent, scene);
        if (rotation.HasValue)
        {
            Rotation = rotation.Value;
        }

        if (position.HasValue)
        {
            Position = position.Value;
        }

        RefreshLive();
    }

    private static SceneObject CopyTree(SceneObject original, SceneObject? copyParent, ObjectCopyMap map)
    {
        var copy = new SceneObject(original.Name)
        {
            Tag = original.Tag,
            activeSelf = original.activeSelf,
            localPosition = original.localPosition,
            localRotation = original.localRotation,
            localScale = original.localScale,
        };
        map.Add(original, copy);
        copy.Link(copyParent, null);

        foreach (var component in original.components)
        {
            var componentCopy = component.Copy();
            componentCopy.Attach(copy);
            copy.components.Add(componentCopy);
            map.Add(component, componentCopy);
        }

        foreach (var child in original.children)
        {
            CopyTree(child, copy, map);
        }

        return copy;
    }

    private void NotifyCopiedTree(ObjectCopyMap map)
    {
        foreach (var component in components)
        {
            component.NotifyCopied(map);
        }

        foreach (var child in children)
        {
            child.NotifyCopiedTree(map);
        }
    }

    // Enters the children of newParent or, without one, the roots of scene (neither: stays detached).
    private void Link(SceneObject? newParent, Scene? scene)
    {
        if (newParent != null)
        {
            parent = newParent;
            newParent.children.Add(this);
        }
        else if (scene != null)
        {
            rootScene = scene;
            scene.AddRoot(this);
        }
    }

    // Leaves the parent's children or the scene's roots.
    private void Unlink()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            rootScene?.RemoveRoot(this);
            rootScene = null;
        }
    }

    private void DestroyTree()
    {
        IsDestroyed = true;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            children[i].DestroyTree();
        }

        for (var i = components.Count - 1; i >= 0; i--)
        {
            components[i].Teardown();
        }
    }

    private static Vector3 SafeDivide(Vector3 value, Vector3 divisor) => new(
        divisor.X == 0 ? 0 : value.X / divisor.X,
        divisor.Y == 0 ? 0 : value.Y / divisor.Y,
        divisor.Z == 0 ? 0 : value.Z / divisor.Z);
}
