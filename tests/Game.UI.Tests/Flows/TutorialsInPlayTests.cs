using Game.Domain.Currencies;
using Game.Domain.Tutorials;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Game.UI.Widgets.MainMenu;
using Game.UI.Widgets.StarRoad;
using Korvane;
using Korvane.Localization;
using Korvane.Platform.Screens;
using Korvane.UI;
using Xunit;

namespace Game.UI.Tests.Flows;

/// <summary>
/// The default content's tutorials as the update pass offers them, over the real tables: the popup
/// shows the tutorial's own text in the selected language and follows a change of language. The
/// pass's checks are no-ops here, so only the tutorial step acts.
/// </summary>
public sealed class TutorialsInPlayTests : IDisposable
{
    private const string Text = "Tutorial View/Bubble/Text";

    private readonly FlowHost host = new FlowHost()
        .Probe<MainMenuWidget>(UiConstants.Views.MainMenu.Screen)
        .Probe<MasteryInventoryTabsWidget>(UiConstants.Views.TwoTabs)
        .Probe<StarRoadClaimDialogWidget>(UiConstants.Views.StarRoad.ClaimDialog);

    private readonly RepositoryLocalization localization = new();

    public TutorialsInPlayTests()
    {
        host.Ui.ContentAssets(TutorialState.ViewAddress);
        foreach (var check in AppUpdateFlowRunner.Checks)
        {
            LinkedFlows.Link(check, static _ => Task.CompletedTask);
        }
    }

    public void Dispose()
    {
        localization.Dispose();
        host.Dispose();
    }

    private string? Shown() => host.Ui.System.Routes.Select(static r => r.Name).LastOrDefault(static n => n.StartsWith("tutorial_", StringComparison.Ordinal));

    private bool Done(string key) => host.Domain.Get<TutorialsModel>().AllValues.Single(t => t.Key == key).IsDone;

    private Task Pass() => host.Start(static context => context.InitiateFlow(new AppUpdateFlow(IsFirstRun: false)));

    private static string Expected(string language, string tutorial) =>
        RepositoryLocalization.TextIn(language, "TUTORIAL_TEXT_" + tutorial) ?? throw new InvalidOperationException("No " + language + " text for " + tutorial);

    private void Tap()
    {
        host.Ui.StateOf<TutorialState>().Tap();
        host.Frames();
    }

    [Fact]
    public async Task The_pass_shows_the_welcome_on_the_main_menu_and_the_mastery_tutorial_over_the_mastery_menu_in_the_selected_language()
    {
        // Step 1: the main menu is the only screen; the pass offers the main-menu tutorial.
        var menu = NavigatorRoutes.NewRootMainMenu(host.Root);
        host.Frames(2);
        await FlowHost.Done(menu);
        var pass = Pass();
        host.Frames();
        Assert.Equal("tutorial_welcome", Shown());
        Assert.Equal(Expected("EN", "welcome"), host.Ui.Text(Text));

        // Step 2: a language chosen while the popup is up redraws its text.
        LocalizationService.SelectedLang = "JA";
        host.Frames(1);
        Assert.Equal(Expected("JA", "welcome"), host.Ui.Text(Text));
        Assert.NotEqual(Expected("EN", "welcome"), host.Ui.Text(Text));

        // Step 3: a tap closes it and marks it done; the next pass over the main menu offers nothing.
        Tap();
        await FlowHost.Done(pass);
        Assert.True(Done("welcome"));
        Assert.Null(Shown());
        await FlowHost.Done(Pass());
        Assert.Null(Shown());

        // Step 4: opened the way its button opens it, the mastery menu gets its own tutorial.
        host.Initiate(new OpenMasteryMenuFlow());
        host.Frames();
        pass = Pass();
        host.Frames();
        Assert.Equal("tutorial_mastery", Shown());
        Assert.Equal(Expected("JA", "mastery"), host.Ui.Text(Text));

        // Step 5: the back key closes it as a tap does, and the mastery menu under it stays.
        Assert.True(host.Ui.System.HandleBack());
        host.Frames();
        await FlowHost.Done(pass);
        Assert.True(Done("mastery"));
        Assert.Equal(NavigatorRoutes.KEY_MASTERY_MENU, host.Root.TopmostRoute!.Name);
    }

    [Fact]
    public async Task Stars_that_reach_a_goal_show_the_star_goal_tutorial_ringing_the_headers_stars_before_the_claim_dialog()
    {
        // Step 1: the header is up, as the main menu shows it; its ring stays hidden.
        host.Ui.ContentAssets(UiConstants.Views.Header);
        LinkedFlows.Link(LinkedFlows.StarLocksClaim, static c => c.InitiateFlow(new StarLocksClaimFlow()));
        var menu = NavigatorRoutes.NewRootMainMenu(host.Root);
        host.Frames(2);
        await FlowHost.Done(menu);
        _ = host.Ui.System.Push(new PageRoute(new RouteSettings("header"), static () => new HeaderWidget()));
        host.Frames(2);
        Assert.False(host.Ui.IsVisible("Header/Stars Highlight"));

        // Step 2: stars enough for the first goal; the pass's star-lock check offers the tutorial after its delay.
        host.Domain.Execute(new CurrencyAddAmountCommand("stars", 2, true));
        var pass = Pass();
        host.Frames(10);
        Assert.Null(Shown());
        host.Frames(40);
        Assert.Equal("tutorial_star_claim", Shown());
        Assert.Equal(Expected("EN", "star_claim"), host.Ui.Text(Text));
        Assert.True(host.Ui.IsVisible("Header/Stars Highlight"));

        // Step 3: tapped, the ring goes and the claim dialog of the reached lock follows.
        Tap();
        Assert.False(host.Ui.IsVisible("Header/Stars Highlight"));
        Assert.True(Done("star_claim"));
        Assert.Equal("star_road_claim_dialog", host.Ui.RouteKeys.Last());
        host.Page<StarRoadClaimDialogWidget>().OnClaim!();
        host.Frames();

        // Step 4: back on the main menu, the same pass ends with the main menu's own tutorial.
        Assert.Equal("tutorial_welcome", Shown());
        Tap();
        await FlowHost.Done(pass);
    }
}
