using System.Numerics;

namespace Korvane.Platform.Screens;

/// <summary>
/// One object of a drawn screen: a name, an active flag, a transform in canvas units, components
/// and children. States and views produce these; the drawing backend and the tests read them.
/// </summary>
public sealed class ViewNode
{
    private readonly List<ViewNode> children = new();
    private readonly List<NodeComponent> components = new();

    public ViewNode(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    public string Name { get; set; }

    public bool ActiveSelf { get; set; } = true;

    public bool ActiveInHierarchy => ActiveSelf && (Parent?.ActiveInHierarchy ?? true);

    public ViewNode? Parent { get; private set; }

    /// <summary>The state whose node this is; null for nodes of a view asset.</summary>
    public State? State { get; internal set; }

    public IReadOnlyList<ViewNode> Children => children;

    public IReadOnlyList<NodeComponent> Components => components;

    public RectTransform Rect { get; } = new();

    /// <summary>Places the children; null leaves them where their own transforms put them.</summary>
    public NodeLayout? Layout { get; set; }

    /// <summary>An offset in units of the node's own size, applied after layout (page transitions slide by it).</summary>
    public Vector2 RelativeOffset { get; set; }

    /// <summary>The rectangle of the last layout pass, in canvas units, before scale and rotation.</summary>
    public CanvasRect ComputedRect { get; internal set; }

    /// <summary>The path from the top of the tree, names joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public T Add<T>(T component)
        where T : NodeComponent
    {
        ArgumentNullException.ThrowIfNull(component);
        component.Node = this;
        components.Add(component);
        return component;
    }

    public T? Get<T>()
        where T : NodeComponent
    {
        foreach (var component in components)
        {
            if (component is T found)
            {
                return found;
            }
        }

        return null;
    }

    public T GetOrAdd<T>()
        where T : NodeComponent, new() => Get<T>() ?? Add(new T());

    public ViewNode AddChild(ViewNode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.RemoveFromParent();
        child.Parent = this;
        children.Add(child);
        return child;
    }

    /// <summary>Makes <paramref name="child"/> this node's child at <paramref name="index"/>.</summary>
    public void InsertChild(int index, ViewNode child)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.RemoveFromParent();
        child.Parent = this;
        children.Insert(Math.Clamp(index, 0, children.Count), child);
    }

    public void RemoveFromParent()
    {
        if (Parent is null)
        {
            return;
        }

        Parent.children.Remove(this);
        Parent = null;
    }

    /// <summary>Makes <paramref name="only"/> the one child.</summary>
    public void SetChildren(ViewNode only)
    {
        if (children.Count == 1 && ReferenceEquals(children[0], only))
        {
            return;
        }

        ClearChildren();
        AddChild(only);
    }

    /// <summary>Makes the nodes of <paramref name="states"/> the children, in order; nothing changes when they already are.</summary>
    public void SetChildren(IReadOnlyList<State> states)
    {
        ArgumentNullException.ThrowIfNull(states);
        var same = children.Count == states.Count;
        for (var i = 0; same && i < states.Count; i++)
        {
            same = ReferenceEquals(children[i], states[i].Node);
        }

        if (same)
        {
            return;
        }

        ClearChildren();
        for (var i = 0; i < states.Count; i++)
        {
            AddChild(states[i].Node);
        }
    }

    public void ClearChildren()
    {
        foreach (var child in children)
        {
            child.Parent = null;
        }

        children.Clear();
    }

    /// <summary>The node at <paramref name="path"/> below this one ("Body/Content"), or null.</summary>
    public ViewNode? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        var start = 0;
        while (node is not null && start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            var name = path.AsSpan(start, end - start);
            ViewNode? next = null;
            foreach (var child in node.children)
            {
                if (name.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }

            node = next;
            start = end + 1;
            if (end == path.Length)
            {
                break;
            }
        }

        return node;
    }

    /// <summary>This node and every node below it, depth first in child order.</summary>
    public IEnumerable<ViewNode> DescendantsAndSelf()
    {
        var stack = new Stack<ViewNode>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            for (var i = node.children.Count - 1; i >= 0; i--)
            {
                stack.Push(node.children[i]);
            }
        }
    }

    public override string ToString() => Path;
}
