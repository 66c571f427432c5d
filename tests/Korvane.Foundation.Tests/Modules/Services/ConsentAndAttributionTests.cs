/*
 * Follows tracking consent and install attribution through the start-up modules, with fakes in
 * place of the Adjust and AppMetrica SDKs. On Apple platforms the install is held until the
 * consent prompt is answered, so that test starts it as a task and advances frames by hand. The
 * bridge tests deliver attributions after the install and look for the result in two places: the
 * raw analytics SDK and the AppMetrica fake. The remaining tests cover status names, retired
 * modules and a start-up that has only one of the two SDK modules.
 */
using System.Text.Json;
using Korvane.Install;
using Korvane.Modules.Services;
using Korvane.OutsideSdks;
using Korvane.Platform.Assets;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests.Modules.Services;

public sealed class ConsentAndAttributionTests
{
    /// <summary>
    /// The null is the cost amount, which the bridge test expects to come out as 0 in the event's
    /// JSON.
    /// </summary>
    private static readonly AdjustAttribution Campaign = new("group", "id-1", "spring", "label", null, "EUR", "network A", "tracker", "tok", "banner");

    [Fact]
    public void Off_Apple_platforms_consent_is_settled_without_asking_and_nothing_is_reported_afterwards()
    {
        using var host = new ServicesHost();
        var adjust = new FakeAdjustSdk();
        var adjustModule = new AdjustModule { Sdk = adjust };
        // The fake answers no prompt by itself, so an install that waited for one here would run
        // out of frames and fail.
        host.Install(new UserTrackingModule(adjust), adjustModule);

        Assert.Empty(adjust.Calls);
        Assert.Empty(host.RawSdk.EventsNamed(UserTrackingModule.TrackingEventName));
        Assert.Contains("UserTracking status was checked", host.Logs.Messages(LogLevel.Info));
    }

    [Fact]
    public void On_Apple_platforms_the_services_wait_for_the_prompt_whatever_it_answers_and_the_status_is_reported()
    {
        using var host = new ServicesHost();
        var adjust = new FakeAdjustSdk { Status = 2 };
        // Started without awaiting, since the prompt has to be answered halfway through. It moves
        // on only as the host ticks.
        var install = host.InstallAsync(GamePlatform.IOS_PROD, new UserTrackingModule(adjust), new AdjustModule { Sdk = adjust });
        // Five unanswered frames show that the install really waits and does not repeat its
        // request.
        for (var i = 0; i < 5; i++)
        {
            host.Tick();
        }

        Assert.False(install.IsCompleted);
        Assert.Equal(["request authorization"], adjust.Calls);

        // Status 2 is a refusal, and the install still completes: the services wait for an answer,
        // not for permission. This may come only after the request, when the fake holds a
        // callback.
        adjust.AnswerPrompt(2);
        host.RunFrames(install);
        Assert.Equal(["request authorization", "check status"], adjust.Calls);
        Assert.Contains("ATT status = Denied", host.Logs.Messages(LogLevel.Info));
        Assert.Equal("{\"status\":\"Denied\"}", Assert.Single(host.RawSdk.EventsNamed(UserTrackingModule.TrackingEventName)).Json);
    }

    /// <summary>
    /// A number without an enumeration member, such as 7, falls back to its digits and does not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(0, "NotDetermined")]
    [InlineData(-1, "Unknown")]
    [InlineData(3, "Authorized")]
    [InlineData(7, "7")]
    public void A_status_is_named_by_its_enumeration_member_or_else_by_its_number(int status, string name) =>
        Assert.Equal(name, UserTrackingModule.StatusName(status));

    [Theory]
    [InlineData("Obsolete_AlwaysAllowUserTrackingModule", "AlwaysAllowUserTrackingModule is obsolete. Just delete it")]
    [InlineData("Obsolete_AppMetricaUserTrackingModule", "AppMetricaUserTrackingModule is obsolete. Just delete it")]
    [InlineData("Obsolete_AdjustAttributionModule", "AdjustAttributionModule is obsolete. Just delete it")]
    public void A_configuration_that_still_lists_a_retired_module_fails_its_install(string module, string message)
    {
        using var host = new ServicesHost();
        var reader = new ModuleAssetReader([typeof(UserTrackingModule).Assembly]);
        // Reading stays outside the assertion: the retired class must still be found by its name,
        // and only installing it may fail.
        var retired = reader.Read("Modules/" + module, "{ \"module\": \"Korvane.Modules.Services." + module + "\" }");
        var failure = Assert.ThrowsAny<Exception>(() => host.Install(retired));
        // Searches the whole exception text, so the message is found even when the installer wraps
        // the original exception.
        Assert.Contains(message, failure.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_bridge_brings_both_sdk_modules_in_and_forwards_only_the_first_attribution()
    {
        using var host = new ServicesHost();
        var adjust = new FakeAdjustSdk();
        var appMetrica = new FakeAppMetricaSdk();
        var listener = new AttributionListener();
        listener.Attach(adjust);
        // A repeated attach to the same SDK must not subscribe again; otherwise each attribution
        // would arrive twice.
        listener.Attach(adjust);
        Assert.Equal(1, adjust.Handlers);

        var bridge = new AppMetricaAdjustAttributionModule(listener, appMetrica);
        // The bridge is not listed itself; it comes in through the AttributionBridge of the
        // AppMetrica module.
        host.Install(new UserTrackingModule(adjust), new AppMetricaModule { Sdk = appMetrica, AttributionBridge = bridge }, new AdjustModule { Sdk = adjust });
        Assert.Empty(host.RawSdk.EventsNamed(AppMetricaAdjustAttributionModule.AttributionEventName));

        // A null delivery is ignored and does not use up the single forward: the campaign after it
        // goes through, and the changed one for "network B" is dropped.
        adjust.Deliver(null);
        adjust.Deliver(Campaign);
        adjust.Deliver(Campaign with { Network = "network B" });
        // Some frames pass before the check, so a second forward that came late would be caught as
        // well.
        for (var i = 0; i < 3; i++)
        {
            host.Tick();
        }

        var raw = Assert.Single(host.RawSdk.EventsNamed(AppMetricaAdjustAttributionModule.AttributionEventName));
        var keys = JsonDocument.Parse(raw.Json).RootElement.EnumerateObject().Select(p => p.Name + "=" + p.Value).ToArray();
        // Compares names, values and order at once. The second SDK gets the same attribution, but
        // its fake notes just the network.
        Assert.Equal(["adgroup=group", "adid=id-1", "campaign=spring", "clickLabel=label", "costAmount=0", "costCurrency=EUR", "network=network A", "trackerName=tracker", "trackerToken=tok", "creative=banner"], keys);
        Assert.Equal(["attribution network A"], appMetrica.Calls.Where(c => c.StartsWith("attribution", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false, true, "Adjust.AppMetricaIntegration installation skipped: AppMetrica module not exist")]
    [InlineData(true, false, "Adjust.AppMetricaIntegration installation skipped: Adjust module not exist")]
    public void Without_either_sdk_module_the_bridge_warns_and_the_start_up_goes_on(bool withAppMetrica, bool withAdjust, string warning)
    {
        using var host = new ServicesHost();
        var adjust = new FakeAdjustSdk();
        var bridge = new AppMetricaAdjustAttributionModule(new AttributionListener(), new FakeAppMetricaSdk());
        var modules = new List<IScriptableModule> { new UserTrackingModule(adjust) };
        // With the AppMetrica module present the bridge rides along inside it; without that module
        // it has to be listed directly, or nothing would be there to warn.
        modules.Add(withAppMetrica ? new AppMetricaModule { Sdk = new FakeAppMetricaSdk(), AttributionBridge = bridge } : bridge);

        if (withAdjust)
        {
            modules.Add(new AdjustModule { Sdk = adjust });
        }

        host.Install([.. modules]);
        // Expects exactly one skip warning, naming the absent module. That Install returned at all
        // shows the start-up was not stopped.
        Assert.Equal([warning], host.Logs.Messages(LogLevel.Warning).Where(m => m.Contains("installation skipped", StringComparison.Ordinal)));
    }
}
