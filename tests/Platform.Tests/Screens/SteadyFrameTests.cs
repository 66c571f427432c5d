/*
 * Checks that an idle screen costs no managed memory per frame. A tree with a navigator, a
 * scrolling grid and fifty counting cells is mounted once, then stepped with nothing changed while
 * AllocatedPerRound measures the calling thread.
 */
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Xunit;

namespace Platform.Tests.Screens;

public class SteadyFrameTests
{
    /// <summary>The least a frame allocates over a few rounds: runtime noise comes and goes, the frame's own cost shows every round.</summary>
    private static long AllocatedPerRound(Action step)
    {
        // The warm-up lets first-call costs, such as compiling methods and growing buffers, fall
        // outside the measurement.
        for (var i = 0; i < 100; i++)
        {
            step();
        }

        var least = long.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            // The counter covers the current thread only, so the step has to do its work
            // synchronously on this thread to be measured.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 200; i++)
            {
                step();
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }

    [Fact]
    public void A_frame_with_nothing_changed_allocates_nothing()
    {
        using var host = ScreenTreeTests.Host();
        var counters = Enumerable.Range(0, 50).Select(_ => new Atom<int>(0)).ToArray();
        var key = new GlobalKey<NavigatorState>("root");
        host.Mount(new Navigator(key, "main", _ => new PageRoute(new RouteSettings("main"), () => new GridFlow
        {
            Scrolling = true,
            MaxCrossAxisExtent = 750f,
            MaxItemsPerLine = 3,
            Children = counters.Select((c, i) => (Widget)new Column { Children = new Widget[] { new Cell("c" + i, c), new Container { Width = 10f, Height = 10f } } }).ToArray(),
        })));

        // The delegate is created once, before measuring starts, so it does not add to the result.
        Assert.Equal(0, AllocatedPerRound(() => host.Frame()));
    }
}
