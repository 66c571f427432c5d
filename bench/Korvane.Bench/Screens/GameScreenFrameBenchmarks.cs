using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Desktop;
using Game.Desktop.Tests.Support;
using Game.ECS.Core;
using Korvane.Platform.Raylib;
using Korvane.Platform.Raylib.Drawing;
using Korvane.Platform.Raylib.Screens;
using Korvane.Platform.Raylib.Text;
using Korvane.Platform.Raylib.World;
using Korvane.Platform.Rendering;
using Korvane.Platform.Screens;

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
    private string dataFolder = null!;
    private GameSession game = null!;
    private DesktopWindow window = null!;
    private WorldPass pass = null!;
    private FontSet fonts = null!;
    private ScreenRenderer screens = null!;
    private Action<float> tick = null!;
    private Action<Canvas> draw = null!;

    [ParamsSource(nameof(Names))]
    public string Screen { get; set; } = GameScreens.MainMenu;

    public static IEnumerable<string> Names => GameScreens.Names;

    [GlobalSetup]
    public void Setup()
    {
        window = DesktopWindow.Open(new WindowOptions { Title = "Screen frame", Width = 1280, Height = 720, TargetFrameRate = 0 });
        window.SetTargetFrameRate(0);
        dataFolder = Directory.CreateTempSubdirectory("korvane-bench-").FullName;
        game = new GameSession(GameSession.ShippedContent, dataFolder).Start();
        if (!game.TickUntil(() => !game.World.Filter.With<Game.ECS.Hero.HeroComponent>().Build().IsEmpty(), 300))
        {
            throw new InvalidOperationException("No hero in " + game.SceneAddress);
        }

        game.TapThroughTutorials();
        game.TapsPopups = false;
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
        tick = _ => game.Tick();
        draw = Draw;
        GameScreens.Open(game, Screen);

        // Warm: the screen's tiles, texts and glyphs reach their working size.
        for (var i = 0; i < 300; i++)
        {
            Frame();
        }

        Console.WriteLine($"// {Screen}: routes {string.Join(",", game.Routes)}");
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

    /// <summary>The whole window frame: the game's frame, the location drawn, the screens over it, the swap.</summary>
    [Benchmark]
    public void Frame() => window.Run(game.Platform, tick, draw, maxFrames: 1);

    private void Draw(Canvas canvas)
    {
        pass.Draw(game.Scenes);
        if (game.Boot.Engine.Screens.Tree is { } tree && tree.Canvas.Get<CanvasScaler>() is { } scaler)
        {
            screens.Draw(canvas, tree.Canvas, tree.CanvasSize, scaler.Scale(new Vector2(1280, 720)));
        }
    }
}
