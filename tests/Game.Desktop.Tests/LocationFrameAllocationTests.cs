using System.Numerics;
using Game.Desktop.Tests.Support;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// A whole frame of the game in its first location (world, screens, flows and the per-frame
/// components) allocates nothing in steady state while the hero walks and while it mines. A hit
/// itself is an event, not the steady state: its command runs in a transaction of its own, its flow
/// awaits, its deposit shakes; the frames around it are left out of the count.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class LocationFrameAllocationTests : IDisposable
{
    private readonly LocationPlay play = new(nameof(LocationFrameAllocationTests));

    public LocationFrameAllocationTests()
    {
        // The session's own hands look for popups over the whole screen tree; what is measured is the game.
        play.CloseTutorials();
        play.Game.TapsPopups = false;
    }

    public void Dispose() => play.Dispose();

    /// <summary>Walks forward and back over the same stretch, <paramref name="rounds"/> times.</summary>
    private void Pace(int rounds)
    {
        for (var r = 0; r < rounds; r++)
        {
            play.Axes.Scripted = new Vector2(0.3f, 1f);
            play.Game.Tick(40);
            play.Axes.Scripted = new Vector2(-0.3f, -1f);
            play.Game.Tick(40);
        }

        play.Axes.Scripted = null;
    }

    [Fact]
    public void Walking_to_and_fro_allocates_nothing_per_frame()
    {
        Pace(4);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Pace(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Mining_between_hits_allocates_nothing_per_frame()
    {
        // A deposit that takes many hits: its frames between the hits are what mining costs.
        var player = new Player(play.Game);
        var deposit = play.Deposits.OrderByDescending(d => d.Model.Health).ThenBy(d => Vector3.Distance(d.Position, play.Destination)).First();
        Assert.True(player.WalkTo(deposit.Position, 1.2f), "the hero did not reach the deposit at " + deposit.Position);
        Assert.True(play.Game.TickUntil(() => deposit.Model.Hits >= 1, 600), "the hero did not start mining");
        play.CloseTutorials();
        Assert.True(play.Game.TickUntil(() => deposit.Model.Hits >= 5, 900), "the hero did not go on mining");

        // The frame of a hit's request, the frames its flow runs in and the frame its events are read in.
        const int AfterHit = 2;
        var frames = 0;
        var allocated = 0L;
        var lastHits = deposit.Model.Hits;
        var sinceHit = 0;
        var allocating = new List<string>();
        while (!deposit.Model.Destroyed && frames < 600)
        {
            var app = play.Game.App;
            var flowBefore = !app.IsFlowExecutionAllowed();
            var start = GC.GetAllocatedBytesForCurrentThread();
            play.Game.Tick();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            sinceHit = deposit.Model.Hits != lastHits || deposit.Model.InAttackPending ? 0 : sinceHit + 1;
            lastHits = deposit.Model.Hits;
            if (!flowBefore && app.IsFlowExecutionAllowed() && sinceHit > AfterHit)
            {
                if (bytes > 0)
                {
                    allocating.Add(sinceHit + " frames after a hit: " + bytes + " bytes");
                }

                allocated += bytes;
                frames++;
            }
        }

        Assert.True(frames > 30, $"only {frames} frames of mining between hits, {deposit.Model.Hits} hits");
        Assert.True(allocated == 0, string.Join(", ", allocating));
    }
}
