/*
 * Drives the hero of a play session by keys, scripted axes, pointer drags and auto-move, and
 * judges the result by how far and which way the destination moves on the ground. The test
 * framework builds a new instance per test, so each test has a session of its own, ended by
 * Dispose. Heading is the shared measure and ticks the game itself, so measuring also advances
 * play. Steps within a test build on each other: keys, axes and pointer stay as one step left them
 * until a later one lets go.
 */
using System.Numerics;
using Game.Desktop.Tests.Support;
using Game.Domain;
using Game.Domain.Joystick;
using Korvane;
using Korvane.Cheats;
using Korvane.Platform.Input;
using Korvane.Platform.Screens;
using Korvane.Routes;
using Xunit;
using Xunit.Sdk;

namespace Game.Desktop.Tests;

/// <summary>
/// The player's hands on the hero in the first location of the shipped game: the movement keys (as
/// the "Horizontal" and "Vertical" axes), the axes scripted as a test or tool would, a drag on the
/// world (the floating stick under the whole main menu), and auto-move; the camera keeps the hero
/// in view all along.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class WorldInputTests : IDisposable
{
    private readonly LocationPlay play = new(nameof(WorldInputTests));

    public void Dispose() => play.Dispose();

    private GameSession Game => play.Game;

    /// <summary>
    /// The destination is passed as a function, so a failure reports where it stood at that moment
    /// and not where the step began.
    /// </summary>
    private static void Step(string name, LocationPlay play, Action body) =>
        PlayStep.Run(name, play.Game, body, () => $"destination at {play.Destination}");

    /// <summary>Where the destination goes over <paramref name="frames"/> frames, as a unit vector on the ground.</summary>
    private Vector3 Heading(int frames, out float distance)
    {
        var from = play.Destination;
        Game.Tick(frames);
        var moved = play.Destination - from;
        // Height is dropped, so a rise or fall of the ground counts neither as distance nor as a
        // turn.
        moved.Y = 0;
        distance = moved.Length();
        // Normalizing a zero vector gives NaN. A still hero yields zero instead, whose dot product
        // with any direction is 0 and so fails the direction checks below.
        return distance > 0.001f ? Vector3.Normalize(moved) : Vector3.Zero;
    }

    [Theory]
    [InlineData("W", 0, 1)]
    [InlineData("Up", 0, 1)]
    [InlineData("S", 0, -1)]
    [InlineData("Down", 0, -1)]
    [InlineData("A", -1, 0)]
    [InlineData("Left", -1, 0)]
    [InlineData("D", 1, 0)]
    [InlineData("Right", 1, 0)]
    public void A_movement_key_walks_the_hero_that_way_on_screen_and_ends_auto_move(string key, int right, int forward)
    {
        var joystick = Game.Get<JoystickModel>();
        // The tuple here is forward first, then right, the reverse of the pair inside Player. The
        // axes are read before anything moves; "A" with (-1, 0) then expects minus the camera's
        // right.
        var (cameraForward, cameraRight) = play.CameraAxes;
        var expected = Vector3.Normalize((cameraRight * right) + (cameraForward * forward));

        // Switched on first, or the later check that the key ended auto-move would prove nothing.
        Step("auto-move on", play, () => joystick.SetAutoMoveActive(true));
        Step("hold " + key, play, () =>
        {
            play.Hold(Enum.Parse<InputKey>(key));
            var heading = Heading(24, out var distance);
            Assert.True(distance > 0.5f, $"the hero went only {distance}");
            // Both vectors have length one, so the dot product is the cosine of the angle between
            // them: above 0.9 allows about 25 degrees off course.
            Assert.True(Vector3.Dot(heading, expected) > 0.9f, $"the hero went {heading}, not {expected}");
            Assert.False(joystick.IsAutoMoveActive.Value, "auto-move stayed on");
        });
        Step("let go", play, () =>
        {
            play.ReleaseKeys();
            // These frames let the last of the motion run out, so that only real drift is measured
            // after them.
            Game.Tick(30);
            Heading(30, out var drift);
            Assert.True(drift < 0.05f, $"the hero drifted {drift} after the key was let go");
        });
    }

    /// <summary>What can lie over the main menu, opened as the game opens it.</summary>
    private Func<Route> Cover(string cover) => cover switch
    {
        // The console as F1 opens it: a popup over the menu on the root navigator.
        "the debug console" => () => Push(Game.Boot.RootNavigatorKey, new SlideDownRoute(new RouteSettings("debug_console", ModalType.Popup), () => new DebugConsoleWidget(Game.Get<DebugConsole>()))),
        "a screen opened from the menu" => OpenFromMenu,

        // A tip or a developer list: a popup over every screen, on the system navigator.
        "a popup over every screen" => () => Push(Game.Boot.SystemNavigatorKey, new PageRoute(new RouteSettings("tip", ModalType.Popup), () => new Empty())),
        _ => throw new ArgumentOutOfRangeException(nameof(cover), cover, null),
    };

    /// <summary>
    /// Opens the cover by a real tap on the menu button. More than one route proves that something
    /// came up over the menu, and the topmost one is returned for the caller to close.
    /// </summary>
    private Route OpenFromMenu()
    {
        Game.Tap("Submenu Button/Button");
        Game.Tick(30);
        Assert.True(Game.Routes.Count > 1, "the menu button opened nothing");
        return Game.Boot.RootNavigatorKey.CurrentState!.TopmostRoute!;
    }

    /// <summary>
    /// The result of the navigator's push is dropped and frames are ticked instead, so the caller
    /// gets a route that has had 30 frames to open.
    /// </summary>
    private Route Push(GlobalKey<NavigatorState> navigator, Route route)
    {
        _ = navigator.CurrentState!.Push(route);
        Game.Tick(30);
        return route;
    }

    [Theory]
    [InlineData("the debug console")]
    [InlineData("a screen opened from the menu")]
    [InlineData("a popup over every screen")]
    public void The_keys_leave_the_hero_alone_while_anything_lies_over_the_main_menu(string cover)
    {
        // Set by the first step and popped by the last, so the steps can't be reordered.
        Route? opened = null;
        Step("open " + cover, play, () =>
        {
            // The first call only picks the way to open, the second opens it. An unknown name
            // throws ArgumentOutOfRangeException, which PlayStep does not catch, so it surfaces
            // without a step name.
            opened = Cover(cover)();
            Assert.False(opened.IsPopped, cover + " did not stay open");
        });
        Step("hold W and D under it: the hero stays", play, () =>
        {
            // The keys are not released at the end of this step: the next one needs them still
            // held when the cover closes.
            play.Hold(InputKey.W, InputKey.D);
            Heading(40, out var distance);
            Assert.True(distance < 0.05f, $"the keys walked the hero {distance} under {cover}");
        });
        Step("closed, the held keys walk again", play, () =>
        {
            // Popped through the route's own navigator, since a cover may lie on the root or on
            // the system one.
            opened!.Navigator!.Pop();
            var from = play.Destination;
            // Polled for up to 120 frames rather than checked at once, which leaves the cover time
            // to close.
            Assert.True(Game.TickUntil(() => Vector3.Distance(from, play.Destination) > 0.5f, 120), "the keys did not move the hero once " + cover + " closed; routes " + string.Join(",", Game.Routes));
            play.ReleaseKeys();
        });
    }

    [Fact]
    public void Scripted_axes_steer_as_the_keys_do_and_give_the_keys_back_when_cleared()
    {
        var (forward, right) = play.CameraAxes;

        Step("scripted forward and right", play, () =>
        {
            // Equal shares on both axes, so the expected heading is the plain sum of forward and
            // right.
            play.Axes.Scripted = new Vector2(0.7f, 0.7f);
            var heading = Heading(30, out _);
            Assert.True(Vector3.Dot(heading, Vector3.Normalize(forward + right)) > 0.9f, $"the hero went {heading}");
        });
        Step("inside the dead zone", play, () =>
        {
            play.Axes.Scripted = new Vector2(0.05f, 0.05f);
            // The former step's strong push was replaced but its motion may linger; these frames
            // keep it out of the drift.
            Game.Tick(30);
            Heading(20, out var drift);
            Assert.True(drift < 0.05f, $"a push inside the dead zone moved the hero {drift}");
        });
        Step("cleared, the keys count again", play, () =>
        {
            // Null, not a zero vector, hands the axes back to the keys.
            play.Axes.Scripted = null;
            play.Hold(InputKey.S);

            // A deposit within reach may have the hero mining: its hits' flows hold the input back a moment.
            var from = play.Destination;
            Assert.True(Game.TickUntil(() => Vector3.Distance(from, play.Destination) > 0.1f, 120), "S did not move the hero");
            // Measured only after the first movement, so the frames spent waiting can't blur the
            // heading.
            var heading = Heading(20, out _);
            play.ReleaseKeys();
            Assert.True(Vector3.Dot(heading, -forward) > 0.9f, $"S took the hero {heading}");
        });
    }

    [Fact]
    public void Dragging_on_the_world_walks_the_hero_towards_the_drag_and_letting_go_stops_it()
    {
        var input = Game.Boot.Engine.Screens.Input!;
        var canvas = Game.Boot.Engine.Screens.Tree!.CanvasSize;
        var (forward, right) = play.CameraAxes;

        // Above the hero and right of the middle: open world, under no button.
        var press = new Vector2(canvas.X * 0.65f, canvas.Y * 0.6f);
        Step("press on the world", play, () =>
        {
            input.PointerDown(press);
            Game.Tick();
            // No pointer move has come yet, so the stick has no offset and the hero must stand
            // still.
            var heading = Heading(10, out var distance);
            Assert.True(distance < 0.05f, $"a press alone moved the hero {distance}");
        });
        Step("drag up and right", play, () =>
        {
            // Ten moves of 15 canvas units on each axis, one a frame, end 150 right and 150 up of
            // the press, the very point where the last step lifts the pointer.
            for (var i = 1; i <= 10; i++)
            {
                input.PointerMove(press + (new Vector2(1f, 1f) * (i * 15f)));
                Game.Tick();
            }

            var heading = Heading(30, out var distance);
            Assert.True(distance > 0.5f, $"the drag moved the hero only {distance}");
            // Looser than for the keys: 0.85 allows about 31 degrees.
            Assert.True(Vector3.Dot(heading, Vector3.Normalize(forward + right)) > 0.85f, $"the drag took the hero {heading}");
        });
        Step("let go", play, () =>
        {
            input.PointerUp(press + new Vector2(150f, 150f));
            Game.Tick(30);
            Heading(30, out var drift);
            Assert.True(drift < 0.05f, $"the hero walked on {drift} after the drag ended");
        });
    }

    [Fact]
    public void With_auto_move_on_the_hero_walks_to_a_deposit_by_itself_and_mines_it()
    {
        var start = play.Destination;
        Step("auto-move unlocked", play, () =>
        {
            // The saved data is changed inside a transaction, which closes before the ticks below,
            // so the menu reacts to a finished change.
            using (Game.App.UserDataService!.Root.BeginTransactionScope("test"))
            {
                Game.Get<GameData>().StarLocks.Get("automove").CurrentLevel.Value = 1;
            }

            Game.Tick(10);
            Assert.True(Game.IsShown("Joystick/Auto Move"), "no auto-move toggle on the main menu");
        });
        Step("tap AUTO", play, () =>
        {
            Game.Tap("Joystick/Auto Move");
            Assert.True(Game.Get<JoystickModel>().IsAutoMoveActive.Value, "the toggle did not switch auto-move on");
        });
        Step("walks and mines", play, () =>
        {
            // 1800 frames are 30 seconds at 60 a second. Any deposit will do, as auto-move makes
            // the choice.
            var mined = Game.TickUntil(() => play.AllDeposits.Any(d => d.Model.WasAttacked), 1800);
            Assert.True(mined, "no deposit was hit within 30 seconds of auto-move");
            // The start was taken before auto-move was switched on, so a deposit mined from the
            // starting spot does not pass.
            Assert.True(Vector3.Distance(start, play.Destination) > 1f, "the hero mined without walking");
        });
    }
}
