/*
 * Tests SceneObject on its own, with hierarchies built in code: world placement under parents, the
 * order of component callbacks, and copying with Instantiate. The common thread is whether an
 * object is live. A detached object runs no callbacks; placing it in a scene of a SceneManager, or
 * copying it into one, wakes its active components. Recorder makes this visible by writing to a
 * list that the test shares between components, and it doubles as the example of a component that
 * corrects its own references after a copy.
 */
using System.Numerics;
using Korvane.Platform.Scene;
using Xunit;

namespace Platform.Tests.Scene;

/// <summary>Writes every callback it gets into a shared journal as "name:Callback".</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// By default a list of its own, so a Recorder that is built from a file as "Marker" can log
    /// without any setup. Tests that check order pass one common list to several recorders, and a
    /// copied recorder goes on writing to the list of the one it came from.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "?";

    public SceneObject? Target { get; set; }

    protected override void Awake() => Journal.Add(Label + ":Awake");

    protected override void OnEnable() => Journal.Add(Label + ":OnEnable");

    protected override void OnDisable() => Journal.Add(Label + ":OnDisable");

    protected override void OnDestroy() => Journal.Add(Label + ":OnDestroy");

    /// <summary>
    /// Points the copy's Target at the copied counterpart. For an object inside the copied
    /// hierarchy Remap gives its copy; an object outside it comes back unchanged. Without this step
    /// a copy would keep pointing at the template's child.
    /// </summary>
    protected override void OnCopied(ObjectCopyMap map)
    {
        if (Target != null)
        {
            Target = map.Remap(Target);
        }
    }
}

public class SceneObjectTests
{
    /// <summary>
    /// Measures the distance between two points, since rotations and scales leave small float
    /// errors that exact equality would trip over.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// One child is taken through three parents in a row, and each step starts from the placement
    /// the last one left, so the order of the calls matters for the numbers.
    /// </summary>
    [Fact]
    public void World_placement_composes_through_parents_and_reparenting_keeps_it_unless_told_not_to()
    {
        var scenes = new SceneManager();
        var parent = new SceneObject("parent", scenes.ActiveScene)
        {
            LocalPosition = new Vector3(10, 0, 0),
            LocalRotation = SceneDocument.FromEulerDegrees(new Vector3(0, 90, 0)),
            LocalScale = new Vector3(2, 2, 2),
        };
        var child = new SceneObject("child", parent) { LocalPosition = new Vector3(0, 0, 1) };

        // Yaw 90 turns local +Z into world +X; the parent's scale doubles the offset.
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);

        var other = new SceneObject("other", scenes.ActiveScene) { LocalPosition = new Vector3(0, 5, 0) };
        // Keeps the world placement by default, so the local values are worked out anew: other is
        // at (0, 5, 0), which makes the child's local position (12, -5, 0). Its scale stays 2 in
        // the world although the new parent has no scaling.
        child.SetParent(other);
        AssertNear(new Vector3(12, 0, 0), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
        AssertNear(new Vector3(2, 2, 2), child.LossyScale);
        Assert.Same(other, child.Parent);
        Assert.Empty(parent.Children);

        // With worldPositionStays false the local values are kept as they are, so (12, -5, 0) now
        // counts from the scene's origin. A null parent makes the child a root of its scene again.
        child.SetParent(null, worldPositionStays: false);
        Assert.Null(child.Parent);
        Assert.Contains(child, scenes.ActiveScene.RootObjects);
        Assert.Equal(new Vector3(12, -5, 0), child.LocalPosition.Round());

        child.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(new Vector3(1, 2, 3), child.Position);
        Assert.Throws<InvalidOperationException>(() => other.SetParent(other));
        child.SetParent(other);
        // The child was just placed under other, so this would close a loop in the hierarchy. It
        // is refused in the same way as an object made its own parent above.
        Assert.Throws<InvalidOperationException>(() => other.SetParent(child));
    }

    /// <summary>
    /// Walks one small tree through its whole life, clearing the journal between steps so that each
    /// comparison shows a single action.
    /// </summary>
    [Fact]
    public void Components_wake_and_enable_only_while_live_and_tear_down_children_first()
    {
        var journal = new List<string>();
        var scenes = new SceneManager();
        var root = new SceneObject("root");
        root.AddComponent(new Recorder { Journal = journal, Label = "root" });
        var child = new SceneObject("child", root);
        child.AddComponent(new Recorder { Journal = journal, Label = "child" });
        Assert.Empty(journal); // detached: no callbacks

        // Entering the scene is what wakes the tree, parent before child, and each object is
        // enabled right after its own Awake.
        scenes.MoveObjectToScene(root, scenes.ActiveScene);
        Assert.Equal(new[] { "root:Awake", "root:OnEnable", "child:Awake", "child:OnEnable" }, journal);
        Assert.True(child.IsLive);

        journal.Clear();
        root.SetActive(false);
        Assert.Equal(new[] { "root:OnDisable", "child:OnDisable" }, journal);
        // Switching off the parent leaves the child's own flag alone; what changes is the state it
        // gets from the hierarchy. That is why the child comes back by itself when the parent is
        // switched on.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        journal.Clear();
        root.SetActive(true);
        Assert.Equal(new[] { "root:OnEnable", "child:OnEnable" }, journal); // Awake runs once

        journal.Clear();
        // On an object that is already live, Awake and OnEnable have both run by the time
        // AddComponent returns.
        var late = root.AddComponent(new Recorder { Journal = journal, Label = "late" });
        Assert.Equal(new[] { "late:Awake", "late:OnEnable" }, journal);

        journal.Clear();
        SceneObject.Destroy(root);
        // Two passes over the tree: everything is disabled from the top down first, then destroyed
        // in exactly the reverse order, so a parent's components outlast those of its children.
        Assert.Equal(new[] { "root:OnDisable", "late:OnDisable", "child:OnDisable", "child:OnDestroy", "late:OnDestroy", "root:OnDestroy" }, journal);
        Assert.True(root.IsDestroyed && child.IsDestroyed && late.IsDestroyed);
        Assert.False(SceneObject.IsAlive(child));
        Assert.Empty(scenes.ActiveScene.RootObjects);
        SceneObject.Destroy(root); // a second destroy is ignored
        SceneObject.Destroy(null);
        Assert.Throws<InvalidOperationException>(() => root.SetActive(true));
    }

    /// <summary>
    /// The template holds one reference that points inside it and one that points outside, plus an
    /// inactive child, so the copy can be checked for what it must renew and what it must keep.
    /// </summary>
    [Fact]
    public void Instantiate_copies_the_hierarchy_with_fresh_components_and_remapped_inner_references()
    {
        var journal = new List<string>();
        var scenes = new SceneManager();
        var template = new SceneObject("fx") { Tag = "effect", LocalScale = new Vector3(3, 3, 3) };
        var emit = new SceneObject("EMIT", template) { LocalPosition = new Vector3(0, 1, 0) };
        var outside = new SceneObject("outside");
        var recorder = template.AddComponent(new Recorder { Journal = journal, Label = "fx", Target = emit });
        emit.AddComponent(new Recorder { Journal = journal, Label = "emit", Target = outside });
        emit.SetActive(false);

        var rotation = SceneDocument.FromEulerDegrees(new Vector3(0, 180, 0));
        var copy = SceneObject.Instantiate(template, new Vector3(5, 0, 0), rotation, scenes.ActiveScene);

        Assert.NotEqual(template.InstanceId, copy.InstanceId);
        Assert.Equal(("fx", "effect", new Vector3(3, 3, 3)), (copy.Name, copy.Tag, copy.LocalScale));
        Assert.Equal(new Vector3(5, 0, 0), copy.Position);
        var copiedEmit = copy.FindChild("EMIT");
        Assert.NotNull(copiedEmit);
        Assert.NotSame(emit, copiedEmit);
        Assert.False(copiedEmit.ActiveSelf);
        // The local offset (0, 1, 0) is scaled by 3 and added to (5, 0, 0). The turn of 180° is
        // about the vertical axis and does not change it.
        AssertNear(new Vector3(5, 3, 0), copiedEmit.Position);

        var copiedRecorder = copy.GetComponent<Recorder>()!;
        Assert.NotSame(recorder, copiedRecorder);
        Assert.Same(copiedEmit, copiedRecorder.Target);
        Assert.Same(outside, copiedEmit.GetComponent<Recorder>()!.Target);
        // Remapping must change the copy alone; the template's recorder still points at the
        // template's own child.
        Assert.Same(emit, recorder.Target);
        Assert.Same(copiedRecorder, copy.GetComponentInChildren<Recorder>());
        Assert.Same(copiedEmit.GetComponent<Recorder>(), copiedEmit.GetComponentInChildren<Recorder>(includeInactive: true));
        // The search starts at the object itself, and since that object is inactive it finds
        // nothing unless includeInactive is given.
        Assert.Null(copiedEmit.GetComponentInChildren<Recorder>());

        // The copy woke before Instantiate returned; the inactive child and the template did not.
        Assert.Equal(new[] { "fx:Awake", "fx:OnEnable" }, journal);
        Assert.Same(copy, scenes.ActiveScene.RootObjects.Single());
        Assert.Same(copiedEmit, copy.Find("EMIT"));
        Assert.Null(copy.Find("EMIT/none"));
    }

    /// <summary>
    /// This overload takes a parent in place of a scene; the copy gets its scene from the parent
    /// and is live on return.
    /// </summary>
    [Fact]
    public void Instantiate_under_a_parent_joins_the_parents_scene()
    {
        var scenes = new SceneManager();
        var other = scenes.CreateScene("other");
        var parent = new SceneObject("parent", other);
        var copy = SceneObject.Instantiate(new SceneObject("t"), Vector3.One, Quaternion.Identity, parent);
        Assert.Same(other, copy.Scene);
        Assert.Same(parent, copy.Parent);
        Assert.True(copy.IsLive);
    }
}

internal static class VectorRounding
{
    /// <summary>
    /// Rounds to three decimals so that a value such as 11.999999 can be compared with 12 by plain
    /// equality.
    /// </summary>
    public static Vector3 Round(this Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
