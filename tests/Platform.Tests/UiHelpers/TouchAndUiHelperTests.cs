/*
 * Tests the touch helpers on their own, with small fakes in place of a real screen, and the UIMesh
 * that fits a model into a rectangle. The finger tests feed contacts into an InputState frame by
 * frame and ask FingerInput for its state after each one. ButtonCorner stands for the screen in
 * both of its roles, hit test and event system. The raycast test sets the static
 * UiRaycastUtility.Current, so the class shares a collection with the other tests that do.
 */
using System.Numerics;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scene;
using Korvane.Platform.UiHelpers;
using Xunit;

namespace Platform.Tests.UiHelpers;

[Collection(UiRaycastUtilityCollection.Name)]
public class TouchAndUiHelperTests
{
    private readonly InputState input = new();

    // A button covers the top left 100 × 100 pixels; a finger that went down on it keeps pressing it.
    private sealed class ButtonCorner : IUiHitTest, IUiEventSystem
    {
        /// <summary>
        /// Ids are added but never removed, so a finger that has touched the button counts as over
        /// the screen wherever it goes later.
        /// </summary>
        private readonly HashSet<int> pressing = new();

        public bool IsPointerOverUi(int fingerId, Vector2 screenPoint)
        {
            if (IsOnButton(screenPoint))
            {
                pressing.Add(fingerId);
            }

            return pressing.Contains(fingerId);
        }

        public void RaycastAll(Vector2 screenPosition, List<object> results)
        {
            if (IsOnButton(screenPosition))
            {
                // The label comes first, as the topmost element, so an unfiltered raycast returns
                // it and not the button.
                results.Add("label");
                results.Add("button");
            }
        }

        private static bool IsOnButton(Vector2 point) => point.X < 100 && point.Y < 100;
    }

    /// <summary>
    /// Plays one whole input frame. The contacts given are all that touch the screen in it: a
    /// finger left out has lifted, and a call without arguments lifts every finger.
    /// </summary>
    private void Frame(params (int Finger, float X, float Y)[] contacts)
    {
        input.BeginFrame();
        foreach (var (finger, x, y) in contacts)
        {
            input.SetContact(finger, x, y);
        }

        input.EndFrame();
    }

    [Fact]
    public void The_second_eligible_finger_is_followed_and_kept_when_the_first_lifts()
    {
        // The number counts from 0, so 1 asks for the second finger.
        var finger = new FingerInput(input, touchNum: 1);
        Frame((1, 500, 500), (2, 600, 600));
        Assert.Equal(FingerState.Down, finger.GetFingerState(out var position));
        Assert.Equal(new Vector3(600, 600, 0), position);
        Assert.Equal(2, finger.fingerId);

        // Finger 1 has lifted and finger 2 is now the only contact. It is still followed, because
        // the helper holds on to its id and not to its place in the list.
        Frame((2, 610, 600));
        Assert.Equal(FingerState.Pressed, finger.GetFingerState(out position));
        Assert.Equal(new Vector3(610, 600, 0), position);
        Frame((2, 610, 600));
        Assert.Equal(FingerState.Pressed, finger.GetFingerState(out _));

        Frame();
        Assert.Equal(FingerState.Up, finger.GetFingerState(out position));
        // The lifted finger has no contact any more, so Up reports the last position it had.
        Assert.Equal(new Vector3(610, 600, 0), position);
        // The id is dropped in the same call that reports Up, which leaves the next frame at None.
        Assert.Null(finger.fingerId);

        Frame();
        Assert.Equal(FingerState.None, finger.GetFingerState(out position));
        Assert.Equal(Vector3.Zero, position);
    }

    [Fact]
    public void A_finger_that_starts_on_a_button_is_never_followed_but_a_followed_one_may_cross_the_screen_elements()
    {
        var finger = new FingerInput(input, ui: new ButtonCorner());
        Frame((1, 50, 50));
        Assert.Equal(FingerState.None, finger.GetFingerState(out _));
        // The finger has left the button, but it began there and so stays ineligible for its whole
        // touch.
        Frame((1, 300, 300));
        Assert.Equal(FingerState.None, finger.GetFingerState(out _));

        Frame((1, 300, 300), (2, 400, 400));
        // Finger 1 is passed over, so the new finger 2 is the first eligible one.
        Assert.Equal(FingerState.Down, finger.GetFingerState(out _));
        Frame((1, 300, 300), (2, 40, 40));
        // Finger 2 is now on the button and ButtonCorner would claim it, yet it stays followed:
        // the screen matters only when a finger is picked.
        Assert.Equal(FingerState.Pressed, finger.GetFingerState(out var position));
        Assert.Equal(new Vector3(40, 40, 0), position);

        // Written out because Frame can only lift a finger, not cancel it.
        input.BeginFrame();
        input.SetContact(1, 300, 300);
        input.CancelContact(2);
        input.EndFrame();
        // A cancelled touch goes straight to None without an Up, so it cannot be taken for a
        // finished tap.
        Assert.Equal(FingerState.None, finger.GetFingerState(out _));
        Assert.Null(finger.fingerId);
    }

    [Fact]
    public void The_element_under_a_point_is_the_first_passing_the_filter_and_nothing_without_an_event_system()
    {
        UiRaycastUtility.Current = null;
        Assert.False(UiRaycastUtility.Raycast(new Vector2(10, 10), out var hit));
        Assert.Null(hit);

        UiRaycastUtility.Current = new ButtonCorner();
        try
        {
            Assert.True(UiRaycastUtility.Raycast(new Vector2(10, 10), out hit));
            Assert.Equal("label", hit);
            Assert.True(UiRaycastUtility.Raycast(new Vector2(10, 10), out hit, o => (string)o == "button"));
            Assert.Equal("button", hit);
            // Elements lie under the point, but none passes the filter, which gives the same
            // answer as empty space.
            Assert.False(UiRaycastUtility.Raycast(new Vector2(10, 10), out hit, o => (string)o == "slider"));
            Assert.False(UiRaycastUtility.Raycast(new Vector2(500, 10), out hit));
        }
        finally
        {
            UiRaycastUtility.Current = null;
        }
    }

    /// <summary>
    /// Valid by default, so each case below turns off just the one property it is about.
    /// </summary>
    private sealed class FakeImage : IAlphaHitTestImage
    {
        public float AlphaHitTestMinimumThreshold { get; set; }

        public bool HasSprite { get; init; } = true;

        public bool IsSpriteTextureReadable { get; init; } = true;
    }

    private sealed class FakeGroup : IRaycastGroup
    {
        private bool blocks = true;

        public float Alpha { get; set; } = 1;

        /// <summary>
        /// Counts every assignment, even of an unchanged value, so needless writes show up.
        /// </summary>
        public int Writes { get; private set; }

        public bool BlocksRaycasts
        {
            get => blocks;
            set
            {
                blocks = value;
                Writes++;
            }
        }
    }

    [Fact]
    public void Thresholds_let_touches_through_faint_pixels_and_faded_groups()
    {
        var image = new FakeImage();
        new ImageAlphaHitThreshold { target = image, threshold = 0.3f }.Start();
        Assert.Equal(0.3f, image.AlphaHitTestMinimumThreshold);
        // Having no target is accepted; only a target that cannot work gets a message.
        Assert.True(ImageAlphaHitThreshold.ValidateTarget(null, out var message));
        Assert.Null(message);
        Assert.False(ImageAlphaHitThreshold.ValidateTarget(new FakeImage { HasSprite = false }, out message));
        Assert.Equal("Sprite is null", message);
        Assert.False(ImageAlphaHitThreshold.ValidateTarget(new FakeImage { IsSpriteTextureReadable = false }, out message));
        Assert.Equal("Sprite texture must be readable", message);
        Assert.True(ImageAlphaHitThreshold.ValidateTarget(image, out _));

        var group = new FakeGroup();
        var threshold = new UiGroupRaycastThreshold { target = group };
        threshold.OnFrameUpdate();
        // The group already blocks at alpha 1, so the helper writes nothing.
        Assert.Equal(0, group.Writes);
        group.Alpha = 0.5f;
        threshold.OnFrameUpdate();
        threshold.OnFrameUpdate();
        Assert.False(group.BlocksRaycasts);
        // Two updates but one write: the flag is set only when it has to change.
        Assert.Equal(1, group.Writes);
        // With the default threshold, alpha 0.5 lets touches through and 0.51 blocks again, so a
        // value equal to the limit counts as faded.
        group.Alpha = 0.51f;
        threshold.OnFrameUpdate();
        Assert.True(group.BlocksRaycasts);
        Assert.Equal(2, group.Writes);
    }

    // A 4 × 2 × 1 box of two triangles on its front face, centred at (1, 0, 0).
    private static MeshData WideMesh()
    {
        // The last vertex lies at z = 0.5 while the others are at −0.5, which is what gives the
        // bounds their depth of 1.
        var mesh = new MeshData
        {
            Vertices = [new(-1, -1, -0.5f), new(-1, 1, -0.5f), new(3, 1, -0.5f), new(3, -1, 0.5f)],
            Triangles = [0, 1, 2, 0, 2, 3],
            Uv0 = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Colors = [Vector4.One, Vector4.One, Vector4.One, Vector4.One],
        };
        // The fit is worked out from the bounds, so they have to match the vertices first.
        mesh.RecalculateBounds();
        return mesh;
    }

    [Fact]
    public void A_mesh_twice_as_wide_as_high_fits_a_square_rectangle_by_its_width()
    {
        var ui = new UIMesh { RectSize = new Vector2(100, 100) };
        // Before a mesh is set, reading gives an empty mesh and not null.
        Assert.Empty(ui.Mesh.Vertices);
        ui.SetMesh(WideMesh(), "tex:gem");
        var mesh = ui.Mesh;

        // Scale min(100 / 4, 100 / 2) = 25; depth 4: x from −2 to 2, y from −1 to 1, z pushed back by 4.
        Assert.Equal(new Vector3(-50, -25, (-0.5f + 4) * 25), mesh.Vertices[0]);
        Assert.Equal(new Vector3(50, 25, (-0.5f + 4) * 25), mesh.Vertices[2]);
        // The centred model sits at depth 0, is pushed back by 4 and scaled by 25, which makes
        // 100.
        Assert.Equal(new Vector3(0, 0, 100), mesh.Bounds.Center);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.Triangles);
        Assert.Equal(4, mesh.Normals.Length);
        Assert.Equal(4, mesh.Tangents.Length);
        // Building happens on reading: once for the empty mesh above and once after SetMesh.
        Assert.Equal(2, ui.Rebuilds);

        // A quarter turn about y puts the width into depth: the left end goes back by 2 × 25.
        ui.rotationAngles = new Vector3(0, 90, 0);
        ui.OnTransformParentChanged();
        // Vertex 0 lies 2 units left of the centre; the turn makes that 2 units of depth, and 2 ×
        // 25 = 50 remains once the push back of 4 × 25 is taken off.
        Assert.Equal(50, ui.Mesh.Vertices[0].Z - (4 * 25), 3);
    }

    [Fact]
    public void Setting_the_same_mesh_and_texture_does_not_rebuild_and_a_template_gives_its_filters_mesh()
    {
        var wide = WideMesh();
        var ui = new UIMesh { RectSize = new Vector2(10, 10) };
        ui.SetMesh(wide, "tex:gem");
        // Reading builds the mesh and clears the dirty mark, so the repeated SetMesh starts from a
        // clean state.
        _ = ui.Mesh;
        ui.SetMesh(wide, "tex:gem");
        Assert.False(ui.IsDirty);
        _ = ui.Mesh;
        Assert.Equal(1, ui.Rebuilds);

        var template = new SceneObject("Gem");
        var model = new SceneObject("Model", template);
        // The filter and renderer sit on a child, so the template's descendants have to be
        // searched, not just its root.
        model.AddComponent(new MeshFilter { SharedMesh = wide });
        model.AddComponent(new MeshRenderer { Material = "mat:gem" });
        ui.SetMesh(template);
        Assert.Same(wide, ui.sourceMesh);
        // For a template, the renderer's material takes the place of the texture.
        Assert.Equal("mat:gem", ui.texture);
        Assert.True(ui.IsDirty);

        // A template without a filter clears the previous mesh and texture instead of keeping
        // them.
        ui.SetMesh(new SceneObject("Bare"));
        Assert.Null(ui.sourceMesh);
        Assert.Null(ui.texture);
        // The cast selects the overload that takes a template; null there clears the mesh too.
        ui.SetMesh((SceneObject?)null);
        Assert.Empty(ui.Mesh.Vertices);
    }
}
