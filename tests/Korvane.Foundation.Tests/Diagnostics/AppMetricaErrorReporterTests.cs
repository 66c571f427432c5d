/*
 * Covers AppMetricaErrorReporter, a scene component that passes logged errors to the analytics
 * SDK. It is driven through Log while attached to a scene object, through its static filter, and
 * by direct calls to LogMessageReceived with chosen private folders. SdkScope records what reaches
 * the SDK.
 */
using Korvane.Foundation.Tests.Support;
using Korvane.Modules.Diagnostics;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;
using Xunit;

namespace Korvane.Foundation.Tests.Diagnostics;

public sealed class AppMetricaErrorReporterTests
{
    [Fact]
    public void Only_errors_are_forwarded_and_only_while_the_reporter_is_enabled()
    {
        using var sdk = new SdkScope();
        var scenes = new SceneManager();
        var obj = new SceneObject("Services", scenes.ActiveScene);
        obj.AddComponent(new AppMetricaErrorReporter());

        Log.Error("coins went negative");
        // Carries the same text as the error before it. The expected list holds that text once, so
        // a forwarded exception would show as a duplicate.
        Log.Exception(new InvalidOperationException("coins went negative"));
        Log.Warning("coins low");

        // Deactivating the object stops forwarding, reactivating resumes it, and destroying it
        // ends it for good.
        obj.SetActive(false);
        Log.Error("while disabled");
        obj.SetActive(true);
        Log.Error("enabled again");
        SceneObject.Destroy(obj);
        Log.Error("after destroy");

        Assert.Equal(["coins went negative", "enabled again"], sdk.Sdk.Errors.Select(e => e.Message));
    }

    /// <summary>
    /// Both signs are needed: the bracketed tag in the message and an authentication frame in the
    /// stack trace. The second case lacks the frame and the third the brackets, so both are still
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("[Authentication] token expired", "at Services.Authentication.Client.SignIn()", true)]
    [InlineData("[Authentication] token expired", "at Game.Shop.Buy()", false)]
    [InlineData("Authentication failed", "at Services.Authentication.Client.SignIn()", false)]
    public void Expected_sign_in_errors_are_ignored(string condition, string stackTrace, bool ignored) =>
        Assert.Equal(ignored, AppMetricaErrorReporter.ShouldIgnoreError(condition, stackTrace));

    [Fact]
    public void Private_folders_leave_the_machine_as_a_placeholder_and_a_failing_report_is_swallowed()
    {
        using var sdk = new SdkScope();
        // One folder lies inside the other. The longer match has to win, or part of the private
        // path would remain after the placeholder.
        var reporter = new AppMetricaErrorReporter(["/home/ada/.local/share/Korvane", "/home/ada"]);
        reporter.LogMessageReceived("Could not write /home/ada/.local/share/Korvane/ud_data_v2/ud_data.tmp", "at /home/ada/src/Save.cs", LogLevel.Error);
        var error = Assert.Single(sdk.Sdk.Errors);
        Assert.Equal("Could not write <data>/ud_data_v2/ud_data.tmp", error.Message);
        // The stack trace serves as the group id, and it is masked like the message.
        Assert.Equal("at <data>/src/Save.cs", error.GroupId);

        Platform.Sdk.MobileAnalyticsSdk.Current = new ThrowingSdk();
        // Has no assertion: the test passes if the SDK's exception does not escape this call.
        reporter.LogMessageReceived("boom", string.Empty, LogLevel.Error);
    }

    private sealed class ThrowingSdk : Platform.Sdk.IMobileAnalyticsSdk
    {
        /// <summary>
        /// Reports itself as active so that the reporter really attempts the call that throws.
        /// </summary>
        public bool IsActivated => true;

        public void ReportEvent(string name, string json) => throw new InvalidOperationException();

        public void ReportErrorGrouped(string groupId, string message) => throw new InvalidOperationException();
    }
}
