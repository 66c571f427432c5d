/*
 * Starts whole game sessions over a content copy whose scene entries are redirected, broken or
 * unlisted, and checks the route, the logged errors and the saved location afterwards. Sessions
 * within a test share one data folder and run one after another, so each later start picks up the
 * save the earlier one left. Content has to be changed before the session that should meet the
 * change is started.
 */
using Game.Desktop.Tests.Support;
using Game.Domain.Current;
using Game.Domain.Joystick;
using Game.Domain.Locations;
using Game.UI.Flows;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// Scenes that do not load, in the whole game over a changed copy of its content: the player gets the
/// main menu back with one logged error, nothing is retried frame after frame, and the save still
/// starts.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class SceneLoadFailureTests : IDisposable
{
    /// <summary>
    /// Has to match the first location of the shipped content; the tests assert this, so a content
    /// change shows up as a clear failure here.
    /// </summary>
    private const string FirstScene = "scenes/pine_grove_1";
    /// <summary>
    /// JSON cut off after a property name, so the file exists but cannot be parsed.
    /// </summary>
    private const string Broken = "{ \"format\": \"scene/1\", \"objects\": [ { \"name\": ";

    private readonly TestFolder data = new(nameof(SceneLoadFailureTests));
    private readonly ContentCopy content = new(nameof(SceneLoadFailureTests));

    public void Dispose()
    {
        content.Dispose();
        data.Dispose();
    }

    private static string FirstLocationScene(GameSession game) => game.Get<LocationsModel>().Current.Scene;

    /// <summary>Steps a further ten seconds and tells how many errors they logged and how many scenes they loaded.</summary>
    private static (int Errors, int Loads) Idle(GameSession game)
    {
        // Errors are compared as a difference because the log already holds the expected one;
        // loads count from the moment of subscribing. A result of (0, 0) therefore means no retry
        // during the 600 ticks.
        var errors = game.Logs.Errors.Count();
        var loads = 0;
        game.Assets.SceneLoaded += _ => loads++;
        game.Tick(600);
        return (game.Logs.Errors.Count() - errors, loads);
    }

    [Theory]
    [InlineData("missing file", false)]
    [InlineData("broken file", true)]
    public void A_first_location_that_does_not_load_leaves_the_main_menu_and_every_later_start_goes_through(string name, bool writeBroken)
    {
        // Points the address at a file that the copy lacks until the next step writes it, which
        // gives the missing and the broken case from one setup.
        content.SceneFile(FirstScene, "scenes/first.scene.json");
        if (writeBroken)
        {
            content.Write("scenes/first.scene.json", Broken);
        }

        // The second round runs on the data folder the first one wrote, so it shows that a failed
        // load does not spoil the save.
        for (var start = 1; start <= 2; start++)
        {
            using var game = new GameSession(content.Path, data.Path).Start();
            Assert.True(FirstScene == FirstLocationScene(game), name + ": the content's first location changed");

            Assert.Equal(["main_menu"], game.Routes);
            Assert.NotEqual(FirstScene, game.SceneAddress);
            var error = Assert.Single(game.Logs.Errors, e => e.Contains(AppStartupFlowRunner.LocationLoadFailedMessage, StringComparison.Ordinal));
            Assert.Contains("'" + FirstScene + "'", error, StringComparison.Ordinal);
            Assert.Equal((0, 0), Idle(game));
        }
    }

    [Fact]
    public void A_finish_whose_next_location_does_not_load_gives_the_main_menu_back_once_and_the_save_starts_again()
    {
        // Every location but the first is broken, and the scene between locations is not listed at all.
        using (var probe = new GameSession(GameSession.ShippedContent, data.Path).Start())
        {
            // The locations are read from the shipped content, and all but the first are pointed
            // at one shared file, which is written as broken below.
            foreach (var location in probe.Get<LocationsModel>().AllLocations.Where(l => l.Scene != FirstScene))
            {
                content.SceneFile(location.Scene, "scenes/broken.scene.json");
            }
        }

        content.Write("scenes/broken.scene.json", Broken).Unlist(LocationFinishFlowRunner.EmptyScene);
        string next;
        using (var game = new GameSession(content.Path, data.Path).Start())
        {
            Assert.Equal(FirstScene, game.SceneAddress);

            // The first start's welcome holds the update pass until the player taps it.
            game.TapThroughTutorials();
            game.PressConsole("Finish Location");
            Assert.True(game.TickUntil(() => game.IsShown("Location Finished/Continue"), 120), "no biome choice; routes: " + string.Join(",", game.Routes));
            // The session reports the empty scene's address although its load has just failed and
            // been logged; the flow carries on to the continue button regardless.
            Assert.Equal(LocationFinishFlowRunner.EmptyScene, game.SceneAddress);
            Assert.Single(game.Logs.Errors, e => e.Contains(LocationFinishFlowRunner.EmptySceneFailedMessage, StringComparison.Ordinal));

            game.Tap("Location Finished/Continue");
            game.Tick(120);
            Assert.Equal(["main_menu"], game.Routes);
            Assert.True(game.Get<JoystickModel>().IsJoystickVisible);
            // The current location has moved on even though its scene failed to load. Its address
            // is kept to compare with the restarted game.
            next = game.Get<LocationsModel>().Current.Scene;
            Assert.NotEqual(FirstScene, next);
            Assert.False(game.Get<CurrentModel>().LocationFinished);
            // Matching on both the message and the address keeps the earlier empty scene error out
            // of this count.
            Assert.Single(game.Logs.Errors, e => e.Contains(CheckLocationFinishedFlowRunner.FinishFailedMessage, StringComparison.Ordinal) && e.Contains(next, StringComparison.Ordinal));
            Assert.Equal((0, 0), Idle(game));
        }

        // The restart shows that the move to the next location was saved. That scene is still
        // broken, so the error now comes from the startup flow instead of the finish flow.
        using (var restarted = new GameSession(content.Path, data.Path).Start())
        {
            Assert.Equal(next, restarted.Get<LocationsModel>().Current.Scene);
            Assert.Equal(["main_menu"], restarted.Routes);
            Assert.Single(restarted.Logs.Errors, e => e.Contains(AppStartupFlowRunner.LocationLoadFailedMessage, StringComparison.Ordinal));
            Assert.Equal((0, 0), Idle(restarted));
        }
    }
}
