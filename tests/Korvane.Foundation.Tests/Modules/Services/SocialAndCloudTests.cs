/*
 * Runs the social, Firebase, cloud and analytics modules inside a ServicesHost, with fake SDKs
 * that record their calls as text or frame numbers. A test builds its host, installs modules with
 * a fake in their Sdk property, lets frames run where waiting matters, and then compares the
 * recorded calls, log lines and analytics events with exact lists. FacebookEvents and
 * UserDataPlatform.ApplicationEvents are process-wide, so the Facebook install tests first open a
 * LifecycleScope, which resets the one and swaps the other. The remaining tests share no state
 * beyond what their own host holds.
 */
using Korvane.Analytics;
using Korvane.FeatureToggles;
using Korvane.Foundation.Tests.Install;
using Korvane.Foundation.Tests.Support;
using Korvane.Install;
using Korvane.Modules.Services;
using Korvane.Modules.UserData;
using Korvane.OutsideSdks;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests.Modules.Services;

public sealed class SocialAndCloudTests
{
    [Fact]
    public void An_sdk_already_initialised_activates_at_once_and_a_second_activation_makes_no_second_object()
    {
        // Opened before the host, so that the install finds the fake application events, and
        // disposed after it, since using declarations unwind in reverse order.
        using var app = new LifecycleScope();
        using var host = new ServicesHost();
        var sdk = new FakeFacebookSdk { IsInitialized = true };
        var install = host.InstallAsync(GamePlatform.ANDROID_PROD, new UserTrackingModule(new FakeAdjustSdk()), new FacebookModule { Sdk = sdk });

        // The task is already complete although the test has run no frame, so an initialised SDK
        // must not cost the install any wait.
        Assert.True(install.IsCompleted);
        // The list comparison fixes the order as well as the content: activation comes before the
        // two consent calls, and the absence of "init" shows that the SDK was not initialised
        // again.
        Assert.Equal(["activate app", "tracking True", "id collection True"], sdk.Calls);
        Assert.Contains("FB.Mobile.SetAdvertiserTrackingEnabled()", host.Logs.Messages(LogLevel.Info));

        var first = FacebookEvents.Instance;
        // The second fake is not initialised, so waiting for it would leave the task pending.
        // Immediate success shows that the existing object answers and the new SDK is ignored.
        Assert.True(FacebookEvents.ActivateAsync(new FakeFacebookSdk()).IsCompletedSuccessfully);
        Assert.Same(first, FacebookEvents.Instance);
    }

    [Fact]
    public void The_install_waits_for_the_sdk_and_every_resume_but_no_pause_activates_the_app()
    {
        using var app = new LifecycleScope();
        using var host = new ServicesHost();
        var sdk = new FakeFacebookSdk();
        var install = host.InstallAsync(GamePlatform.ANDROID_PROD, new UserTrackingModule(new FakeAdjustSdk()), new FacebookModule { Sdk = sdk });
        // One frame passes while the fake still holds back its init callback. The install must
        // remain pending with nothing but "init" recorded.
        host.Tick();
        Assert.False(install.IsCompleted);
        Assert.Equal(["init"], sdk.Calls);

        // The callback has to come before the frames are run, because the install cannot finish
        // without it. Clearing the calls afterwards keeps the start-up activation out of the pause
        // and resume checks below.
        sdk.CompleteInit();
        host.RunFrames(install);
        sdk.Calls.Clear();

        app.Events.Raise(paused: true);
        Assert.Empty(sdk.Calls);
        app.Events.Raise(paused: false);
        // A resume repeats the activation alone; the tracking and id collection calls belong to
        // the start-up and must not come again.
        Assert.Equal(["activate app"], sdk.Calls);
    }

    [Fact]
    public void The_firebase_modules_start_normally_and_say_once_that_the_sdk_is_missing()
    {
        using var host = new ServicesHost();
        // The reader is given the assembly in which the type names written in the JSON are to be
        // found.
        var reader = new ModuleAssetReader([typeof(FirebaseModule).Assembly]);
        host.Install(
            reader.Read("Modules/Firebase", "{ \"module\": \"Korvane.Modules.Services.FirebaseModule\" }"),
            reader.Read("Modules/FirebaseLevels", "{ \"module\": \"Korvane.Modules.Services.FirebaseLevelProgressionAnalyticsAdapterModule\" }"));

        // Comparing the whole filtered list proves one message for either asset, in install order,
        // ending in the last part of the asset path: "Modules/Firebase" gives "Firebase".
        Assert.Equal(
            [MissingFirebaseSdkModule.MissingSdkMessage + "Firebase", MissingFirebaseSdkModule.MissingSdkMessage + "FirebaseLevels"],
            host.Logs.Errors.Where(e => e.StartsWith(MissingFirebaseSdkModule.MissingSdkMessage, StringComparison.Ordinal)));
        // The level progression module also starts, but without its SDK it must not add an adapter
        // to analytics.
        Assert.Empty(host.Analytics.Adapters);
    }

    [Fact]
    public void Offline_the_cloud_start_up_checks_once_and_ends_quietly()
    {
        using var host = new ServicesHost();
        var sdk = new FakeCloudServices(0, () => host.Loop.FrameCount);
        var checks = 0;
        // The lambda counts its calls and answers false, since the first call compares 1 < 0. A
        // repeated check would therefore show as a count above 1.
        host.Install(new CloudServicesModule { isFeatureVariantProvider = false, Sdk = sdk, InternetCheck = () => Task.FromResult(++checks < 0) });

        Assert.Equal(1, checks);
        Assert.Empty(sdk.CallFrames);
        // Being offline is not a failure, so no failure event may be sent either.
        Assert.Empty(host.Analytics.Events);
    }

    /// <summary>
    /// The rows are the two ends of success: no failure needs one call, and two failures leave the
    /// third and last try to succeed.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void A_start_up_that_succeeds_within_three_tries_reports_nothing(int failures, int calls)
    {
        using var host = new ServicesHost();
        // The delegate gives the fake the current frame number at each call, so CallFrames holds
        // both the number of tries and their spacing.
        var sdk = new FakeCloudServices(failures, () => host.Loop.FrameCount);
        host.Install(new CloudServicesModule { isFeatureVariantProvider = false, Sdk = sdk, InternetCheck = () => Task.FromResult(true) });

        Assert.Equal(calls, sdk.CallFrames.Count);
        Assert.Empty(host.Analytics.Events);
    }

    [Fact]
    public void A_start_up_that_always_fails_tries_three_times_a_second_apart_and_reports_the_last_failure()
    {
        using var host = new ServicesHost();
        // With int.MaxValue failures the fake never succeeds within the test, so the module's own
        // limit has to end the tries.
        var sdk = new FakeCloudServices(int.MaxValue, () => host.Loop.FrameCount);
        var module = new CloudServicesModule { isFeatureVariantProvider = false, Sdk = sdk, InternetCheck = () => Task.FromResult(true) };
        host.Install(module);

        Assert.Equal(3, sdk.CallFrames.Count);
        // Each call is paired with the one after it, so three calls give two gaps, turned from
        // frames into seconds.
        var gaps = sdk.CallFrames.Zip(sdk.CallFrames.Skip(1), (a, b) => (b - a) * ServicesHost.FrameSeconds).ToArray();
        // The lower bound is the full second of delay; the upper one leaves 0.3 seconds of slack
        // because a retry can start only on a frame.
        Assert.All(gaps, gap => Assert.InRange(gap, 1.0, 1.3));

        var report = Assert.Single(host.Analytics.Events);
        Assert.Equal(CloudServicesModule.FailureEventName, report.Name);
        var status = Assert.Single(report.Args);
        var type = Assert.Single(status.InnerArgs!);
        // The arguments are nested as status, then type, then message. The text "try 3" proves
        // that the last exception is reported and not the first.
        Assert.Equal(("status=exception", "type=TimeoutException", "message=try 3 timed out"), (status.ToString(), type.ToString(), Assert.Single(type.InnerArgs!).ToString()));
    }

    [Fact]
    public void Retries_of_no_tries_succeed_without_a_call_and_the_declared_variant_provider_knows_no_variants()
    {
        var calls = 0;
        // With a limit of zero the operation is never started, so the counter stays at 0 and the
        // task is complete on return.
        Assert.True(CloudServicesModule.WithRetry(() => Task.FromResult(++calls), 0, TimeSpan.Zero).IsCompletedSuccessfully);
        Assert.Equal(0, calls);

        using var host = new ServicesHost();
        IFeatureVariantProvider? provider = null;
        // isFeatureVariantProvider keeps its default here, unlike in the neighbouring tests, so
        // the module offers the provider. The reader module fetches it during the install, and
        // that has to work although the internet check says offline.
        host.Install(
            new CloudServicesModule { Sdk = new FakeCloudServices(0, () => 0), InternetCheck = () => Task.FromResult(false) },
            new Foundation.Tests.Install.TestModule("reader", 200) { OnInstall = async r => provider = await r.Get<IFeatureVariantProvider>() });
        Assert.False(provider!.TryGetVariantsString("any", out _));
    }

    [Fact]
    public void Without_an_address_the_internet_check_answers_no_connection_without_a_ping()
    {
        using var host = new ServicesHost();
        var sdk = new FakeCloudServices(0, () => 0);
        // InternetCheck is left unset, so the module uses its own check. No recorded call means
        // that the answer was taken as offline.
        host.Install(new CloudServicesModule { isFeatureVariantProvider = false, Sdk = sdk });
        Assert.Empty(sdk.CallFrames);
    }

    /// <summary>
    /// Three tries are the limit: two failures still end in success, while three use up all tries
    /// and cause one report.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void The_desktop_cloud_services_fail_as_many_first_tries_as_the_module_asset_says(int localFailures, int reports)
    {
        using var host = new ServicesHost();
        var local = new LocalCloudServices();
        host.Install(new CloudServicesModule { isFeatureVariantProvider = false, localFailures = localFailures, Sdk = local, InternetCheck = () => Task.FromResult(true) });

        // For 2 failures this expects min(3, 3) = 3 calls and an initialised service; for 3 it
        // expects min(4, 3) = 3 calls and one that is not.
        Assert.Equal((Math.Min(localFailures + 1, 3), reports == 0), (local.Calls, local.IsInitialized));
        Assert.Equal(reports, host.Analytics.Events.Count(e => e.Name == CloudServicesModule.FailureEventName));
    }

    [Fact]
    public void The_desktop_stand_ins_answer_later_than_the_call_and_send_events_to_the_local_analytics_client()
    {
        using var host = new ServicesHost();
        var facebook = new LocalFacebookSdk();
        var initialised = false;
        facebook.Init(() => initialised = true);
        // The callback must not run inside Init itself, or callers would come to rely on an order
        // that a real SDK does not promise.
        Assert.False(initialised);
        host.Tick();
        Assert.True(initialised && facebook.IsInitialized);

        var appMetrica = new LocalAppMetricaSdk();
        appMetrica.Activate(new AppMetricaConfig("secret-key", false));
        appMetrica.ReportEvent("app_open");
        appMetrica.ReportEvent("tap", "{\"n\":1}");
        // An event sent without JSON leaves nothing after the colon, while a given payload must
        // arrive unchanged.
        Assert.Equal(["app_open:", "tap:{\"n\":1}"], host.RawSdk.Events.Select(e => e.Name + ":" + e.Json));
        // The key passed to Activate must not show up in any log entry.
        Assert.DoesNotContain(host.Logs.Entries, e => e.Condition.Contains("secret-key", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_progression_adapter_tracks_only_its_own_entries_and_other_adapters_see_the_event_as_usual()
    {
        using var host = new ServicesHost();
        var adjust = new FakeAdjustSdk();
        var appMetrica = new FakeAppMetricaSdk();
        // One fake serves all three modules, so a call made by any of them would appear in the
        // same list and break the exact comparison below.
        host.Install(new UserTrackingModule(adjust), new AdjustModule { Sdk = adjust }, new AdjustLevelProgressionAnalyticsAdapterModule { Sdk = adjust });
        var adapter = Assert.IsType<AdjustLevelProgressionAnalyticsAdapter>(Assert.Single(host.Analytics.Adapters));
        var metrica = new AppMetricaAnalyticsAdapter(new AppMetricaSdkConfiguration(), appMetrica);

        // The keys "Adjust" and "adjust" differ only in case. Expecting tok42 proves that the
        // lookup is case-sensitive.
        var tracked = new LevelProgressionEvent("level_up", new Dictionary<string, string> { ["Adjust"] = "tok42", ["Firebase"] = "level_up", ["adjust"] = "lower" }, new AnalyticsArgCollection().Add("level", 3));
        var untracked = new LevelProgressionEvent("level_up", new Dictionary<string, string> { ["Firebase"] = "level_up" }, new AnalyticsArgCollection().Add("level", 4));
        // The third event is merely named "Adjust" and carries no level progression entries, so a
        // match on the name alone would show up as an extra track call.
        foreach (var evt in new IAnalyticsEvent[] { tracked, untracked, new AnalyticsUntypedEvent("Adjust", new AnalyticsArgCollection()) })
        {
            var baked = new BakedAnalyticsEvent(evt.Name, evt.Args, evt);
            adapter.Send(baked);
            // Nothing is asserted about this adapter; it has to accept all three events without
            // throwing.
            new FirebaseLevelProgressionAnalyticsAdapter().Send(baked);
            metrica.Send(baked);
        }

        Assert.Equal(["track tok42"], adjust.Calls);
        Assert.Contains("[Level Progression Analytics - Adjust] tok42", host.Logs.Messages(LogLevel.Info));
        // The ordinary adapter gets all three events under their own names, whatever entries they
        // carry, and an event without arguments is sent without JSON.
        Assert.Equal(["event level_up {\"level\":3}", "event level_up {\"level\":4}", "event Adjust"], appMetrica.Calls);
    }

    /// <summary>Application events of a test, with the social SDK's process-wide object forgotten before and after.</summary>
    private sealed class LifecycleScope : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the value from before
        /// the swap.
        /// </summary>
        private readonly IAppLifecycleEvents? previous = UserDataPlatform.ApplicationEvents;

        public LifecycleScope()
        {
            FacebookEvents.ResetProcessState();
            UserDataPlatform.ApplicationEvents = Events;
        }

        public FakeLifecycle Events { get; } = new();

        public void Dispose()
        {
            // Forgets the object made during the test, which would otherwise answer the next
            // activation in this process with an old SDK.
            FacebookEvents.ResetProcessState();
            UserDataPlatform.ApplicationEvents = previous;
        }
    }

    private sealed class FakeLifecycle : IAppLifecycleEvents
    {
        public event Action<bool>? PauseChanged;

        public event Action? Quitting;

        /// <summary>
        /// Without a subscriber this does nothing, so a test that expects calls also proves that
        /// the install subscribed.
        /// </summary>
        public void Raise(bool paused) => PauseChanged?.Invoke(paused);

        public void Quit() => Quitting?.Invoke();
    }
}
