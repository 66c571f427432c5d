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
        copy.IsDestroyed = false;
        return copy;
    }

    internal void NotifyCopied(ObjectCopyMap map) => OnCopied(map);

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
            OnEnable();
        }
        else
        {
            enabledNow = false;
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
