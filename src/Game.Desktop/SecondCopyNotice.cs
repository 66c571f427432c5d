using Korvane.Platform.Application;
using Korvane.Platform.Input;
using Korvane.Platform.Logging;
using Korvane.Platform.Raylib;
using Korvane.Platform.Raylib.Drawing;
using Korvane.Platform.Raylib.Text;

namespace Game.Desktop;

/// <summary>
/// What a copy of the game that finds its data folder taken does: one sentence on standard error,
/// and, where there is a display, a short screen that says the same for a few seconds or until a
/// key or click; then it ends. It opens nothing in the data folder, so the running copy's save,
/// log and preferences stay as they are. The texts are drawn before any localization table is
/// read, so each language's line is here, as the preloader's are.
/// </summary>
public static class SecondCopyNotice
{
    /// <summary>How long the screen stays up when nobody presses anything.</summary>
    public const float Seconds = 6f;

    public static readonly IReadOnlyList<(string Code, string Text)> Lines =
    [
        ("EN", "The game is already running in another window."),
        ("RU", "Игра уже запущена в другом окне."),
        ("DE", "Das Spiel läuft bereits in einem anderen Fenster."),
        ("FR", "Le jeu est déjà ouvert dans une autre fenêtre."),
        ("JA", "ゲームはすでに別のウィンドウで起動しています。"),
        ("KO", "게임이 이미 다른 창에서 실행 중입니다."),
        ("ES", "El juego ya está abierto en otra ventana."),
    ];

    public const string CloseHint = "Press any key to close";

    private static readonly Rgba Background = new(22, 24, 33);
    private static readonly Rgba TitleColour = new(244, 196, 88);
    private static readonly Rgba TextColour = new(226, 230, 240);
    private static readonly Rgba CodeColour = new(130, 140, 165);
    private static readonly Rgba BarBack = new(48, 52, 68);
    private static readonly Rgba BarFill = new(244, 196, 88);

    /// <summary>The sentence for standard error and the log of whoever runs the second copy.</summary>
    public static string Message(string dataFolder) =>
        $"{DesktopHost.ProductName} is already running on the data folder '{dataFolder}', so this copy closes without touching the save; switch to the open window instead.";

    /// <summary>Says so, shows the screen when a window can open, and gives the exit code.</summary>
    public static int Run(CommandLine options, string dataFolder, QuitSignals signals)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(signals);
        Log.Error(Message(dataFolder));
        if (!DisplayCheck.HasDisplay())
        {
            return DesktopHost.ExitAlreadyRunning;
        }

        var platform = new AppPlatform(new AppInfo { ProductName = DesktopHost.ProductName }, new InputState());
        signals.Route(platform);
        using var window = DesktopWindow.Open(new WindowOptions { Title = DesktopHost.ProductName, Width = 960, Height = 540 });
        var fonts = DesktopHost.FontFiles.Select(f => Path.Combine(DesktopHost.ContentFolder, f)).ToArray();
        var codepoints = new CodepointSet().AddRange(Lines.Select(l => l.Code + l.Text)).Add(DesktopHost.ProductName + CloseHint + dataFolder);
        using var body = FontSet.Load(fonts, 28, codepoints);
        using var title = FontSet.Load(fonts, 64, new CodepointSet().Add(DesktopHost.ProductName));
        var shown = 0f;
        var keys = Enum.GetValues<InputKey>();
        var widest = Lines.Max(l => body.Measure(l.Text, 1f).X);
        window.Run(
            platform,
            dt =>
            {
                shown += dt;
                if (shown >= Seconds || platform.Input.TouchCount > 0 || AnyPressed(platform.Input, keys))
                {
                    platform.Quit();
                }
            },
            canvas => Draw(canvas, title, body, dataFolder, widest, Math.Clamp(1f - (shown / Seconds), 0f, 1f)),
            options.Frames,
            options.ScreenshotPath);
        return DesktopHost.ExitAlreadyRunning;
    }

    // A deep folder is drawn smaller, down to half size, rather than run off both edges.
    private static float FolderFit(FontSet body, string dataFolder, float room)
    {
        var width = body.Measure(dataFolder, 1f).X;
        return width <= room ? 1f : Math.Max(0.5f, room / width);
    }

    private static bool AnyPressed(InputState input, InputKey[] keys)
    {
        foreach (var key in keys)
        {
            if (key != InputKey.None && input.WasPressed(key))
            {
                return true;
            }
        }

        return false;
    }

    /// <param name="widest">The widest line's width at text size 1, which the lines are centred by.</param>
    private static void Draw(Canvas canvas, FontSet title, FontSet body, string dataFolder, float widest, float left)
    {
        var scale = Math.Clamp(canvas.Height / 540f, 0.5f, 2f);
        var centre = canvas.Width / 2f;
        canvas.Clear(Background);
        canvas.DrawTextCentred(title, DesktopHost.ProductName, centre, 36 * scale, 64 * scale, TitleColour);
        var size = 24 * scale;
        var lineHeight = 36 * scale;
        var width = widest * size;
        var codeX = centre - (width / 2) - (30 * scale);
        var textX = codeX + (50 * scale);
        var y = 130 * scale;
        foreach (var (code, text) in Lines)
        {
            canvas.DrawText(body, code, codeX, y, size, CodeColour);
            canvas.DrawText(body, text, textX, y, size, TextColour);
            y += lineHeight;
        }

        canvas.DrawTextCentred(body, dataFolder, centre, y + (14 * scale), 18 * scale * FolderFit(body, dataFolder, canvas.Width * 0.9f / (18 * scale)), CodeColour);

        // The bar runs down as the screen's time runs out, so the player sees that it closes by itself.
        var barWidth = Math.Min(canvas.Width * 0.6f, 560 * scale);
        var barY = canvas.Height - (70 * scale);
        canvas.FillRoundedRect(centre - (barWidth / 2), barY, barWidth, 10 * scale, 1f, BarBack);
        canvas.FillRoundedRect(centre - (barWidth / 2), barY, Math.Max(10 * scale, barWidth * left), 10 * scale, 1f, BarFill);
        canvas.DrawTextCentred(body, CloseHint, centre, barY + (20 * scale), 20 * scale, CodeColour);
    }
}
