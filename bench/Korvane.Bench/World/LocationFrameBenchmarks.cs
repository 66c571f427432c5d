using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Desktop.Tests.Support;
using Game.Domain.Minerals;
using Korvane.Platform.Input;

namespace Korvane.Bench.World;

/// <summary>
/// One window frame of the whole game in the first location of the default content, as a player
/// sees it: the game's frame (input, flows, the location's world, the screens) then the location
/// drawn and the main menu over it, at 1280x720. "walking" paces the hero to and fro through the
/// movement axes; "mining" keeps it at a deposit given a million health points first, so that its
/// hits go on for the whole run, each one with its attack flow. Needs a display: run under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" dotnet run -c Release --project bench/Korvane.Bench -- --filter '*LocationFrame*'</c>.
/// </summary>
[MemoryDiagnoser]
public class LocationFrameBenchmarks
{
    private const int PaceFrames = 40;

    private WindowedGame windowed = null!;
    private GameSession game = null!;
    private InputAxes axes = null!;
    private AliveMineralModel? deposit;
    private Action<float> tick = null!;
    private int frame;

    [Params("walking", "mining")]
    public string Activity { get; set; } = "walking";

    [GlobalSetup]
    public void Setup()
    {
        windowed = new WindowedGame("Location frame");
        game = windowed.Game;
        axes = game.Get<InputAxes>();
        tick = _ => Step();

        if (Activity == "mining")
        {
            var player = new Player(game);
            var (model, position) = player.Deposits.OrderBy(d => Vector3.Distance(d.Position, player.Position)).First();
            deposit = model;
            TopUp();
            if (!player.WalkTo(position, 1.2f) || !game.TickUntil(() => model.Hits >= 2, 900))
            {
                throw new InvalidOperationException("The hero did not mine the deposit at " + position);
            }

            game.TapThroughTutorials();
        }

        // Warm: effect pools, tiles and views reach their working size before anything is measured.
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }

        game.TapsPopups = false;
        Console.WriteLine($"// {game.SceneAddress}: {windowed.Pass.DrawList.Items.Count} objects drawn, {windowed.Pass.Triangles} triangles; hits so far {deposit?.Hits}");
    }

    private void TopUp()
    {
        if (deposit is null)
        {
            return;
        }

        using (game.App.UserDataService!.Root.BeginTransactionScope("bench"))
        {
            deposit.Data.Health.Value = 1_000_000;
            deposit.Data.Destroyed.Value = false;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => windowed.Dispose();

    /// <summary>The whole window frame: the game's frame, the location drawn, the main menu over it, the swap.</summary>
    [Benchmark]
    public void Frame() => windowed.Frame(tick);

    /// <summary>The game's frame alone (input, flows, world, screens laid out), without drawing.</summary>
    [Benchmark]
    public void GameFrame() => Step();

    private void Step()
    {
        if (deposit is null)
        {
            axes.Scripted = (frame++ / PaceFrames) % 2 == 0 ? new Vector2(0.3f, 1f) : new Vector2(-0.3f, -1f);
        }

        game.Tick();
    }
}
