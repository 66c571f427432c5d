/*
 * Checks how view assets, written as JSON, become node trees with live bindings, and how their
 * mistakes are reported. Most tests hand a ViewAssetLoader an in-memory dictionary, then either
 * create a view and give it a ProbeState, or instantiate the nodes alone, or ask only for the
 * faults. State changes reach the nodes after Reactive.Flush. The last test runs the validator
 * over the repository's real content, so it can fail because of an asset edit with no code change.
 */
using Korvane.Foundation.Tests.UI;
using Korvane.Platform.Assets;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

public class ViewAssetTests
{
    /// <summary>
    /// View types live in a static registry, and an asset names its type by string. The static
    /// constructor registers ProbeView before the first test runs; without it the loader would not
    /// know the type. The "label" listed here is the slot that an asset of this type has to fill.
    /// </summary>
    static ViewAssetTests() =>
        ViewTypes.Register(new ViewTypeInfo("ProbeView", new[] { "label" }, static instance => new ProbeView(instance.Root)));

    /// <summary>
    /// An address missing from the dictionary gives null, which stands for an asset that does not
    /// exist.
    /// </summary>
    private static ViewAssetLoader Loader(Dictionary<string, string> files) =>
        new(address => files.GetValueOrDefault(address));

    /// <summary>
    /// The asset has one node per kind of binding: text, click and fill. The slot points at the
    /// node called Label. The IntToFloat behaviour publishes the coins number again as coins_f, and
    /// the fill binds to that because bindings are checked against the variable's type.
    /// </summary>
    private const string Probe = """
        {
          "view": "ProbeView",
          "slots": { "label": "Label" },
          "root": {
            "name": "Probe", "rect": { "stretch": true },
            "behaviours": [ { "type": "IntToFloat", "name": "coins_f", "source": "coins" } ],
            "children": [
              { "name": "Label", "bind": { "text": "{title}: {coins}" } },
              { "name": "Open", "bind": { "click": "open" } },
              { "name": "Fill", "bind": { "fill": "coins_f" } }
            ]
          }
        }
        """;

    [Fact]
    public void An_asset_builds_its_nodes_and_its_bindings_follow_the_state()
    {
        var loader = Loader(new() { ["ui/Probe"] = Probe });
        var view = (ProbeView)loader.CreateView("ui/Probe");
        var journal = new List<string>();
        var state = new ProbeState("a", journal);
        // Set before the source is attached, so the first assertion shows that attaching alone
        // brings the current value into the text.
        state.CoinsAtom.Value = 12;
        view.SetSource(state, link: false);

        Assert.Equal("title: 12", view.Node.Find("Label")!.Get<TextComponent>()!.Text);
        view.Node.Find("Open")!.Get<ButtonComponent>()!.Click();
        Assert.Equal(1, state.Opened);

        state.CoinsAtom.Value = 13;
        // The bound text is updated by the flush, not by the assignment above, so reading the
        // label before it could still give the old number.
        Reactive.Flush();
        Assert.Equal("title: 13", view.Node.Find("Label")!.Get<TextComponent>()!.Text);
        view.Unmount();
        view.Dispose();
    }

    [Fact]
    public void A_text_that_comes_back_is_the_same_string_and_numbers_stay_invariant_under_any_culture()
    {
        var loader = Loader(new() { ["ui/Probe"] = Probe });
        var view = (ProbeView)loader.CreateView("ui/Probe");
        var state = new ProbeState("a", new List<string>());
        var label = view.Node.Find("Label")!.Get<TextComponent>()!;
        view.SetSource(state, link: false);
        // Sets the number, lets the binding run and returns the very string the label holds, so
        // that callers can compare references as well as contents.
        string Show(int coins)
        {
            state.CoinsAtom.Value = coins;
            Reactive.Flush();
            return label.Text;
        }

        var culture = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Swedish writes its minus as U+2212; a bound number is written as the asset means it.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("sv-SE");
            var twelve = Show(12);
            Assert.Equal("title: 13", Show(13));
            // Assert.Same compares references: coming back to 12 after 13 must reuse the earlier
            // string instead of formatting a new one.
            Assert.Same(twelve, Show(12));
            Assert.Equal("title: -5", Show(-5));

            // Past the recent texts the table starts over, and every text is still right.
            for (var i = 0; i < 100; i++)
            {
                // A hundred different numbers, 1000 to 1099, push the earlier texts out. The
                // expected text is formatted with the invariant culture because the current one is
                // still Swedish here.
                Assert.Equal("title: " + (1000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), Show(1000 + i));
            }

            Assert.Equal("title: 12", Show(12));
        }
        finally
        {
            // The culture is restored even when an assertion fails, so that later code on this
            // thread does not format numbers the Swedish way.
            System.Globalization.CultureInfo.CurrentCulture = culture;
            view.Unmount();
            view.Dispose();
        }
    }

    [Fact]
    public void An_image_reads_its_sprite_s_nine_slice_borders()
    {
        var loader = Loader(new() { ["ui/Sliced"] = """{ "view": "ProbeView", "root": { "name": "P", "image": { "sprite": "kit/frame", "slice": [8, 6, 4, 2] } } }""" });
        var image = loader.Instantiate("ui/Sliced").Root.Get<ImageComponent>()!;
        Assert.Equal(new SpriteSlice(8f, 6f, 4f, 2f), image.Slice);
    }

    [Fact]
    public void A_second_instance_reads_nothing_and_gets_fresh_nodes()
    {
        // Counts how often the loader asks for the source. Two instances with one read mean that
        // the second is built from what the first left in memory.
        var reads = 0;
        var loader = new ViewAssetLoader(address => { reads++; return address == "ui/Probe" ? Probe : null; });
        var first = loader.Instantiate("ui/Probe");
        var second = loader.Instantiate("ui/Probe");
        Assert.Equal(1, reads);
        Assert.NotSame(first.Root, second.Root);
        // The three children are Label, Open and Fill. The second tree must be complete and not
        // share its root with the first, or a change in one view would show in the other.
        Assert.Equal(3, second.Root.Children.Count);
    }

    /// <summary>
    /// Each case pairs one broken asset with the start of the expected message: the file, then the
    /// node path where a node is at fault, then the offending key or value. A node path runs from
    /// the root, so Label under the root P is reported as 'P/Label'.
    /// </summary>
    [Theory]
    [InlineData("{ \"view\": \"ProbeView\", \"root\": { \"name\": \"P\", \"children\": [ { \"name\": \"Label\" } ] } }", "ui/Bad.view.json: view needs slot 'label'")]
    [InlineData("{ \"view\": \"ProbeView\", \"slots\": { \"label\": \"Label\" }, \"root\": { \"name\": \"P\", \"children\": [ { \"name\": \"Label\", \"bind\": { \"active\": \"coins\" } } ] } }", "ui/Bad.view.json: node 'P/Label': view variable 'coins' is Int, the binding needs Bool")]
    [InlineData("{ \"view\": \"ProbeView\", \"slots\": { \"label\": \"Label\" }, \"root\": { \"name\": \"P\", \"children\": [ { \"name\": \"Label\", \"bind\": { \"text\": \"{gems}\" } } ] } }", "ui/Bad.view.json: node 'P/Label': no view variable 'gems'")]
    [InlineData("{ \"view\": \"ProbeView\", \"slots\": { \"label\": \"Label\" }, \"root\": { \"name\": \"P\", \"children\": [ { \"name\": \"Label\", \"bind\": { \"click\": \"close\" } } ] } }", "ui/Bad.view.json: node 'P/Label': no view event 'close'")]
    [InlineData("{ \"view\": \"NoSuchView\", \"root\": { \"name\": \"P\" } }", "ui/Bad.view.json: unknown view type 'NoSuchView'")]
    [InlineData("{ \"view\": \"ProbeView\", \"root\": { \"name\": \"P\", \"bind\": { \"glow\": \"x\" } } }", "ui/Bad.view.json: node 'P': unknown binding kind 'glow'")]
    [InlineData("{ \"view\": ", "ui/Bad.view.json: not valid JSON")]
    [InlineData("{ \"view\": \"ProbeView\", \"root\": { \"name\": \"P\", \"image\": { \"slice\": [8, 8] } } }", "ui/Bad.view.json: node 'P': slice [8, 8] is not four borders")]
    [InlineData("{ \"view\": \"ProbeView\", \"root\": { \"name\": \"P\", \"image\": { \"slice\": [8, -1, 8, 8] } } }", "ui/Bad.view.json: node 'P': slice [8, -1, 8, 8] is not four borders")]
    [InlineData("{ \"view\": \"ProbeView\", \"root\": { \"name\": \"P\", \"image\": { \"slice\": \"8\" } } }", "ui/Bad.view.json: node 'P': slice 8 is not a list of four numbers")]
    public void The_validator_names_the_file_the_node_and_the_key(string asset, string expected)
    {
        var faults = Loader(new() { ["ui/Bad"] = asset }).Validate("ui/Bad");
        // Only the start is compared, so a message may carry more detail after it, and the asset
        // may have other faults as well.
        Assert.Contains(faults, f => f.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void An_include_brings_a_kit_fragment_that_the_including_node_overrides()
    {
        // The including node is laid over the fragment's root property by property. Its rect gives
        // only a position, so the size of 40 by 40 still comes from the fragment, as do the colour
        // and the Count child, while the name Badge gives way to Notifier.
        var loader = Loader(new()
        {
            ["ui/_kit/Badge"] = """{ "root": { "name": "Badge", "rect": { "size": [40, 40] }, "image": { "color": "#FF0000FF" }, "children": [ { "name": "Count" } ] } }""",
            ["ui/Host"] = """{ "view": "PlainView", "root": { "name": "Host", "children": [ { "$include": "ui/_kit/Badge", "name": "Notifier", "rect": { "position": [10, 0] } } ] } }""",
        });
        var badge = loader.Instantiate("ui/Host").Root.Find("Notifier")!;
        Assert.Equal(new System.Numerics.Vector2(40, 40), badge.Rect.SizeDelta);
        Assert.Equal(new System.Numerics.Vector2(10, 0), badge.Rect.AnchoredPosition);
        Assert.Equal(new Color(1f, 0f, 0f), badge.Get<ImageComponent>()!.Color);
        Assert.NotNull(badge.Find("Count"));
    }

    [Fact]
    public void Every_view_asset_of_the_content_folder_is_valid()
    {
        // The view types of the game must be registered before validating; otherwise its assets
        // would be reported as having an unknown view type.
        Game.UI.Views.GameViewTypes.Register();
        Game.UI.Views.CardScreenViewTypes.Register();
        var content = RepositoryContent.Folder;
        var assets = RepositoryContent.Open();
        var loader = ViewAssetLoader.Over(assets);
        var addresses = assets.Locations.Where(l => l.PrimaryKey.StartsWith("ui/", StringComparison.Ordinal)).Select(l => l.PrimaryKey).ToList();

        // The resources under Views/ are view assets too.
        var resources = assets.Locations.Where(l => l.PrimaryKey.StartsWith("Views/", StringComparison.Ordinal)).Select(l => l.PrimaryKey).ToList();
        Assert.NotEmpty(addresses);

        // Every file under content/ui is listed, so none is left out of the check.
        var files = Directory.EnumerateFiles(Path.Combine(content, "ui"), "*" + ViewAssetLoader.FileSuffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content, f).Replace('\\', '/')[..^ViewAssetLoader.FileSuffix.Length]);
        Assert.Empty(files.Except(addresses));

        // Kit fragments are not validated on their own: like the badge in the include test, a
        // fragment can have a root without naming a view.
        foreach (var address in addresses.Where(a => !a.StartsWith("ui/_kit/", StringComparison.Ordinal)).Concat(resources))
        {
            var faults = loader.Validate(address);
            // The joined faults are the failure message, so one run lists everything wrong with
            // the asset.
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
    }
}
