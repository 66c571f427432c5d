/*
 * Repeats the finished-location check three times while the finish cannot show its biome choice,
 * and looks at the sums over all passes. Loads, errors and scene events are collected across the
 * loop, so a second attempt in a later pass would show up as an extra entry.
 */
using Game.Domain.Current;
using Game.Domain.Joystick;
using Game.Domain.Progression;
using Game.ECS.Location;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Xunit;

namespace Game.UI.Tests.Flows;

/// <summary>A location finish that cannot go through, met by pass after pass of the update checks.</summary>
public sealed class LocationFinishRetryTests : IDisposable
{
    private readonly FlowHost host = GameFlowHost.Start();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_finish_that_fails_before_the_move_reopens_the_location_is_logged_once_and_is_not_tried_again_at_later_passes()
    {
        // Without the biome choice's view the finish cannot show its screen.
        host.Domain.Catalogue.AddScene(LocationFinishFlowRunner.EmptyScene);
        host.Domain.Execute(new MarkCurrentLocationFinishedCommand());
        var location = host.Domain.Get<CurrentModel>().Location;
        // Attached after the setup and before the first pass, so the single error asserted below
        // is looked for among those logged from here on.
        using var logs = Korvane.Platform.Logging.CaptureLogSink.Attach();
        DomainHost.ReadPublishedEvents();
        DomainHost.ReadPublishedEvents();
        var loads = new List<string>();
        host.Domain.Catalogue.SceneLoaded += scene => loads.Add(scene.Address);
        var scene = host.Domain.Get<Game.Domain.Locations.LocationsModel>().Current.Scene;
        // The current location's scene has to be loadable, because after the failure the flow
        // opens it again.
        host.Domain.Catalogue.AddScene(scene);

        var published = 0;
        for (var pass = 0; pass < 3; pass++)
        {
            var run = host.Start(context => context.InitiateFlow(new CheckLocationFinishedFlow()));
            host.Frames(90);
            // The failure does not reach the caller: even the pass in which the finish breaks
            // completes successfully and leaves only a log entry.
            Assert.True(run.IsCompletedSuccessfully, "pass " + pass);
            DomainHost.ReadPublishedEvents();
            // Added up pass by pass, so the total of 1 also covers events from the second and
            // third passes.
            published += DomainHost.Published<SceneLoadedEventData>().Count;
        }

        Assert.Single(logs.Errors, e => e.StartsWith(CheckLocationFinishedFlowRunner.FinishFailedMessage, StringComparison.Ordinal) && e.Contains(location!, StringComparison.Ordinal));
        // The finished location is opened again behind the main menu, and only once.
        Assert.Equal([LocationFinishFlowRunner.EmptyScene, scene], loads);
        Assert.Equal(1, published);
        Assert.Equal(["empty"], host.Ui.RouteKeys);
        Assert.True(host.Domain.Get<JoystickModel>().IsJoystickVisible);
        Assert.True(host.Domain.Get<CurrentModel>().LocationFinished);
    }
}
