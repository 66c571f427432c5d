using System.Numerics;
using Xunit;

namespace Game.Desktop.Tests.Play;

/// <summary>
/// A whole frame of the game in its first location (world, screens, flows and the per-frame
/// components) allocates nothing in steady state while the hero walks.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class LocationFrameAllocationTests : IDisposable
{
    private readonly LocationPlay play = new(nameof(LocationFrameAllocationTests));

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
}
