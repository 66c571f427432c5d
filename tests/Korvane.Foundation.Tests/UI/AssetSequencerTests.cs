/*
 * Builds a view from a JSON asset through ViewAssetLoader and checks the sequencer declared inside
 * it. The first test binds a ProbeState, starts the sequencer from outside by its two keys,
 * advances time with SequencerHost and reads the outcome off the nodes and the state. The second
 * test breaks one name in the same asset at a time and reads what Validate reports. Both rest on
 * the static constructor, which makes the view type known before a loader meets its name.
 */
using Korvane.Foundation.Tests.UI;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

[Collection(SequencerRegistryCollection.Name)]
public class AssetSequencerTests
{
    /// <summary>
    /// The name must equal the asset's "view" value and "label" must match its slot key; the
    /// factory wraps the root node that the loader has built.
    /// </summary>
    static AssetSequencerTests() =>
        ViewTypes.Register(new ViewTypeInfo("ProbeView", new[] { "label" }, static instance => new ProbeView(instance.Root)));

    private const string Asset = """
        {
          "view": "ProbeView",
          "slots": { "label": "Label" },
          "root": {
            "name": "Probe",
            "children": [
              { "name": "Label" },
              { "name": "Icon", "rect": { "position": [0, 0] },
                "sequencers": [ { "name": "pop", "steps": [
                  { "type": "move", "to": [0, 50], "duration": 0.1, "ease": "Linear" },
                  { "type": "fade", "to": 0.5, "duration": 0.1, "flow": "Join" },
                  { "type": "invokeEvent", "event": "open" },
                  { "type": "syncString", "variable": "title" }
                ] } ],
                "behaviours": [
                  { "type": "SequencerStatic", "sequencer": "pop", "primary": "asset_sequencer_test", "secondary": "icon" },
                  { "type": "PlayAnimationSequencer", "event": "flash", "sequencer": "pop", "resetOnActivate": false }
                ] }
            ]
          }
        }
        """;

    [Fact]
    public void An_asset_sequencer_registers_under_its_keys_and_plays_its_steps_on_the_flows_call()
    {
        using var host = new SequencerHost();
        var loader = new ViewAssetLoader(address => address == "ui/SeqProbe" ? Asset : null);
        Assert.Empty(loader.Validate("ui/SeqProbe"));
        var view = (ProbeView)loader.CreateView("ui/SeqProbe");
        var state = new ProbeState("a", new List<string>());
        view.SetSource(state, link: false);
        Assert.Single(AnimationSequencerGlobal.GetCollection("asset_sequencer_test", "icon"));

        var play = AnimationSequencerGlobal.Play("asset_sequencer_test", "icon");
        // The fade joins the move, so both 0.1 s steps run side by side and 0.12 s is enough; one
        // after the other they would need 0.2 s.
        host.Run(0.12f);

        var icon = view.Node.Find("Icon")!;
        Assert.Equal(50f, icon.Rect.AnchoredPosition.Y, 1);
        Assert.Equal(0.5f, icon.Get<CanvasGroupComponent>()!.Alpha, 2);
        Assert.Equal(1, state.Opened);
        Assert.True(play.IsCompleted);
        view.Unmount();
        view.Dispose();
    }

    [Fact]
    public void A_sequencer_step_over_an_unknown_key_or_sequencer_fails_validation()
    {
        var loader = new ViewAssetLoader(address => address switch
        {
            "ui/BadStep" => Asset.Replace("\"open\"", "\"shut\"", StringComparison.Ordinal),
            "ui/BadSequencer" => Asset.Replace("\"sequencer\": \"pop\", \"primary\"", "\"sequencer\": \"bounce\", \"primary\"", StringComparison.Ordinal),
            _ => null,
        });
        Assert.Contains(loader.Validate("ui/BadStep"), f => f == "ui/BadStep.view.json: node 'Probe/Icon': sequencer step uses no view event 'shut'");
        Assert.Contains(loader.Validate("ui/BadSequencer"), f => f.Contains("no sequencer 'bounce'", StringComparison.Ordinal));
    }
}
