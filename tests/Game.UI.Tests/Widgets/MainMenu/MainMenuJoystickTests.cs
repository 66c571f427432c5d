/*
 * Drives the main menu's joystick with pointer input and checks what reaches the world, where the
 * base and knob stand, and how auto move unlocks. The constructor puts a RecordingJoystickInput in
 * the host's modules, pushes the widget and notes where the base rests. Tests then press, move and
 * release at points in the joystick area and read the recorded calls: an offset for a move, null
 * for a drop. MoveTo and Release run a frame themselves but Press does not, which lets a test put
 * several pointer events into one frame.
 */
using System.Numerics;
using Game.Domain;
using Game.Domain.Joystick;
using Game.ECS.Input;
using Game.UI.Tests.Support;
using Game.UI.Views;
using Game.UI.Views.MainMenu;
using Game.UI.Widgets.MainMenu;
using Korvane.GameProperties;
using Korvane.Install;
using Xunit;

namespace Game.UI.Tests.Widgets.MainMenu;

/// <summary>The world's joystick input as the tests see it: every move's offset, and null for a drop.</summary>
public sealed class RecordingJoystickInput : IJoystickInput
{
    /// <summary>
    /// Moves and drops share one list, so their order relative to each other is kept.
    /// </summary>
    public List<Vector2?> Calls { get; } = new();

    public IEnumerable<Vector2> Moves => Calls.Where(c => c is not null).Select(c => c!.Value);

    public int Drops => Calls.Count(c => c is null);

    public void OnJoystickMove(Vector2 offset) => Calls.Add(offset);

    public void OnJoystickDrop() => Calls.Add(null);
}

public sealed class MainMenuJoystickTests : IDisposable
{
    private const string View = "Joystick";
    /// <summary>
    /// Set by its initializer, which runs before the constructor body, because the host's options
    /// need it there.
    /// </summary>
    private readonly RecordingJoystickInput input = new();
    private readonly GameScreenHost host;
    private readonly Joystick joystick;
    private readonly Vector2 restingBase;

    public MainMenuJoystickTests()
    {
        host = new GameScreenHost(new DomainHost.Options { Modules = [ScriptableModuleFactory.Service<IJoystickInput>(input)] });
        _ = host.Push(() => new MainMenuJoystickWidget());
        joystick = ((MainMenuJoystickView)host.Ui.Binder.ViewOf(host.StateOf<MainMenuJoystickState>())!).Joystick;
        // The stick takes its time from the test UI's ticker, so the hold times it reports go with
        // the frames a test runs.
        joystick.Ticker = host.Ui.Ticker;
        // Read before any press, since a press moves the base under the finger.
        restingBase = BaseCentre;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Read anew on each use, as the base moves with presses and releases.
    /// </summary>
    private Vector2 BaseCentre => host.Ui.Get("Area/Base").ComputedRect.Center;

    /// <summary>A point in the joystick area away from the base's resting place.</summary>
    private Vector2 Landing => host.Ui.Get("Joystick/Area").ComputedRect.Center + new Vector2(-200, 40);

    private void Press(Vector2 at) => host.Ui.Input.PointerDown(at);

    private void MoveTo(Vector2 at)
    {
        host.Ui.Input.PointerMove(at);
        host.Frames();
    }

    private void Release(Vector2 at)
    {
        host.Ui.Input.PointerUp(at);
        host.Frames();
    }

    /// <summary>
    /// Layout and scaling leave small rounding differences, so points count as equal when less than
    /// 0.01 apart.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(8f, 0)] // under the pointer's own drag threshold: the engine reports no drag at all
    [InlineData(25f, 1)] // a drag the engine reports, still inside the stick's dead zone of 30 units
    public void A_finger_that_stays_in_the_dead_zone_moves_nothing_and_drops_only_when_a_drag_ended(float distance, int drops)
    {
        Press(Landing);
        host.Frames();
        // The base jumps to the finger on the press alone, before any drag.
        Near(Landing, BaseCentre);

        MoveTo(Landing + new Vector2(0, distance));
        Assert.Empty(input.Moves);
        Assert.Equal(Vector2.Zero, joystick.KnobPosition);

        Release(Landing + new Vector2(0, distance));
        // At 8 units no drag began, so there is nothing to drop; at 25 units a drag began and its
        // end sends one drop, even though no move was ever sent.
        Assert.Equal(drops, input.Drops);
        Assert.Empty(input.Moves);
        Near(restingBase, BaseCentre);
    }

    [Fact]
    public void A_long_drag_sends_unit_offsets_and_once_confirmed_the_way_back_reaches_zero()
    {
        Press(Landing);
        MoveTo(Landing + new Vector2(500, 0));
        // 500 units is far past the stick's radius, so the offset is cut to length 1 and the knob
        // stops at the radius.
        Near(new Vector2(1, 0), input.Moves.Last());
        Near(new Vector2(Joystick.Radius, 0), joystick.KnobPosition);
        Near(Landing, BaseCentre);

        // Back inside the dead zone, and exactly onto the landing point: small offsets and then zero still reach the world.
        MoveTo(Landing + new Vector2(0, 12));
        // 12 units sent as 0.1 means that 120 units give a full offset. It also lies inside the
        // 30-unit dead zone, which no longer holds moves back once the drag is confirmed.
        Near(new Vector2(0, 0.1f), input.Moves.Last());
        MoveTo(Landing);
        Assert.Equal(Vector2.Zero, input.Moves.Last());
        // Zero arrives as a move, not as a drop; only lifting the finger ends the gesture.
        Assert.Equal(0, input.Drops);

        Release(Landing);
        Assert.Equal(1, input.Drops);
        Assert.Equal(Vector2.Zero, joystick.KnobPosition);
        Near(restingBase, BaseCentre);
        // The small excess over 1 allows for float rounding in the normalised offset.
        Assert.All(input.Moves, m => Assert.True(m.Length() <= 1.0001f));
    }

    [Fact]
    public void A_press_in_the_frame_of_a_release_still_lands_the_base_under_the_finger()
    {
        Press(Landing);
        host.Frames();
        // Raised directly because the Release helper would run a frame between the two presses.
        // The second point differs from the first, so the base's place shows which press it
        // followed.
        host.Ui.Input.PointerUp(Landing);
        var second = Landing + new Vector2(150, -60);
        Press(second);
        host.Frames();
        Near(second, BaseCentre);
    }

    [Fact]
    public void Hiding_the_joystick_during_a_drag_drops_the_direction_and_rests_the_stick()
    {
        Press(Landing);
        MoveTo(Landing + new Vector2(0, 200));
        Assert.Equal(0, input.Drops);

        // One user of the invisibility is enough to hide the stick.
        host.Domain.Get<JoystickModel>().InvisibilityUsers.Value = 1;
        host.Frames();

        Assert.Equal(1, input.Drops);
        Assert.False(host.Var<bool>(View, "is_joystick_visible"));
        Assert.False(host.Ui.IsVisible("Joystick/Area"));
        Assert.Equal(Vector2.Zero, joystick.KnobPosition);

        // The rest of the gesture goes nowhere.
        MoveTo(Landing + new Vector2(0, 300));
        Release(Landing + new Vector2(0, 300));
        Assert.Equal(1, input.Drops);
        // The one move is from before the stick was hidden; the later move and release add neither
        // a move nor a second drop.
        Assert.Single(input.Moves);
    }

    [Fact]
    public void Closing_the_screen_during_a_drag_drops_the_direction_before_the_stick_lets_go_of_the_state()
    {
        Press(Landing);
        MoveTo(Landing + new Vector2(200, 0));

        host.Pop(null);
        host.Frames(2);

        // The drop can be recorded only while the stick's callbacks are still set, so finding it
        // here and null callbacks below shows that the drop went out first.
        Assert.Equal(1, input.Drops);
        Assert.Null(joystick.OnMove);
        Assert.Null(joystick.OnDrop);
    }

    [Fact]
    public void A_press_reports_the_time_held_until_the_drag_is_confirmed_or_the_finger_lifts()
    {
        var holds = new List<float>();
        var unHolds = 0;
        joystick.OnHold = holds.Add;
        joystick.OnUnHold = () => unHolds++;

        Press(Landing);
        host.Frames(3);
        // Every frame with the finger down reports a longer time than the one before; on failure
        // the message lists the times.
        Assert.True(holds.Count >= 3 && holds.Zip(holds.Skip(1)).All(p => p.Second > p.First), string.Join(", ", holds));

        MoveTo(Landing + new Vector2(0, 100));
        // Counted after the frame that confirmed the drag, so that any report made in that frame
        // is not held against the ones that follow.
        var heldBeforeDrag = holds.Count;
        host.Frames(3);
        Assert.Equal((heldBeforeDrag, 1), (holds.Count, unHolds));
        Release(Landing + new Vector2(0, 100));
        // Confirming the drag already ended the hold, so lifting the finger does not end it a
        // second time.
        Assert.Equal(1, unHolds);

        Press(Landing);
        host.Frames();
        Release(Landing);
        // This press never became a drag, so here it is the lift that ends the hold.
        Assert.Equal(2, unHolds);
    }

    [Fact]
    public void Auto_move_toggles_only_once_unlocked_and_every_toggle_retires_the_hint()
    {
        var joystickModel = host.Domain.Get<JoystickModel>();
        var properties = host.Domain.Get<GamePropertiesModel>();
        Assert.Equal((false, true), (host.Var<bool>(View, "is_auto_move_available"), host.Var<bool>(View, "is_tutorial_visible")));
        Assert.False(host.Ui.IsVisible("Auto Move"));

        // The event raised all the same changes nothing.
        host.Raise(View, "toggle_auto_move");
        Assert.False(joystickModel.IsAutoMoveActive.Value);
        Assert.False(properties.Get(GameProperties.Booleans.AutoMoveUsed));

        host.Domain.SetLockLevel(CoreConstants.Game.StarLocks.AUTO_MOVE, 1);
        host.Frames();
        host.Ui.Click("Auto Move");
        host.Frames();
        Assert.Equal((true, false), (host.Var<bool>(View, "is_auto_move"), host.Var<bool>(View, "is_tutorial_visible")));
        Assert.True(properties.Get(GameProperties.Booleans.AutoMoveUsed));
        Assert.False(host.Ui.IsVisible("Auto Move/Hint"));

        host.Ui.Click("Auto Move");
        host.Frames();
        Assert.False(host.Var<bool>(View, "is_auto_move"));
        // Switching auto move off again leaves the property set, which is why the hint does not
        // come back.
        Assert.True(properties.Get(GameProperties.Booleans.AutoMoveUsed));
        Assert.Empty(host.Errors);
    }
}
