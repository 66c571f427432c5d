/*
 * Checks that a view loaded from JSON shows its texts in the selected language, and that assets
 * naming no key are refused. The constructor points the process-wide TextLookup.Localize at a
 * lookup that reads the language atom, which is how texts come to depend on the language; Dispose
 * puts the former lookup back. Loader serves the asset, CreateView builds a ProbeView from it and
 * SetSource ties the view to a ProbeState.
 */
using Korvane.Foundation.Tests.UI;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

/// <summary>
/// Fixed labels and the localized forms of text templates, over a lookup whose language is a
/// reactive value as the localization service's is: a change of language redraws them.
/// </summary>
public sealed class LocalizedAssetTextTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    /// <summary>
    /// Three ways to a text: a fixed key, a keyed format filled with a variable (coins = 5 gives "5
    /// coins!"), and a key joined from a prefix and a variable (NAME_ and stone give NAME_stone).
    /// </summary>
    private const string Asset = """
        {
          "view": "ProbeView",
          "slots": { "label": "Label" },
          "root": {
            "name": "P",
            "children": [
              { "name": "Label", "text": { "key": "LABEL_HELLO" } },
              { "name": "Count", "text": { "value": "preview" }, "bind": { "text": "{txt:LABEL_COINS|coins}!" } },
              { "name": "Name", "bind": { "text": "{loc:NAME_+title}" } }
            ]
          }
        }
        """;

    private static readonly Dictionary<string, Dictionary<string, string>> Texts = new()
    {
        ["EN"] = new() { ["LABEL_HELLO"] = "Hello", ["LABEL_COINS"] = "{0} coins", ["NAME_stone"] = "Stone" },
        ["DE"] = new() { ["LABEL_HELLO"] = "Hallo", ["LABEL_COINS"] = "{0} Münzen", ["NAME_stone"] = "Stein" },
    };

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the lookup in force before
    /// the test sets its own.
    /// </summary>
    private readonly Func<string, string?>? previous = TextLookup.Localize;

    static LocalizedAssetTextTests() =>
        ViewTypes.Register(new ViewTypeInfo("ProbeView", new[] { "label" }, static instance => new ProbeView(instance.Root)));

    private readonly Atom<string> language = new("EN");

    /// <summary>
    /// An unknown key comes back as itself, which step 3 relies on. The language must be in the
    /// table, since the indexer throws otherwise.
    /// </summary>
    public LocalizedAssetTextTests() => TextLookup.Localize = key => Texts[language.Value].GetValueOrDefault(key, key);

    public void Dispose()
    {
        // Undone in reverse order: the lookup was set inside the process scope, so it is restored
        // before the scope is left.
        TextLookup.Localize = previous;
        processScope.Dispose();
    }

    private static ViewAssetLoader Loader(string text) => new(address => address == "ui/Probe" ? text : null);

    [Fact]
    public void Labels_keyed_texts_and_names_by_key_show_the_selected_language_and_follow_a_change()
    {
        var loader = Loader(Asset);
        Assert.Empty(loader.Validate("ui/Probe"));
        var view = (ProbeView)loader.CreateView("ui/Probe");
        var state = new ProbeState("a", []);
        state.CoinsAtom.Value = 5;
        state.TitleAtom.Value = "stone";
        view.SetSource(state, link: false);
        string Text(string name) => view.Node.Find(name)!.Get<TextComponent>()!.Text;

        // Step 1: English, with the keys each binding names.
        Assert.Equal(("Hello", "5 coins!", "Stone"), (Text("Label"), Text("Count"), Text("Name")));
        // Read from a second instance of the asset. The Name binding has no fixed key, since its
        // title is known only at run time; it reports the prefix NAME_ instead.
        var keys = loader.Instantiate("ui/Probe").Behaviours.Select(b => b.Behaviour).OfType<ILocalizedAssetBinding>().ToList();
        Assert.Equal(["LABEL_HELLO", "LABEL_COINS"], keys.SelectMany(k => k.FixedKeys));
        Assert.Equal(["NAME_"], keys.SelectMany(k => k.KeyPrefixes));

        // Step 2: the language changes; every text follows without a change of the state.
        language.Value = "DE";
        // The flush delivers the change of the atom, so the texts are read only after it.
        Reactive.Flush();
        Assert.Equal(("Hallo", "5 Münzen!", "Stein"), (Text("Label"), Text("Count"), Text("Name")));

        view.Unmount();
        view.Dispose();

        // Step 3: a thing whose name has no text shows its key.
        var other = (ProbeView)loader.CreateView("ui/Probe");
        other.SetSource(new ProbeState("b", []) { TitleAtom = { Value = "clay" } }, link: false);
        Assert.Equal("NAME_clay", other.Node.Find("Name")!.Get<TextComponent>()!.Text);
        other.Unmount();
        other.Dispose();
    }

    [Theory]
    [InlineData("""{ "view": "ProbeView", "root": { "name": "P", "text": { "key": "" } } }""", "ui/Probe.view.json: node 'P': a text's \"key\" must name a localization key")]
    [InlineData("""{ "view": "ProbeView", "root": { "name": "P", "bind": { "text": "{txt:}" } } }""", "ui/Probe.view.json: node 'P': Text template '{txt:}' has an empty name")]
    [InlineData("""{ "view": "ProbeView", "root": { "name": "P", "bind": { "text": "{loc:NAME_+}" } } }""", "ui/Probe.view.json: node 'P': Text template '{loc:NAME_+}' has an empty name")]
    public void A_label_or_template_that_names_no_key_is_refused_naming_the_file_and_the_node(string asset, string expected)
    {
        var faults = Loader(asset).Validate("ui/Probe");
        // Only the start is compared, so a fault may go on after the expected text.
        Assert.Contains(faults, f => f.StartsWith(expected, StringComparison.Ordinal));
    }
}
