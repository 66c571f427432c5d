/*
 * Runs the flows that show alerts and checks the route on top, the texts filled in and the ways
 * each alert can be closed. A test starts a flow on the FlowHost, calls Frames so that the screen
 * is built, acts through a click, the back key or a widget callback, and calls Frames again before
 * reading the result. A flow's task ends only after its dialog has closed, so the tests also use
 * it to see whether the flow is still waiting.
 */
using Game.Domain;
using Game.Domain.Locations;
using Game.Domain.Minerals;
using Game.UI.Flows;
using Game.UI.Tests.Support;
using Game.UI.Widgets;
using Game.UI.Widgets.DailyRewards;
using Game.UI.Widgets.MainMenu;
using Game.UI.Widgets.StarRoad;
using Korvane;
using Korvane.GameProperties;
using Xunit;

namespace Game.UI.Tests.Flows;

public sealed class AlertFlowTests : IDisposable
{
    /// <summary>
    /// The probe lets a test reach the claim dialog's widget through Page, to read its StarLockKey
    /// and call OnClaim directly.
    /// </summary>
    private readonly FlowHost host = new FlowHost().Probe<StarRoadClaimDialogWidget>(UiConstants.Views.StarRoad.ClaimDialog);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the two values the alert's view was given, the number first and the localized name
    /// second.
    /// </summary>
    private string[] Arguments() => new[] { "arg1", "arg2" }.Select(k => host.Ui.Var<string>("Alert Dialog", k).Value).ToArray();

    [Fact]
    public async Task The_star_lock_gate_answers_false_at_once_for_an_open_lock_and_true_only_after_the_alert_of_a_closed_one_closed()
    {
        host.Domain.SetLockLevel("shop", 1);
        var open = host.Start(async context => Assert.False(await context.TryShowStarLock("shop")));
        Assert.True(open.IsCompleted, "an open lock shows nothing and does not wait");
        // Awaiting the task also brings out a failed assertion from inside the flow, which would
        // otherwise stay in the task.
        await open;
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);

        // The number is read from the domain, so the expected text follows the configuration
        // instead of repeating it.
        var stars = host.Domain.Lock("inventory").RequiredStarsForNextLevel;
        // Null means not answered yet, which a plain bool could not tell from false while the
        // alert is open.
        bool? answer = null;
        var closed = host.Start(async context => answer = await context.TryShowStarLock("inventory"));
        host.Frames();
        Assert.Equal(new[] { "empty", "alert_ALERT_TITLE_STAR_LOCK_LOCKED" }, host.Ui.RouteKeys);
        Assert.Equal(new[] { stars.ToString(System.Globalization.CultureInfo.InvariantCulture), "Inventory" }, Arguments());
        Assert.Contains($"Collect {stars} stars to unlock Inventory.", host.Screens.VisibleTexts());
        Assert.Null(answer);

        host.Ui.Click("Alert Dialog Button Positive");
        host.Frames();
        await closed;
        Assert.True(answer);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }

    /// <summary>
    /// Each row holds the flow, the end of its title key, and the subject as key and localized
    /// name. The subject is empty for alerts that take no arguments.
    /// </summary>
    public static TheoryData<string, string, string[]> Alerts => new()
    {
        { "biome", "BIOME_EARN_STARS_TO_UNLOCK", ["desert", "Desert"] },
        { "mineral", "MINERAL_UPGRADE_NOT_ENOUGH_PERFECT_ITEMS", ["stone", "Stone"] },
        { "card_battle", "CARD_BATTLE_PREVIEW", [] },
        { "timed_event", "TIMED_EVENT", [] },
    };

    [Theory]
    [MemberData(nameof(Alerts))]
    public void Explaining_alerts_fill_their_number_and_localized_name_and_the_back_key_closes_them(string flow, string suffix, string[] subject)
    {
        // A biome expects its required stars and \"Desert\", a mineral its perfect items and
        // \"Stone\", and the others two empty texts. The typed array in the last arm gives the
        // whole switch its type, which the collection expressions above it could not do alone.
        var expected = flow switch
        {
            "biome" => [host.Domain.Get<BiomesModel>().Get(subject[0]).RequiredStars.ToString(System.Globalization.CultureInfo.InvariantCulture), subject[1]],
            "mineral" => [host.Domain.Get<MineralsModel>().Get(subject[0]).PerfectItemsToUpgrade.ToString(System.Globalization.CultureInfo.InvariantCulture), subject[1]],
            _ => new[] { string.Empty, string.Empty },
        };
        switch (flow)
        {
            case "biome": host.Initiate(new ShowBiomeUnlockAlertFlow(subject[0])); break;
            case "mineral": host.Initiate(new ShowMineralNotEnoughPerfectItemsAlertFlow(subject[0])); break;
            case "card_battle": host.Initiate(new ShowCardBattlePreviewInfoFlow()); break;
            default: host.Initiate(new ShowMainTimedEventAlertFlow()); break;
        }

        host.Frames();
        Assert.Equal(new[] { "empty", "alert_ALERT_TITLE_" + suffix }, host.Ui.RouteKeys);
        Assert.Equal(expected, Arguments());
        // Buttons must be one single alert button. Anything else turns into null here and fails
        // the comparison.
        Assert.Equal("ALERT_BUTTON_OK", host.Ui.StateOf<Game.UI.Widgets.Common.AlertDialogState>().Widget.Buttons is UI.Widgets.Common.AlertDialogButtonWidget ok ? ok.Text : null);

        // True means that the alert took the back key, and the route is gone after the next
        // frames.
        Assert.True(host.Root.HandleBack());
        host.Frames();
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }

    /// <summary>
    /// Each row holds the flow, the end of its title key and the name of the property that records
    /// the alert as shown.
    /// </summary>
    public static TheoryData<string, string, string> InfoAlerts => new()
    {
        { "mastery", "MASTERY_MENU_INFO", "Info_Shown_Mastery_Menu" },
        { "multipliers", "MASTERY_MULTIPLIERS_INFO", "Info_Shown_Power_Multipliers" },
        { "star_road", "STAR_ROAD_MENU_INFO", "Info_Shown_Star_Road" },
    };

    [Theory]
    [MemberData(nameof(InfoAlerts))]
    public void Info_alerts_ignore_the_back_key_and_mark_themselves_shown_only_once_their_button_closed_them(string flow, string suffix, string property)
    {
        var properties = host.Domain.Get<GamePropertiesModel>();
        var shown = new BoolGamePropertyName(property);
        switch (flow)
        {
            case "mastery": host.Initiate(new ShowMasteryMenuInfoFlow()); break;
            case "multipliers": host.Initiate(new ShowPowerMultipliersInfoFlow()); break;
            default: host.Initiate(new ShowStarRoadMenuInfoFlow()); break;
        }

        host.Frames();
        Assert.Equal(new[] { "empty", "alert_ALERT_TITLE_" + suffix }, host.Ui.RouteKeys);
        // The back key is refused and the close button is hidden, so the alert stays until its own
        // button is clicked.
        Assert.False(host.Root.HandleBack());
        Assert.False(host.Ui.IsVisible("Panel/Close"));
        host.Frames();
        // Two routes are the empty one and the alert. The property is still false at this point,
        // because it is written only after the button has closed the alert.
        Assert.Equal(2, host.Root.Count);
        Assert.False(properties.Get(shown));

        host.Ui.Click("Alert Dialog Button Positive");
        host.Frames();
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
        Assert.True(properties.Get(shown));
    }

    [Fact]
    public void The_star_lock_info_opens_the_claim_dialog_of_an_open_lock_until_its_claim_and_nothing_for_a_closed_one()
    {
        // The inventory lock starts closed, so this flow ends by itself without pushing a route.
        var claimDialog = host.Start(context => context.InitiateFlow(new ShowStarLockInfoFlow("inventory")));
        host.Frames();
        Assert.True(claimDialog.IsCompleted);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);

        // Level 1 opens the lock, and the same flow now shows the claim dialog.
        host.Domain.SetLockLevel("inventory", 1);
        claimDialog = host.Start(context => context.InitiateFlow(new ShowStarLockInfoFlow("inventory")));
        host.Frames();
        Assert.Equal(new[] { "empty", "star_road_claim_dialog" }, host.Ui.RouteKeys);
        Assert.Equal("inventory", host.Page<StarRoadClaimDialogWidget>().StarLockKey);
        Assert.False(host.Root.HandleBack());
        // The flow waits as long as the dialog is up, and the back key cannot end it.
        Assert.False(claimDialog.IsCompleted);

        // Calling the widget's callback stands for the player's claim. It closes the dialog and
        // lets the flow finish.
        host.Page<StarRoadClaimDialogWidget>().OnClaim!();
        host.Frames();
        Assert.True(claimDialog.IsCompleted);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }

    [Fact]
    public async Task An_unknown_key_fails_the_flow_before_anything_is_shown()
    {
        var failed = host.Start(context => context.InitiateFlow(new ShowBiomeUnlockAlertFlow("atlantis")));
        host.Frames();

        // Any exception type is accepted, but its message has to name the unknown key. The route
        // list then shows that the failure came before any push.
        var error = await Assert.ThrowsAnyAsync<Exception>(() => failed);
        Assert.Contains("atlantis", error.Message, StringComparison.Ordinal);
        Assert.Equal(new[] { "empty" }, host.Ui.RouteKeys);
    }
}
