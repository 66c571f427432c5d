using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Desktop;
using Game.Desktop.Tests.Support;
using Game.Domain.Minerals;
using Game.ECS.Core;
using Korvane.Platform.Input;
using Korvane.Platform.Raylib;
using Korvane.Platform.Raylib.Drawing;
using Korvane.Platform.Raylib.Screens;
using Korvane.Platform.Raylib.Text;
using Korvane.Platform.Raylib.World;
using Korvane.Platform.Rendering;
using Korvane.Platform.Screens;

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

    private string dataFolder = null!;
    private GameSession game = null!;
    private DesktopWindow window = null!;
    private WorldPass pass = null!;
    private FontSet fonts = null!;
    private ScreenRenderer screens = null!;
    private InputAxes axes = null!;
    private AliveMineralModel? deposit;
    private Action<float> tick = null!;
    private Action<Canvas> draw = null!;
    private int frame;

    [Params("walking", "mining")]
    public string Activity { get; set; } = "walking";

    [GlobalSetup]
    public void Setup()
    {
        window = DesktopWindow.Open(new WindowOptions { Title = "Location frame", Width = 1280, Height = 720, TargetFrameRate = 0 });
        window.SetTargetFrameRate(0);
        dataFolder = Directory.CreateTempSubdirectory("korvane-bench-").FullName;
        game = new GameSession(GameSession.ShippedContent, dataFolder).Start();
        if (!game.TickUntil(() => !game.World.Filter.With<Game.ECS.Hero.HeroComponent>().Build().IsEmpty(), 300))
        {
            throw new InvalidOperationException("No hero in " + game.SceneAddress);
        }

        game.TapThroughTutorials();
        axes = game.Get<InputAxes>();
        var content = GameSession.ShippedContent;
        pass = new WorldPass(new RenderAssets(game.Assets), new CurvedWorldBend());
        if (game.Scenes.ActiveScene.Document is { } document)
        {
            pass.Lighting = SceneLighting.FromEnvironment(document.Environment, document.Address);
        }

        fonts = FontSet.Load(
            [.. DesktopHost.FontFiles.Select(f => Path.Combine(content, f))],
            48,
            new CodepointSet().Add("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 .,:;!?+-/x%()").AddRange(DesktopHost.LocalizedTexts(content)));
        screens = new ScreenRenderer(fonts, sprite => File.Exists(Path.Combine(content, "sprites", sprite + ".png")) ? Path.Combine(content, "sprites", sprite + ".png") : null);
        tick = _ => Step();
        draw = Draw;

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
        Console.WriteLine($"// {game.SceneAddress}: {pass.DrawList.Items.Count} objects drawn, {pass.Triangles} triangles; hits so far {deposit?.Hits}");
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
    public void Cleanup()
    {
        screens.Dispose();
        fonts.Dispose();
        pass.Dispose();
        game.Dispose();
        window.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    /// <summary>The whole window frame: the game's frame, the location drawn, the main menu over it, the swap.</summary>
    [Benchmark]
    public void Frame() => window.Run(game.Platform, tick, draw, maxFrames: 1);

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

    private void Draw(Canvas canvas)
    {
        pass.Draw(game.Scenes);
        if (game.Boot.Engine.Screens.Tree is { } tree && tree.Canvas.Get<CanvasScaler>() is { } scaler)
        {
            screens.Draw(canvas, tree.Canvas, tree.CanvasSize, scaler.Scale(new Vector2(1280, 720)));
        }
    }
}
