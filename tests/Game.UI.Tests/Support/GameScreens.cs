using System.Text.Json;
using Game.UI.Views;
using Game.UI.Widgets;
using Korvane.Platform.Screens;
using Xunit;

namespace Game.UI.Tests.Support;

/// <summary>
/// The game's screens in the framework's test host: the game's view types, the repository's view
/// assets of these screens, and texts from the English table of the "ui" page. Models and the
/// world come from the caller, which registers the states that need them.
/// </summary>
public sealed class GameScreens : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private static readonly string[] Assets =
    [
        UiConstants.Views.BlackOverlay,
        UiConstants.Views.Alert.Dialog,
        UiConstants.Views.Alert.ButtonPositive,
        UiConstants.Views.Alert.ButtonNegative,
        UiConstants.Views.Header,
        UiConstants.Views.Submenu.Screen,
        UiConstants.Views.Submenu.SubmenuButton,
        UiConstants.Views.CloseableFooter,
    ];

    private readonly Func<string, string?>? previousLookup = TextLookup.Localize;

    public GameScreens(Action<StateProvider>? register = null)
    {
        GameViewTypes.Register();
        TextLookup.Localize = EnglishLookup();
        Provider.Register(typeof(UI.Widgets.Common.AlertDialogWidget), static () => new UI.Widgets.Common.AlertDialogState());
        Provider.Register(typeof(UI.Widgets.Common.AlertDialogButtonWidget), static () => new UI.Widgets.Common.AlertDialogButtonState());
        Provider.Register(typeof(SubmenuButtonWidget), static () => new SubmenuButtonState());
        register?.Invoke(Provider);
        Host = new ScreenHost(Provider).ContentAssets(Assets);
    }

    public StateProvider Provider { get; } = new();

    public ScreenHost Host { get; }

    /// <summary>The texts of visible nodes, in drawing order.</summary>
    public List<string> VisibleTexts() =>
        Host.FindAll(n => n.ActiveInHierarchy && n.Get<TextComponent>() is { Text.Length: > 0 }).Select(n => n.Get<TextComponent>()!.Text).ToList();

    public void Dispose()
    {
        Host.Dispose();
        TextLookup.Localize = previousLookup;
        processScope.Dispose();
    }

    /// <summary>A text lookup over the English texts of every page of the repository's tables; a key without text answers itself.</summary>
    public static Func<string, string?> EnglishLookup()
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var page in (string[])["core", "game", "ui"])
        {
            foreach (var (key, text) in EnglishTexts(page))
            {
                texts[key] = text;
            }
        }

        return key => texts.GetValueOrDefault(key, key);
    }

    /// <summary>The English texts of one page of the repository's localization tables ("ui", "game", "core"), by key.</summary>
    public static Dictionary<string, string> EnglishTexts(string page)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        string[] Values(string lang)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "Localizations", page + "_" + lang + ".json")), options);
            return doc.RootElement.GetProperty("values").EnumerateArray().Select(v => v.GetString() ?? string.Empty).ToArray();
        }

        return Values("KEY").Zip(Values("EN")).ToDictionary(p => p.First, p => p.Second, StringComparer.Ordinal);
    }
}
