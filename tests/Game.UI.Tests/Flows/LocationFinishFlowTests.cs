/*
 * Drives the move from a finished location to the next one and checks what the player sees at each
 * stage. The constructor registers the scenes and records each load in steps, together with the
 * joystick's visibility and the routes on screen at that moment. The location tests mark the
 * current location finished, start a flow, advance frames by hand and, where a biome is wanted,
 * answer through the probed widget's callback. The last test uses the same host for the flow that
 * rewards biomes.
 */
using Game.Domain.Current;
using Game.Domain.Joystick;
using Game.Domain.Locations;
using Game.Domain.Progression;
using Game.ECS.Location;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Game.UI.Widgets.Locations;
using Game.UI.Widgets.StarRoad;
using Xunit;

namespace Game.UI.Tests.Flows;

public sealed class LocationFinishFlowTests : IDisposable
{
    private readonly FlowHost host = GameFlowHost.Start().Probe<LocationFinishedWidget>(UiConstants.Views.Location.Finished);
    private readonly List<string> steps = new();

    public LocationFinishFlowTests()
    {
        host.Domain.Catalogue.AddScene(LocationFinishFlowRunner.EmptyScene);
        foreach (var location in host.Domain.Def.Locations.Items)
        {
            host.Domain.Catalogue.AddScene(location.scene);
        }

        // The text is built when the load is reported, so it keeps the state of that moment: a
        // load under the curtain with the joystick hidden reads "load scenes/Empty (joystick
        // hidden) over empty,animated_fade_screen".
        host.Domain.Catalogue.SceneLoaded += scene => steps.Add("load " + scene.Address + (Joystick.IsJoystickVisible ? "" : " (joystick hidden)") + " over " + string.Join(",", host.Ui.RouteKeys));
    }

    public void Dispose() => host.Dispose();

    private JoystickModel Joystick => host.Domain.Get<JoystickModel>();

    private CurrentModel Current => host.Domain.Get<CurrentModel>();

    private void Finish()
    {
        host.Domain.Execute(new MarkCurrentLocationFinishedCommand());
        Assert.True(Current.LocationFinished);
    }

    [Fact]
    public async Task Finishing_loads_the_empty_scene_under_the_curtain_lets_the_player_pick_a_biome_and_opens_on_the_new_location()
    {
        var old = Current.Location;
        Finish();
        var run = host.Start(context => context.InitiateFlow(new CheckLocationFinishedFlow()));
        host.Frames(60);

        Assert.Equal(["load scenes/Empty (joystick hidden) over empty,animated_fade_screen"], steps);
        Assert.Equal(["empty", "animated_fade_screen", "location_finished"], host.Ui.RouteKeys);
        // Copied before the choice is made, so the comparison with choice[^1] below does not
        // depend on what the move does to the stored variants.
        var choice = host.Domain.Data.Current.NextBiomeVariants.ToList();
        Assert.InRange(choice.Count, 1, 3);

        DomainHost.ReadPublishedEvents();
        host.Page<LocationFinishedWidget>().OnNextBiomeSelected!(choice[^1]);
        host.Frames(2);
        DomainHost.ReadPublishedEvents();
        // Two scenes load in this test, the empty one and the new location's, yet one event is
        // expected here, after the choice.
        Assert.Single(DomainHost.Published<SceneLoadedEventData>());
        var location = host.Domain.Get<LocationsModel>().Current;
        Assert.Equal(choice[^1], location.Biome);
        Assert.NotEqual(old, location.Key);
        Assert.False(Current.LocationFinished);
        Assert.Equal($"load {location.Scene} (joystick hidden) over empty,animated_fade_screen", steps[^1]);
        Assert.Equal(2, steps.Count);

        // The frames must run before the await: time moves only when the test advances it, and the
        // curtain needs these frames to leave the routes.
        host.Frames(60);
        await run;
        Assert.Equal(["empty"], host.Ui.RouteKeys);
        Assert.True(Joystick.IsJoystickVisible);
    }

    [Fact]
    public void A_finished_location_waits_while_a_screen_is_open()
    {
        Finish();
        host.Probe<StarRoadClaimDialogWidget>(UiConstants.Views.StarRoad.ClaimDialog);
        _ = NavigatorRoutes.PushStarRoadClaimDialogAndWait(host.Root, "inventory");
        host.Frames(5);

        var run = host.Start(context => context.InitiateFlow(new CheckLocationFinishedFlow()));
        host.Frames(30);

        // The check ends successfully instead of staying pending under the dialog; the finish is
        // merely left undone, with no load and no new route.
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Empty(steps);
        Assert.Equal(["empty", "star_road_claim_dialog"], host.Ui.RouteKeys);
    }

    [Fact]
    public async Task A_scene_that_fails_to_load_ends_the_flow_without_leaving_the_curtain_or_the_hidden_joystick_behind()
    {
        Finish();
        foreach (var location in host.Domain.Def.Locations.Items)
        {
            // The empty scene is left out of the failing ones, so the flow still reaches the biome
            // choice and breaks only on the load that follows it.
            host.Domain.Catalogue.FailingScenes.Add(location.scene);
        }

        var run = host.Start(context => context.InitiateFlow(new LocationFinishFlow()));
        host.Frames(60);
        host.Page<LocationFinishedWidget>().OnNextBiomeSelected!(host.Domain.Data.Current.NextBiomeVariants[0]);
        host.Frames(30);

        var error = await Assert.ThrowsAnyAsync<Exception>(() => run);
        Assert.Contains("LoadSceneAsync failed", error.Message, StringComparison.Ordinal);
        Assert.Equal(["empty"], host.Ui.RouteKeys);
        Assert.True(Joystick.IsJoystickVisible);
        DomainHost.ReadPublishedEvents();
        Assert.Empty(DomainHost.Published<SceneLoadedEventData>());
    }

    [Fact]
    public void Every_locked_biome_that_reached_its_stars_is_rewarded_once_and_one_already_granted_is_skipped()
    {
        var all = host.Domain.Get<BiomesModel>().AllBiomesOrdered;
        var biomes = all.Where(b => !b.IsUnlocked).ToList();
        var unlocked = all.Where(b => b.IsUnlocked && !b.IsRewardGranted).ToList();
        Assert.True(biomes.Count >= 2, "the content has at least two locked biomes");
        // The highest requirement among the locked biomes lets all of them qualify at once.
        host.Domain.Write(d => d.Currencies.Get("stars").Amount.Value = biomes.Max(b => b.RequiredStars));
        host.Domain.Write(d => d.Biomes.Get(biomes[0].Key).IsRewardGranted.Value = true);
        var queued = host.Domain.Data.Drops.Lookup.Count;

        var run = host.Start(context => context.InitiateFlow(new BiomesUnlockingFlow()));

        Assert.True(run.IsCompletedSuccessfully);
        Assert.All(biomes, b => Assert.True(b.IsRewardGranted));
        Assert.All(unlocked, b => Assert.False(b.IsRewardGranted));
        // The biome marked as granted above adds no drop, hence the minus one: with three locked
        // biomes the queue grows by two.
        Assert.Equal(queued + biomes.Count - 1, host.Domain.Data.Drops.Lookup.Count);
    }
}
