/*
 * Plays tutorial walks on a headless host, over a small table that replaces the default tutorials.
 * Each test offers a placement through Offer, which starts the flow and hands back its task, then
 * steps frames and taps by hand until that task can finish. What the player would see is read from
 * the system navigator's routes by Shown, and what was reported is read from the domain's
 * analytics by Reported. The walk moves on after a tap, so awaiting the task before the last tap
 * would hang the test.
 */
using Game.Domain.Defs.Tutorials;
using Game.Domain.Tutorials;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests.Flows;

public sealed class TutorialFlowTests : IDisposable
{
    // "later" waits for "slow", which is listed after it; "follow" waits for "first", listed before it.
    private const string Tutorials = """
        ---
        key: "first"
        activation_expression: "1"
        placement: "MainMenu"
        ---
        key: "later"
        activation_expression: "TUTORIAL_DONE_slow"
        placement: "MainMenu"
        ---
        key: "slow"
        activation_expression: "1"
        placement: "MainMenu"
        pre_delay_seconds: 1.5
        ---
        key: "follow"
        activation_expression: "TUTORIAL_DONE_first"
        placement: "MainMenu"
        ---
        key: "claim"
        activation_expression: "1"
        placement: "StarRoadMenu"
        highlighted_object_primary_key: "star_road"
        highlighted_object_secondary_key: "claim_button"
        ---
        key: "half"
        activation_expression: "1"
        placement: "MasteryMenu"
        highlighted_object_primary_key: "mastery"
        """;

    private readonly FlowHost host = new(configs: DomainHost.DefaultConfigsWith(("tutorials", Tutorials)));

    public TutorialFlowTests() => host.Ui.ContentAssets(TutorialState.ViewAddress);

    public void Dispose() => host.Dispose();

    private Task Offer(TutorialPlacement placement) => host.Start(context => context.InitiateFlow(new ShowTutorialFow(placement)));

    /// <summary>The tutorial analytics so far, as "event:argument".</summary>
    private List<string> Reported() => host.Domain.Analytics.Events
        .Where(static e => e.Name.StartsWith("tutorial", StringComparison.Ordinal))
        .Select(static e => e.Name + ":" + e.Args.First().Value)
        .ToList();

    /// <summary>
    /// Takes the last matching route, so a popup lying over another tutorial route wins; null means
    /// no tutorial is up.
    /// </summary>
    private string? Shown() => host.Ui.System.Routes.Select(static r => r.Name).LastOrDefault(static n => n.StartsWith("tutorial_", StringComparison.Ordinal));

    /// <summary>Runs frames until <paramref name="done"/> holds; answers how many it took.</summary>
    private int FramesUntil(Func<bool> done)
    {
        // The cap of 600 frames is the 10 s of the message below, at 60 frames a second.
        for (var frames = 1; frames <= 600; frames++)
        {
            // A frame runs before the first check, so the answer is at least 1 even when the
            // condition already held.
            host.Frames(1);
            if (done())
            {
                return frames;
            }
        }

        throw new InvalidOperationException("Still waiting after 10 s");
    }

    /// <summary>
    /// The extra frames let the popup close and the walk reach its next tutorial before the caller
    /// looks again.
    /// </summary>
    private void Tap()
    {
        host.Ui.StateOf<TutorialState>().Tap();
        host.Frames();
    }

    [Fact]
    public async Task A_walk_shows_each_ready_tutorial_in_turn_on_the_system_navigator_and_marks_it_done_after_its_tap()
    {
        var run = Offer(TutorialPlacement.MainMenu);
        host.Frames();
        Assert.Equal("tutorial_first", Shown());
        Assert.Equal(ModalType.Popup, host.Ui.System.TopmostRoute!.Settings.ModalType);
        Assert.Equal((0.5f, 0.25f), (host.Ui.System.TopmostRoute.TransitionDuration, host.Ui.System.TopmostRoute.ReverseTransitionDuration));
        // The root navigator still has its one route: the popup went to the system navigator.
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
        Assert.False(host.Domain.Get<TutorialsModel>().Get("first").IsDone);

        // Taps the state directly, because the Tap helper would run frames of its own that
        // FramesUntil could not count.
        host.Ui.StateOf<TutorialState>().Tap();
        var framesToShowEvent = FramesUntil(() => Reported().Contains("tutorial_show:slow"));
        Assert.True(host.Domain.Get<TutorialsModel>().Get("first").IsDone);

        // "slow" comes up 1.5 s (90 frames) after its show event.
        var framesToPopup = FramesUntil(() => Shown() == "tutorial_slow");
        // 1.5 s at 60 frames a second is 90 frames, with one frame of slack either way.
        Assert.InRange(framesToPopup, 89, 91);
        Assert.InRange(framesToShowEvent, 1, 30);
        Assert.Equal("tutorial_slow", Shown());
        Tap();

        // "follow" became ready when "first" was done, before the walk reached it.
        Assert.Equal("tutorial_follow", Shown());
        Tap();
        await run;

        // Each shown tutorial gives four reports, two at its show and two at its end, so three
        // tutorials give twelve in walk order. An entry for "later" or a repeated one would break
        // the equality.
        Assert.Equal(
            new[] { "first", "slow", "follow" }.SelectMany(static k => new[] { "tutorial_show:" + k, "tutorial:" + k + "__show", "tutorial_done:" + k, "tutorial:" + k + "__done" }),
            Reported());

        // "later" was readied by "slow" after the walk had passed it: it waits for the next offer.
        Assert.False(host.Domain.Get<TutorialsModel>().Get("later").IsDone);
        run = Offer(TutorialPlacement.MainMenu);
        host.Frames();
        Assert.Equal("tutorial_later", Shown());
        Tap();
        await run;

        // Nothing is left ready: the next offer ends at once and reports nothing.
        var reported = Reported().Count;
        run = Offer(TutorialPlacement.MainMenu);
        // Checked before any frame runs, so an offer with nothing ready must finish inside the
        // call that starts it.
        Assert.True(run.IsCompletedSuccessfully);
        host.Frames();
        Assert.Equal(reported, Reported().Count);
    }

    [Fact]
    public async Task Highlights_are_switched_on_while_the_popup_shows_only_when_both_of_their_keys_are_given()
    {
        var claim = new ViewNode("claim_button").GetOrAdd<TutorialHighlight>();
        var mastery = new ViewNode("mastery").GetOrAdd<TutorialHighlight>();
        // Both nodes start switched off, so a node found active later was switched on by the walk.
        claim.Node!.ActiveSelf = false;
        mastery.Node!.ActiveSelf = false;
        TutorialObjectGlobal.Register("star_road", "claim_button", claim);
        TutorialObjectGlobal.Register("mastery", null, mastery);
        try
        {
            var run = Offer(TutorialPlacement.StarRoadMenu);
            host.Frames();
            Assert.Equal("tutorial_claim", Shown());
            Assert.True(claim.Node.ActiveSelf);
            Tap();
            await run;
            Assert.False(claim.Node.ActiveSelf);

            run = Offer(TutorialPlacement.MasteryMenu);
            host.Frames();
            Assert.Equal("tutorial_half", Shown());
            // "half" names a primary key and no secondary one. Its object is registered under just
            // that pair, yet it stays off.
            Assert.False(mastery.Node.ActiveSelf);
            Tap();
            await run;
            Assert.False(mastery.Node.ActiveSelf);
        }
        finally
        {
            // The registry is reached statically and would outlive this test, so the entries are
            // taken out even when an assertion fails.
            TutorialObjectGlobal.Unregister("star_road", "claim_button", claim);
            TutorialObjectGlobal.Unregister("mastery", null, mastery);
        }
    }
}
