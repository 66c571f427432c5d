using System.Numerics;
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

namespace Korvane.Bench.World;

/// <summary>
/// The whole game in a 1280x720 window on a fresh save of the shipped content, as the window
/// benchmarks measure it: started, its hero in the first location, its tutorials tapped through, and
/// drawn as the desktop draws it (the location, then the screens over it).
/// </summary>
public sealed class WindowedGame : IDisposable
{
    private readonly string dataFolder;
    private readonly WorldPass pass;
    private readonly FontSet fonts;
    private readonly ScreenRenderer screens;
    private readonly Action<Canvas> draw;

    public WindowedGame(string title)
    {
        Window = DesktopWindow.Open(new WindowOptions { Title = title, Width = 1280, Height = 720, TargetFrameRate = 0 });
        Window.SetTargetFrameRate(0);
        dataFolder = Directory.CreateTempSubdirectory("korvane-bench-").FullName;
        Game = new GameSession(GameSession.ShippedContent, dataFolder).Start();
        if (!Game.TickUntil(() => !Game.World.Filter.With<Game.ECS.Hero.HeroComponent>().Build().IsEmpty(), 300))
        {
            throw new InvalidOperationException("No hero in " + Game.SceneAddress);
        }

        Game.TapThroughTutorials();
        var content = GameSession.ShippedContent;
        pass = new WorldPass(new RenderAssets(Game.Assets), new CurvedWorldBend());
        if (Game.Scenes.ActiveScene.Document is { } document)
        {
            pass.Lighting = SceneLighting.FromEnvironment(document.Environment, document.Address);
        }

        fonts = FontSet.Load(
            [.. DesktopHost.FontFiles.Select(f => Path.Combine(content, f))],
            48,
            new CodepointSet().Add("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 .,:;!?+-/x%()").AddRange(DesktopHost.LocalizedTexts(content)));
        screens = new ScreenRenderer(fonts, sprite => File.Exists(Path.Combine(content, "sprites", sprite + ".png")) ? Path.Combine(content, "sprites", sprite + ".png") : null);
        draw = Draw;
    }

    public DesktopWindow Window { get; }

    public GameSession Game { get; }

    public WorldPass Pass => pass;

    /// <summary>One window frame: <paramref name="tick"/> as the game's frame, then the location and the screens drawn, then the swap.</summary>
    public void Frame(Action<float> tick) => Window.Run(Game.Platform, tick, draw, maxFrames: 1);

    public void Dispose()
    {
        screens.Dispose();
        fonts.Dispose();
        pass.Dispose();
        Game.Dispose();
        Window.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    private void Draw(Canvas canvas)
    {
        pass.Draw(Game.Scenes);
        if (Game.Boot.Engine.Screens.Tree is { } tree && tree.Canvas.Get<CanvasScaler>() is { } scaler)
        {
            screens.Draw(canvas, tree.Canvas, tree.CanvasSize, scaler.Scale(new Vector2(1280, 720)));
        }
    }
}
