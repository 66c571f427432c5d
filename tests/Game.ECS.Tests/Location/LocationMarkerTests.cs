/*
 * Checks, in a running world, how the location's interest points are searched, how its finish area
 * is entered and left, and how the player camera's component is filled. The constructor adds both
 * systems and steps one frame, so each test starts from a world that has been updated once. The
 * finish test moves spawned objects, steps a frame, and then reads the domain's flag and the state
 * component on the finish object.
 */
using System.Numerics;
using Game.Domain.Current;
using Game.ECS.Core;
using Game.ECS.Location;
using Korvane.Platform.Cameras;
using Korvane.Platform.Ecs;
using Korvane.Platform.Scene;
using Xunit;

namespace Game.ECS.Tests.Location;

public sealed class LocationMarkerTests : IDisposable
{
    private readonly WorldHost host = WorldHost.Start();
    private readonly LocationInterestPointSearchSystem interestPoints = new();
    private readonly LocationFinishSystem finish = new();

    public LocationMarkerTests()
    {
        host.AddSystems(finish, interestPoints);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The values sit on the limits: going from 10 to 9.9 brings a nearer point up to five ahead,
    /// and going from 25 to 25.01 leaves the last twins just short of it, so nothing is found.
    /// </summary>
    [Theory]
    [InlineData(10f, "Interest_Ahead")]
    [InlineData(9.9f, "Interest_Near")]
    [InlineData(20f, "Interest_FarTwin")]
    [InlineData(25f, "Interest_FarTwin")]
    [InlineData(25.01f, null)]
    public void The_next_interest_point_is_the_nearest_at_least_five_ahead_in_z_the_later_one_winning_a_tie(float z, string? expected)
    {
        // The query's x and y are far off: only z counts.
        var found = interestPoints.TrySearchNextInterestPoint(new Vector3(50, -20, z), out var entity);

        Assert.Equal(expected != null, found);
        // A miss has to set the out entity to Entity.None as well as return false.
        Assert.Equal(expected == null ? Entity.None : host.EntityOf(host.Root(expected)), entity);
    }

    [Fact]
    public void Entering_the_empty_finish_marks_the_location_finished_once_and_again_only_after_it_has_emptied()
    {
        var current = host.Domain.Get<CurrentModel>();
        var finishObject = host.Root("Finish");
        Assert.False(current.LocationFinished);
        var walker = host.Spawn("templates/sample/walker", new Vector3(0, 0, 60));
        var crate = host.Spawn("templates/sample/crate", new Vector3(3, 0, 60));
        host.Step();

        walker.Position = new Vector3(0, 0, 86);
        host.Step();
        Assert.True(current.LocationFinished);
        Assert.True(host.Has<LocationFinishSystem.LocationFinishStateComponent>(finishObject));

        // A second entry while the first is inside runs no command (the flag put back shows it).
        host.Domain.Write(d => d.Current.CurrentLocationFinished.Value = false);
        crate.Position = new Vector3(3, 0, 86);
        host.Step();
        // Two entries prove that the crate's collision was registered, so the flag stays false
        // because of the rule and not because nothing was touched.
        Assert.Equal(2, host.Get<CollisionComponent>(finishObject).entities.Count);
        Assert.False(current.LocationFinished);

        walker.Position = new Vector3(0, 0, 60);
        host.Step();
        // The crate still occupies the finish, so the walker leaving changes nothing.
        Assert.False(current.LocationFinished);
        crate.Position = new Vector3(3, 0, 60);
        host.Step();
        Assert.False(host.Has<LocationFinishSystem.LocationFinishStateComponent>(finishObject));

        crate.Position = new Vector3(3, 0, 86);
        host.Step();
        Assert.True(current.LocationFinished);
    }

    [Fact]
    public void The_player_camera_takes_its_own_virtual_camera()
    {
        var camera = host.Root("PlayerVCam");
        Assert.Same(camera.GetComponent<VirtualCamera>(), host.Get<PlayerCameraComponent>(camera).cam);
    }
}
