using BenchmarkDotNet.Attributes;
using Game.Desktop.Tests.Support;
using Korvane.Bench.World;

namespace Korvane.Bench.Screens;

/// <summary>
/// One window frame of the whole game with the main menu, or one of the game's screens opened over
/// it as its flow opens it, at 1280x720: the game's frame (input, flows, the location's world, the
/// screens laid out), the location drawn and the screens over it. The hero stands; the screen is
/// settled (its transition over, its tiles made) before anything is measured, so the allocation
/// column is the steady state's. Needs a display: run under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" dotnet run -c Release --project bench/Korvane.Bench -- --filter '*GameScreenFrame*'</c>.
/// </summary>
[MemoryDiagnoser]
public class GameScreenFrameBenchmarks
{
    private WindowedGame windowed = null!;
    private GameSession game = null!;
    private Action<float> tick = null!;

    [ParamsSource(nameof(Names))]
    public string Screen { get; set; } = GameScreens.MainMenu;

    public static IEnumerable<string> Names => GameScreens.Names;

    [GlobalSetup]
    public void Setup()
    {
        windowed = new WindowedGame("Screen frame");
        game = windowed.Game;
        game.TapsPopups = false;
        tick = _ => game.Tick();
        GameScreens.Open(game, Screen);

        // Warm: the screen's tiles, texts and glyphs reach their working size.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        Console.WriteLine($"// {Screen}: routes {string.Join(",", game.Routes)}");
    }

    [GlobalCleanup]
    public void Cleanup() => windowed.Dispose();

    /// <summary>The whole window frame: the game's frame, the location drawn, the screens over it, the swap.</summary>
    [Benchmark]
    public void Frame() => windowed.Frame(tick);
}
