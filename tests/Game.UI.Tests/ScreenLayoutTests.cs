using System.Numerics;
using Game.UI.Tests.Support;
using Game.UI.Text;
using Game.UI.Views;
using Korvane.Platform.Raylib.Text;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests;

/// <summary>
/// Every screen asset of the catalogue, laid out in the window sizes a desktop player uses and in
/// every language of the tables: no text runs out of its box or is cut, nothing lies over another
/// element unless it is marked as meant to, and every text reads against its panel.
/// </summary>
public sealed class ScreenLayoutTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private static readonly Lazy<TextMeasure> Fonts = new(static () => TextMeasure.Load(GameContent.Fonts.Select(static f => Path.Combine(GameContent.Folder, f)).ToList()));

    private readonly Func<string, string?>? previousLookup = TextLookup.Localize;

    public ScreenLayoutTests()
    {
        GameViewTypes.Register();
        CardScreenViewTypes.Register();
    }

    public void Dispose()
    {
        TextLookup.Localize = previousLookup;
        processScope.Dispose();
    }

    public static TheoryData<string> Languages => new(GameContent.Languages);

    /// <summary>The canvas of a window: the canvas scaler's size for its pixels.</summary>
    private static Vector2 Canvas(int width, int height) => new CanvasScaler().CanvasSize(new Vector2(width, height));

    private static ScreenLayoutCheck For(string language)
    {
        var texts = GameContent.Texts(language);
        TextLookup.Localize = key => texts.GetValueOrDefault(key, key);

        // The longest name of the language stands for every name a screen may show.
        var name = texts.Where(static t => t.Key.StartsWith("BIOME_NAME_", StringComparison.Ordinal) || t.Key.StartsWith("MINERAL_NAME_", StringComparison.Ordinal) || t.Key.StartsWith("CURRENCY_NAME_", StringComparison.Ordinal))
            .Select(static t => t.Value).MaxBy(static v => v.Length) ?? "Recycling Power";
        return new ScreenLayoutCheck(Fonts.Value, new ScreenLayoutCheck.Samples(name, DurationText.Format((23 * 3600) + (59 * 60)), texts, GameContent.Texts("EN")));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_screen_asset_fits_its_texts_keeps_its_elements_apart_and_reads_against_its_panels(string language)
    {
        var check = For(language);
        var loader = GameContent.Loader();
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var window in new[] { (1280, 720), (1920, 1080) })
        {
            foreach (var address in GameContent.ScreenAssets)
            {
                foreach (var fault in check.Check(loader, address, Canvas(window.Item1, window.Item2)))
                {
                    faults.Add($"{window.Item1}x{window.Item2}: {fault}");
                }
            }
        }

        Assert.True(faults.Count == 0, $"{faults.Count} layout faults in {language}:\n" + string.Join('\n', faults));
    }

    [Fact]
    public void The_check_sees_a_cut_text_an_unmarked_overlap_and_pale_text_and_accepts_what_is_meant_to_lie_on_others()
    {
        var check = For("EN");
        var loader = new ViewAssetLoader(static address => address switch
        {
            "ui/Fixture/Faulty" => """
                { "view": "PlainView", "root": { "name": "Card", "rect": { "size": [400, 300] }, "image": { "color": "#F4EBD9FF", "sprite": "kit/panel" }, "children": [
                  { "name": "Title", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "size": [0, 60] }, "text": { "value": "A title far too long for its card even when drawn smaller", "size": 40, "color": "#3A2A14FF" } },
                  { "name": "Pale", "rect": { "size": [300, 40] }, "text": { "value": "coins", "size": 30, "color": "#FFFFFFFF" } },
                  { "name": "Lock", "rect": { "position": [0, 0], "size": [80, 80] }, "image": { "color": "#FFFFFFFF", "sprite": "icons/lock" } }
                ] } }
                """,
            _ => null,
        });

        var faults = check.Check(loader, "ui/Fixture/Faulty", Canvas(1280, 720));
        Assert.Contains(faults, f => f.Contains("'Card/Title' shows \"A title far too long for its card even when drawn smaller\"", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("'Card/Lock' lies over 'Card/Pale'", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("'Card/Pale' has a contrast of 1.2:1", StringComparison.Ordinal));

        Assert.Empty(check.Check(SoundFixture(), "ui/Fixture/Sound", Canvas(1280, 720)));
    }

    // A badge marked to lie on the card, and two texts in one place shown by opposite states of a flag.
    private static ViewAssetLoader SoundFixture()
    {
        ViewTypes.Register(new ViewTypeInfo("FlagView", [], static i => new FlagView(i.Root)));
        return new ViewAssetLoader(address => address == "ui/Fixture/Sound"
            ? """
              { "view": "FlagView", "root": { "name": "Card", "rect": { "size": [400, 300] }, "image": { "color": "#F4EBD9FF", "sprite": "kit/panel" }, "children": [
                { "name": "Title", "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "size": [0, 60] }, "text": { "value": "Title", "size": 40, "color": "#3A2A14FF" } },
                { "name": "Label", "rect": { "size": [300, 40] }, "text": { "value": "coins", "size": 30, "color": "#3A2A14FF" } },
                { "name": "Badge", "overlay": true, "rect": { "position": [0, 0], "size": [80, 80] }, "image": { "color": "#FFC107FF", "sprite": "kit/button" } },
                { "name": "On", "rect": { "position": [0, -100], "size": [200, 50] }, "bind": { "active": "flag" }, "text": { "value": "shown", "size": 30, "color": "#3A2A14FF" } },
                { "name": "Off", "rect": { "position": [0, -100], "size": [200, 50] }, "bind": { "active": "!flag" }, "text": { "value": "hidden", "size": 30, "color": "#3A2A14FF" } }
              ] } }
              """
            : null);
    }

    private sealed class FlagView(ViewNode node) : AutoView<object>(node)
    {
        protected override AutoViewVariableBinding[] Variables => [this.Variable("flag", static () => true, true)];
    }
}
