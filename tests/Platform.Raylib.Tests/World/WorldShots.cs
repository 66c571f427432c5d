using System.Numerics;
using Korvane.Platform.Application;
using Korvane.Platform.Cameras;
using Korvane.Platform.Input;
using Korvane.Platform.Raylib.World;
using Korvane.Platform.Scene;
using StbImageSharp;

namespace Platform.Raylib.Tests.World;

/// <summary>What the world-pass tests share: a shot of a pass drawn into the shared window, and its pixels where the camera projects a point.</summary>
internal static class WorldShots
{
    /// <summary>Draws <paramref name="pass"/> over <paramref name="scenes"/> for two frames and reads the last one back, kept under the test's own folder.</summary>
    public static ImageResult Shoot(SharedWindow shared, SceneManager scenes, WorldPass pass, string owner, string name)
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvane-tests", $"{owner}-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, name + ".png");
        shared.Window.Run(new AppPlatform(new AppInfo(), new InputState()), _ => { }, _ => pass.Draw(scenes), maxFrames: 2, lastFrameScreenshot: shot);
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    /// <summary>The pixel where <paramref name="camera"/> projects <paramref name="world"/> (screen y runs up, image rows down).</summary>
    public static (int R, int G, int B) Pixel(ImageResult image, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return At(image, (int)screen.X, image.Height - 1 - (int)screen.Y);
    }

    public static (int R, int G, int B) At(ImageResult image, int x, int y)
    {
        var i = ((y * image.Width) + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
