using Game.Desktop.Tests.Support;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>
/// The main menu and each screen over it, once opened and settled, allocate nothing per frame: the
/// game's whole frame (flows, world, the screens' bindings and layout) over 300 frames. One game
/// serves every screen; each is closed again before the next opens. Now and then the game has news
/// that is not the steady state (a minute of the clock turns a timer's text and the play time, the
/// energy refills a point): a run that allocated is measured again, up to three runs, and only a
/// screen that allocates in every run fails.
/// </summary>
[Collection(GameSessionCollection.Name)]
public sealed class ScreenFrameAllocationTests : IClassFixture<ScreenFrameAllocationTests.Session>, IDisposable
{
    private const int Frames = 300;

    private readonly Session session;
    private readonly IDisposable sessionScope;

    public ScreenFrameAllocationTests(Session session)
    {
        this.session = session;

        // The one game of every case keeps its hub and world in the scope its session opened.
        sessionScope = session.Scope.Resume();
    }

    public static TheoryData<string> Screens => [.. GameScreens.Names];

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_settled_screen_allocates_nothing_per_frame(string screen)
    {
        var game = session.Play.Game;
        var root = game.Boot.RootNavigatorKey.CurrentState!;
        GameScreens.Open(game, screen);
        try
        {
            // Settle: tiles, texts and pools of what just opened reach their working size.
            game.Tick(120);
            var perFrame = new long[Frames];
            var bytes = Measure(game, perFrame);
            for (var run = 1; run < 3 && bytes > 0; run++)
            {
                bytes = Measure(game, perFrame);
            }

            var allocating = perFrame.Select((b, i) => (b, i)).Where(p => p.b > 0).Take(10).Select(p => $"frame {p.i}: {p.b} B");
            Assert.True(bytes == 0, $"{screen} ({string.Join(",", game.Routes)}): {bytes} bytes over {Frames} frames; {string.Join(", ", allocating)}");
        }
        finally
        {
            while (root.Count > 1)
            {
                root.Pop();
                game.Tick(60);
            }
        }
    }

    public void Dispose() => sessionScope.Dispose();

    /// <summary>Steps one frame per entry of <paramref name="perFrame"/>, each entry the bytes that frame allocated.</summary>
    private static long Measure(GameSession game, long[] perFrame)
    {
        var total = 0L;
        for (var i = 0; i < perFrame.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Tick();
            perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            total += perFrame[i];
        }

        return total;
    }

    public sealed class Session : IDisposable
    {
        public Session()
        {
            Play = new LocationPlay(nameof(ScreenFrameAllocationTests));
            Play.CloseTutorials();
            Play.Game.TapsPopups = false;
            Scope = Korvane.Platform.Scoping.ProcessScope.Current!;
        }

        public LocationPlay Play { get; }

        /// <summary>The scope the game's session keeps its hub and world in.</summary>
        public Korvane.Platform.Scoping.ProcessScope Scope { get; }

        public void Dispose() => Play.Dispose();
    }
}
