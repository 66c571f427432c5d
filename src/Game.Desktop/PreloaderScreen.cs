using Korvane.Platform.Frame;
using Korvane.Platform.Raylib.Drawing;
using Korvane.Platform.Raylib.Text;

namespace Game.Desktop;

/// <summary>
/// The screen shown while the game starts: the title, one loading line in each of the game's
/// languages (which also proves that every script has its glyphs) and a progress bar. The bar
/// creeps forward by itself and catches up quickly with reported progress.
/// </summary>
public sealed class PreloaderScreen : IFrameStep, IDisposable
{
    public const string Title = "Korvane";

    /// <summary>The loading line in each language the game ships, in the order they are shown.</summary>
    public static readonly IReadOnlyList<(string Code, string Text)> LoadingLines =
    [
        ("EN", "Loading the mine…"),
        ("RU", "Загружаем шахту…"),
        ("DE", "Die Mine wird geladen…"),
        ("FR", "Chargement de la mine…"),
        ("JA", "鉱山を読み込んでいます…"),
        ("KO", "광산을 불러오는 중…"),
        ("ES", "Cargando la mina…"),
    ];

    private const float CreepPerSecond = 0.1f;
    private const float CatchUpPerSecond = 5f;

    private static readonly Rgba Background = new(22, 24, 33);
    private static readonly Rgba TitleColour = new(244, 196, 88);
    private static readonly Rgba TextColour = new(226, 230, 240);
    private static readonly Rgba CodeColour = new(130, 140, 165);
    private static readonly Rgba BarBack = new(48, 52, 68);
    private static readonly Rgba BarFill = new(244, 196, 88);

    private readonly FontSet titleFont;
    private readonly FontSet bodyFont;
    private readonly char[] percentText = new char[4];
    private float target;

    private PreloaderScreen(FontSet titleFont, FontSet bodyFont)
    {
        this.titleFont = titleFont;
        this.bodyFont = bodyFont;
    }

    /// <summary>The bar's value, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>Every text this screen draws, for loading the fonts with their characters.</summary>
    public static IEnumerable<string> Texts()
    {
        yield return Title;
        yield return "0123456789%";
        foreach (var (code, text) in LoadingLines)
        {
            yield return code;
            yield return text;
        }
    }

    public static PreloaderScreen Load(IReadOnlyList<string> fontPaths)
    {
        var codepoints = new CodepointSet().AddRange(Texts());
        var title = FontSet.Load(fontPaths, 72, new CodepointSet().Add(Title));
        try
        {
            return new PreloaderScreen(title, FontSet.Load(fontPaths, 30, codepoints));
        }
        catch
        {
            title.Dispose();
            throw;
        }
    }

    /// <summary>Reports real progress (0 to 1); the bar moves towards it.</summary>
    public void ReportProgress(float progress) => target = Math.Clamp(progress, 0f, 1f);

    public void Run(in FrameTime time) => Tick(time.DeltaTime);

    public void Tick(float deltaSeconds)
    {
        var value = Progress + (deltaSeconds * CreepPerSecond);
        if (value < target)
        {
            value = Math.Min(target, value + (deltaSeconds * CatchUpPerSecond));
        }

        Progress = Math.Clamp(value, 0f, 1f);
    }

    public void Draw(Canvas canvas)
    {
        canvas.Clear(Background);
        var centre = canvas.Width / 2f;
        var scale = Math.Clamp(canvas.Height / 720f, 0.5f, 2f);

        canvas.DrawTextCentred(titleFont, Title, centre, 70 * scale, 72 * scale, TitleColour);

        var lineHeight = 44 * scale;
        var top = 190 * scale;
        var textSize = 30 * scale;
        var codeX = centre - (210 * scale);
        var textX = centre - (150 * scale);
        for (var i = 0; i < LoadingLines.Count; i++)
        {
            var (code, text) = LoadingLines[i];
            var y = top + (i * lineHeight);
            canvas.DrawText(bodyFont, code, codeX, y, textSize, CodeColour);
            canvas.DrawText(bodyFont, text, textX, y, textSize, TextColour);
        }

        var barWidth = Math.Min(canvas.Width * 0.6f, 760 * scale);
        var barHeight = 20 * scale;
        var barX = centre - (barWidth / 2);
        var barY = canvas.Height - (110 * scale);
        canvas.FillRoundedRect(barX, barY, barWidth, barHeight, 1f, BarBack);
        if (Progress > 0)
        {
            canvas.FillRoundedRect(barX, barY, Math.Max(barHeight, barWidth * Progress), barHeight, 1f, BarFill);
        }

        var percent = (int)(Progress * 100);
        percent.TryFormat(percentText, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        percentText[written] = '%';
        canvas.DrawTextCentred(bodyFont, percentText.AsSpan(0, written + 1), centre, barY + barHeight + (14 * scale), 24 * scale, CodeColour);
    }

    public void Dispose()
    {
        titleFont.Dispose();
        bodyFont.Dispose();
    }
}
