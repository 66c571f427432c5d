using Korvane.Boot;
using Korvane.Platform.Raylib.Drawing;
using Korvane.Platform.Raylib.Text;

namespace Game.Desktop;

/// <summary>
/// Draws what the boot shows: while the preloader exists, the title, one loading line in each of the
/// game's languages (which also proves that every script has its glyphs) and the preloader's progress
/// bar at its opacity; once the boot is through, the root view panel with the screen on top of the
/// root navigator; over both, a native dialog that is open.
/// </summary>
public sealed class PreloaderScreen : IDisposable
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

    public const string ReadyText = "Ready";
    public const string FailedText = "The game could not start";

    private static readonly Rgba Background = new(22, 24, 33);
    private static readonly Rgba TitleColour = new(244, 196, 88);
    private static readonly Rgba TextColour = new(226, 230, 240);
    private static readonly Rgba CodeColour = new(130, 140, 165);
    private static readonly Rgba BarBack = new(48, 52, 68);
    private static readonly Rgba BarFill = new(244, 196, 88);
    private static readonly Rgba FailedColour = new(236, 112, 99);

    private readonly FontSet titleFont;
    private readonly FontSet bodyFont;
    private readonly char[] percentText = new char[4];
    private (int Id, float Width, float Size, List<string> Lines, string Submit, string? Cancel)? wrapped;
    private (Exception? Failure, float Width, List<string> Lines)? failureLines;

    private PreloaderScreen(FontSet titleFont, FontSet bodyFont)
    {
        this.titleFont = titleFont;
        this.bodyFont = bodyFont;
    }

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

        yield return ReadyText;
        yield return FailedText;
        yield return "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 .,:;!?'\"()-_/<>";
        yield return BootLoader.UnhandledErrorFallback;
        yield return BootLoader.UnhandledErrorQuitFallback;
    }

    /// <summary>
    /// Loads the fonts with the glyphs of this screen's own texts and of <paramref name="moreTexts"/>
    /// (the localized texts, which a dialog may show in any of the game's languages).
    /// </summary>
    public static PreloaderScreen Load(IReadOnlyList<string> fontPaths, IEnumerable<string>? moreTexts = null)
    {
        using var prepared = Prepare(fontPaths, moreTexts);
        return prepared.Upload();
    }

    /// <summary>Rasterises the screen's fonts without a window, on any thread (see <see cref="Load"/>).</summary>
    public static PreparedFonts Prepare(IReadOnlyList<string> fontPaths, IEnumerable<string>? moreTexts = null)
    {
        var codepoints = new CodepointSet().AddRange(Texts());
        if (moreTexts is not null)
        {
            codepoints.AddRange(moreTexts);
        }

        var title = PreparedFontSet.Prepare(fontPaths, 72, new CodepointSet().Add(Title));
        try
        {
            return new PreparedFonts(title, PreparedFontSet.Prepare(fontPaths, 30, codepoints));
        }
        catch
        {
            title.Dispose();
            throw;
        }
    }

    /// <summary>The screen's two fonts, rasterised and waiting for the window.</summary>
    public sealed class PreparedFonts(PreparedFontSet title, PreparedFontSet body) : IDisposable
    {
        /// <summary>Puts the fonts on the graphics card and gives the screen; needs the open window, on its thread.</summary>
        public PreloaderScreen Upload()
        {
            var titleFont = title.Upload();
            try
            {
                return new PreloaderScreen(titleFont, body.Upload());
            }
            catch
            {
                titleFont.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            title.Dispose();
            body.Dispose();
        }
    }

    /// <summary>
    /// Draws the frame: the root view panel with the screens over it (<paramref name="screens"/>),
    /// the preloader over both while it lives (it hides them until it fades out, so the fade reveals
    /// the game rather than an empty window), and an open dialog on top.
    /// </summary>
    public void Draw(Canvas canvas, BootLoader boot, DesktopDialogs dialogs, Action<Canvas>? screens = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(boot);
        ArgumentNullException.ThrowIfNull(dialogs);
        canvas.Clear(Background);
        var preloader = boot.PreloaderUi;
        if (ShowsGame(boot))
        {
            // The panel stands in for the game only until the game's first screen is on the root navigator.
            if (boot.RootNavigatorKey.CurrentState?.TopmostRoute is null)
            {
                DrawRootPanel(canvas);
            }

            screens?.Invoke(canvas);
        }

        if (preloader is not null)
        {
            canvas.Opacity = preloader.canvasGroup.Alpha;

            // Opaque, it stands on the cleared window alone; only a fading preloader covers the game with its backdrop.
            if (canvas.Opacity < 1f)
            {
                canvas.FillRect(0, 0, canvas.Width, canvas.Height, Background);
            }

            DrawPreloader(canvas, preloader.progressSlider.NormalizedValue, boot.IsFailed);
            if (boot.IsFailed)
            {
                DrawFailure(canvas, boot);
            }
        }

        canvas.Opacity = 1f;
        if (dialogs.Open is { } dialog)
        {
            DrawDialog(canvas, dialogs, dialog);
        }
    }

    /// <summary>Whether a frame shows the game's screens: once the preloader starts to fade, or is gone.</summary>
    public static bool ShowsGame(BootLoader boot)
    {
        ArgumentNullException.ThrowIfNull(boot);
        return boot.PreloaderUi is not { } preloader || preloader.canvasGroup.Alpha < 1f;
    }

    // The layout is drawn for a window 720 pixels high and follows the window's height within limits.
    private static float Scale(Canvas canvas) => Math.Clamp(canvas.Height / 720f, 0.5f, 2f);

    private void DrawRootPanel(Canvas canvas)
    {
        var centre = canvas.Width / 2f;
        var scale = Scale(canvas);
        canvas.DrawTextCentred(titleFont, Title, centre, 70 * scale, 72 * scale, TitleColour);
        canvas.FillRoundedRect(centre - (200 * scale), 170 * scale, 400 * scale, 8 * scale, 1f, BarFill);
        canvas.DrawTextCentred(bodyFont, ReadyText, centre, 240 * scale, 30 * scale, TextColour);
    }

    private void DrawDialog(Canvas canvas, DesktopDialogs dialogs, Korvane.Platform.Sdk.ShownNativeDialog dialog)
    {
        var scale = Scale(canvas);
        canvas.FillRect(0, 0, canvas.Width, canvas.Height, new Rgba(0, 0, 0, 170));
        var width = Math.Min(canvas.Width * 0.8f, 900 * scale);
        var textSize = 22 * scale;
        var lineHeight = textSize * 1.3f;
        var (lines, submitLabel, cancelLabel) = DialogText(dialog, width - (60 * scale), textSize);
        var height = Math.Min(canvas.Height - (20 * scale), Math.Max(260 * scale, (170 * scale) + (lines.Count * lineHeight)));
        var x = (canvas.Width - width) / 2;
        var y = (canvas.Height - height) / 2;
        canvas.FillRoundedRect(x, y, width, height, 0.1f, BarBack);
        var centre = canvas.Width / 2f;
        canvas.DrawTextCentred(bodyFont, dialog.Title, centre, y + (24 * scale), 30 * scale, TitleColour);
        var lineY = y + (80 * scale);
        foreach (var line in lines)
        {
            canvas.DrawText(bodyFont, line, x + (30 * scale), lineY, textSize, TextColour);
            lineY += lineHeight;
        }

        // One button per answer along the bottom edge; the dialog matches clicks against these areas.
        var buttonWidth = 260 * scale;
        var buttonHeight = 50 * scale;
        var buttonY = y + height - (70 * scale);
        var gap = 30 * scale;
        if (cancelLabel is null)
        {
            var submit = new DialogButton(centre - (buttonWidth / 2), buttonY, buttonWidth, buttonHeight, Submits: true);
            DrawButton(canvas, submit, submitLabel, scale);
            dialogs.PlaceButtons(dialog.Id, submit);
        }
        else
        {
            var submit = new DialogButton(centre - buttonWidth - (gap / 2), buttonY, buttonWidth, buttonHeight, Submits: true);
            var cancel = new DialogButton(centre + (gap / 2), buttonY, buttonWidth, buttonHeight, Submits: false);
            DrawButton(canvas, submit, submitLabel, scale);
            DrawButton(canvas, cancel, cancelLabel, scale);
            dialogs.PlaceButtons(dialog.Id, submit, cancel);
        }
    }

    private void DrawButton(Canvas canvas, DialogButton button, string label, float scale)
    {
        canvas.FillRoundedRect(button.X, button.Y, button.Width, button.Height, 0.3f, button.Submits ? BarFill : CodeColour);
        canvas.DrawTextCentred(bodyFont, label, button.X + (button.Width / 2), button.Y + (12 * scale), 24 * scale, Background);
    }

    // The open dialog's lines and button labels, kept while the dialog and the width stay the same.
    private (List<string> Lines, string Submit, string? Cancel) DialogText(Korvane.Platform.Sdk.ShownNativeDialog dialog, float width, float size)
    {
        if (wrapped is not { } cached || cached.Id != dialog.Id || cached.Width != width || cached.Size != size)
        {
            var submit = (DesktopDialogs.HasCancel(dialog) ? dialog.Decide : dialog.Close) + " (Enter)";
            var cancel = DesktopDialogs.HasCancel(dialog) ? dialog.Cancel + " (Esc)" : null;
            cached = (dialog.Id, width, size, WrapLines(dialog.Message, width, text => bodyFont.Measure(text, size).X), submit, cancel);
            wrapped = cached;
        }

        return (cached.Lines, cached.Submit, cached.Cancel);
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/>: at its own
    /// line breaks (an empty line stays, as the gap between paragraphs), at spaces where it has them,
    /// and between characters inside a word that is wider than a line on its own (Japanese and Korean
    /// sentences run on without spaces).
    /// </summary>
    public static List<string> WrapLines(string text, float width, Func<string, float> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        var lines = new List<string>();
        if (text.Length == 0)
        {
            return lines;
        }

        foreach (var paragraph in text.Split('\n'))
        {
            var before = lines.Count;
            WrapParagraph(paragraph.TrimEnd('\r'), width, measure, lines);
            if (lines.Count == before)
            {
                lines.Add(string.Empty);
            }
        }

        return lines;
    }

    private static void WrapParagraph(string text, float width, Func<string, float> measure, List<string> lines)
    {
        var line = string.Empty;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var joined = line.Length == 0 ? word : line + " " + word;
            if (measure(joined) <= width)
            {
                line = joined;
                continue;
            }

            if (line.Length > 0)
            {
                lines.Add(line);
            }

            line = string.Empty;
            var elements = System.Globalization.StringInfo.GetTextElementEnumerator(word);
            while (elements.MoveNext())
            {
                var element = elements.GetTextElement();
                if (line.Length > 0 && measure(line + element) > width)
                {
                    lines.Add(line);
                    line = string.Empty;
                }

                line += element;
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }
    }

    private void DrawPreloader(Canvas canvas, float progress, bool failed)
    {
        var centre = canvas.Width / 2f;
        var scale = Scale(canvas);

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
        if (progress > 0)
        {
            canvas.FillRoundedRect(barX, barY, Math.Max(barHeight, barWidth * progress), barHeight, 1f, BarFill);
        }

        // A failed start-up leaves the bar creeping on; the line under it tells the player why nothing comes.
        if (failed)
        {
            canvas.DrawTextCentred(bodyFont, FailedText, centre, barY + barHeight + (14 * scale), 24 * scale, FailedColour);
            return;
        }

        var percent = (int)(progress * 100);
        percent.TryFormat(percentText, out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
        percentText[written] = '%';
        canvas.DrawTextCentred(bodyFont, percentText.AsSpan(0, written + 1), centre, barY + barHeight + (14 * scale), 24 * scale, CodeColour);
    }

    // Under the failed line, why: the player (and whoever reads a screenshot) learns what is missing
    // without opening the log. The lines are wrapped once per failure and window width.
    private void DrawFailure(Canvas canvas, BootLoader boot)
    {
        var scale = Scale(canvas);
        var size = 18 * scale;
        var width = Math.Min(canvas.Width * 0.8f, 1000 * scale);
        if (failureLines is not { } cached || !ReferenceEquals(cached.Failure, boot.FailureCause) || cached.Width != width)
        {
            cached = (boot.FailureCause, width, WrapLines(DesktopHost.BootFailure(boot), width, text => bodyFont.Measure(text, size).X));
            failureLines = cached;
        }

        var y = canvas.Height - (110 * scale) + (20 * scale) + (44 * scale);
        for (var i = 0; i < Math.Min(2, cached.Lines.Count); i++)
        {
            canvas.DrawTextCentred(bodyFont, cached.Lines[i], canvas.Width / 2f, y, size, CodeColour);
            y += size * 1.3f;
        }
    }

    public void Dispose()
    {
        titleFont.Dispose();
        bodyFont.Dispose();
    }
}
