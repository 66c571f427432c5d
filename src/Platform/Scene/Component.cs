namespace Korvane.Platform.Scene;

/// <summary>
/// Behaviour or data attached to a <see cref="SceneObject"/>. The object drives the callbacks:
/// <see cref="Awake"/> once, the first time the object is live (active in its hierarchy, in a
/// loaded scene); <see cref="OnEnable"/> and <see cref="OnDisable"/> each time it becomes live or
/// stops being live; <see cref="OnDestroy"/> when the object is destroyed after having been
/// awake. Objects outside any scene (templates) never run callbacks.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool awake;
    private bool enabledNow;
    private SceneManager? frameManager;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component " + GetType().Name + " is not attached to a scene object");

    /// <summary>True once attached; a component belongs to one object for its whole life.</summary>
    public bool IsAttached => owner != null;

    /// <summary>True once its object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// The copy made when the object is copied from a template. The default copies every field
    /// as it is (references included); a component that owns mutable state (lists, buffers)
    /// overrides this to give the copy its own.
    /// </summary>
    protected virtual Component CreateCopy() => (Component)MemberwiseClone();

    /// <summary>
    /// Called on each copy after the whole template hierarchy has been copied, before any
    /// callback of the copy runs: references to objects and components inside the template are
    /// turned into references to their copies here.
    /// </summary>
    protected virtual void OnCopied(ObjectCopyMap map)
    {
    }

    internal void Attach(SceneObject obj)
    {
        if (owner != null)
        {
            throw new InvalidOperationException("Component " + GetType().Name + " is already attached to '" + owner.Name + "'");
        }

        owner = obj;
    }

    internal Component Copy()
    {
        var copy = CreateCopy();
        if (ReferenceEquals(copy, this) || copy.GetType() != GetType())
        {
            throw new InvalidOperationException("Component " + GetType().Name + " must copy itself into a new instance of its own type");
        }

        copy.owner = null;
        copy.awake = false;
        copy.enabledNow = false;
        copy.frameManager = null;
        copy.IsDestroyed = false;
        return copy;
    }

    internal void NotifyCopied(ObjectCopyMap map)
    {
        // Fields that point into the copied template (a scene file's references, say) point to
        // the copies; references to anything outside stay as they are.
        foreach (var field in ReferenceFields.Get(GetType()))
        {
            if (field.GetValue(this) is { } value && map.Contains(value))
            {
                field.SetValue(this, map.Remap(value));
            }
        }

        OnCopied(map);
    }

    internal void SetLive(bool live)
    {
        if (IsDestroyed || live == enabledNow)
        {
            return;
        }

        if (live)
        {
            if (!awake)
            {
                awake = true;
                Awake();

                // Awake may have deactivated or destroyed the object.
                if (IsDestroyed || owner is not { IsLive: true })
                {
                    return;
                }
            }

            enabledNow = true;
            if (this is IFrameUpdate updated)
            {
                frameManager = owner?.Scene?.Manager;
                frameManager?.AddFrameUpdate(updated);
            }

            OnEnable();
        }
        else
        {
            enabledNow = false;
            if (this is IFrameUpdate updated)
            {
                frameManager?.RemoveFrameUpdate(updated);
                frameManager = null;
            }

            OnDisable();
        }
    }

    internal void Teardown()
    {
        if (IsDestroyed)
        {
            return;
        }

        SetLive(false);
        IsDestroyed = true;
        if (awake)
        {
            OnDestroy();
        }
    }
}

/// <summary>
/// A component that runs once per frame while it is enabled, in the frame's per-frame component
/// step (before the world update), in the order the components were enabled.
/// </summary>
public interface IFrameUpdate
{
    void OnFrameUpdate(in Frame.FrameTime time);
}

/// <summary>The instance fields of a component type that hold a scene object or a component, found once per type.</summary>
internal static class ReferenceFields
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.FieldInfo[]> Cache = new();

    public static System.Reflection.FieldInfo[] Get(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var found = new List<System.Reflection.FieldInfo>();
        for (var current = t; current != null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (!field.IsInitOnly && (typeof(SceneObject).IsAssignableFrom(field.FieldType) || typeof(Component).IsAssignableFrom(field.FieldType)))
                {
                    found.Add(field);
                }
            }
        }

        return found.ToArray();
    });
}

/// <summary>The originals of a copied hierarchy and their copies, for <c>Component.OnCopied</c>.</summary>
public sealed class ObjectCopyMap
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it was part of the copied template; otherwise the original itself.</summary>
    public T Remap<T>(T original)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(original);
        return copies.TryGetValue(original, out var copy) ? (T)copy : original;
    }

    public bool Contains(object original) => copies.ContainsKey(original);

    internal void Add(object original, object copy) => copies[original] = copy;
}
