/*
 * Exercises the tutorial helpers: highlights registered under a pair of strings and switched
 * through TutorialObjectGlobal, the popup that shows a tutorial's text, and the sprite burst fired
 * by a view event. The registry tests call the binding steps by hand, Setup before LinkToRender,
 * as no screen drives them. The popup and burst tests use hosts whose frames and time the test
 * advances itself.
 */
using Korvane.Foundation.Tests.UI;
using Korvane.Platform.Binding;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Korvane.Foundation.Tests.UI;

/// <summary>
/// TutorialObjectGlobal is static, so its entries are shared between tests; xUnit does not run
/// tests of one collection in parallel with each other.
/// </summary>
[Collection(SequencerRegistryCollection.Name)]
public class TutorialObjectTests
{
    /// <summary>
    /// Returns a highlight that is already registered and hidden. Its lifetime is eternal and
    /// nothing here deactivates it, so don't reuse the pair in a test that expects to find nothing.
    /// </summary>
    private static (TutorialObjectGlobalStaticBinding Binding, ViewNode Node) Bound(string primary, string secondary)
    {
        var node = new ViewNode("Highlight");
        var binding = new TutorialObjectGlobalStaticBinding(node.Add(new TutorialHighlight()), primary, secondary) { Node = node };
        binding.Setup(Lifetime.Eternal);
        binding.LinkToRender();
        binding.Activate();
        return (binding, node);
    }

    [Fact]
    public void Enable_and_disable_switch_every_object_of_the_pair_and_binding_hides_them_first()
    {
        var (_, first) = Bound("tutorial_test", "two");
        var (_, second) = Bound("tutorial_test", "two");
        Assert.False(first.ActiveSelf || second.ActiveSelf);

        TutorialObjectGlobal.Enable("tutorial_test", "two");
        Assert.True(first.ActiveSelf && second.ActiveSelf);
        TutorialObjectGlobal.Disable("tutorial_test", "two");
        Assert.False(first.ActiveSelf || second.ActiveSelf);
    }

    [Fact]
    public void A_pair_with_nothing_logs_which_way_it_failed()
    {
        using var logs = CaptureLogSink.Attach();
        TutorialObjectGlobal.Disable("tutorial_test", "none");
        Assert.Contains("Failed to disable tutorial object (tutorial_test, none): no found", logs.Errors);
    }

    [Fact]
    public void A_dynamic_binding_moves_with_its_variable_and_leaves_when_its_view_unbinds()
    {
        var context = new FixedContext();
        var id = context.Add(new ViewVariableString("id"), "a");
        var node = new ViewNode("Cell");
        var highlight = node.Add(new TutorialHighlight());
        var binding = new TutorialObjectGlobalDynamicBinding(highlight, "tutorial_dynamic", new ViewVariableReference<string>("id")) { Context = context, Node = node };
        binding.Setup(Lifetime.Eternal);
        binding.LinkToRender();
        id.Value = "b";
        // After this second link pass the highlight must have left "a" as well as joined "b";
        // otherwise a call for the old pair would still reach it.
        binding.LinkToRender();

        Assert.Empty(TutorialObjectGlobal.GetCollection("tutorial_dynamic", "a"));
        Assert.Contains(highlight, TutorialObjectGlobal.GetCollection("tutorial_dynamic", "b"));
        binding.Deactivate();
        Assert.Empty(TutorialObjectGlobal.GetCollection("tutorial_dynamic", "b"));
    }

    [Fact]
    public void The_popup_shows_the_text_key_of_its_tutorial_and_a_tap_runs_the_callback_when_there_is_one()
    {
        var content = File.ReadAllText(Path.Combine(RepositoryContent.Folder, "ui", "Tutorial View.view.json"));
        using var host = new ScreenHost().Asset(TutorialState.ViewAddress, content);
        var taps = 0;
        host.System.Push(new PageRoute(new RouteSettings("tutorial_welcome", ModalType.Popup), () => new TutorialWidget("welcome") { OnTap = () => taps++ }));
        host.Frames(1);
        // No tables here: the lookup answers the key it was asked for.
        Assert.Equal("TUTORIAL_TEXT_welcome", host.Text("Bubble/Text"));

        host.Click("Tutorial View");
        host.Click("Tutorial View");
        Assert.Equal(2, taps);

        host.System.Pop();
        // With no OnTap the tap must pass without an error, and the count stays at the 2 taps of
        // the first popup.
        host.System.Push(new PageRoute(new RouteSettings("tutorial_quiet", ModalType.Popup), () => new TutorialWidget("quiet")));
        host.Frames(1);
        host.Click("Tutorial View");
        Assert.Equal(2, taps);
    }
}

public class SpriteBurstTests
{
    [Fact]
    public void A_view_event_bursts_the_emitter_whose_sprites_fly_out_fade_and_go_on_unscaled_time()
    {
        using var host = new SequencerHost();
        // Scaled time stands still, so the burst can only advance if its tweens run on unscaled
        // time.
        host.Loop.TimeScale = 0f;
        var node = new ViewNode("Stars");
        var emitter = node.Add(new SpriteBurstEmitter { Count = 4, Manager = host.Tweens, Duration = 0.2f });
        var view = new ProbeView(new ViewNode("Probe"));
        view.Listeners.Add(new PlayParticleSystem("flash", emitter) { Context = view });
        var state = new ProbeState("a", new List<string>());
        view.SetSource(state, link: false);

        state.RaiseFlash();
        Assert.Equal(4, node.Children.Count);
        // This is half of the 0.2 s duration, so the sprites are partly faded. The next 0.15 s
        // brings the total to 0.25 s, past the end, when the sprite nodes must be gone.
        host.Run(0.1f);
        Assert.All(node.Children, c => Assert.InRange(c.Get<CanvasGroupComponent>()!.Alpha, 0.1f, 0.9f));
        host.Run(0.15f);
        Assert.Empty(node.Children);
        view.Unmount();
    }
}
