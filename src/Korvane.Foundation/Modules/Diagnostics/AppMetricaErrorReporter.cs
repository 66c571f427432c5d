using Korvane.Platform.Logging;
using Korvane.Platform.Scene;
using Korvane.Platform.Sdk;

namespace Korvane.Modules.Diagnostics;

/// <summary>
/// Passes every error the engine logs on to the analytics SDK's grouped error reports, so failures in
/// the field reach the developers. Only plain errors go: exceptions, warnings and info lines stay local.
/// Subscribed while enabled (while its object is live in a scene).
/// </summary>
public sealed class AppMetricaErrorReporter : Component
{
    /// <summary>Errors of the cloud sign-in that start with this text are expected and not reported.</summary>
    public const string AuthenticationPrefix = "[Authentication]";

    /// <summary>The namespace of the cloud-services authentication package, as it appears in stack traces.</summary>
    public const string AuthenticationNamespace = "Services.Authentication";

    /// <summary>What a private folder's path is replaced with in the texts that leave the machine.</summary>
    public const string PathPlaceholder = "<data>";

    private readonly Action<string, string, LogLevel> handler;
    private readonly string[] privatePaths;
    private bool enabled;

    public AppMetricaErrorReporter()
        : this(Array.Empty<string>())
    {
    }

    /// <summary>
    /// A reporter that replaces <paramref name="privatePaths"/> (the persistent data folder, the user's
    /// home) in message and stack trace: they carry the user's account name.
    /// </summary>
    public AppMetricaErrorReporter(IEnumerable<string> privatePaths)
    {
        ArgumentNullException.ThrowIfNull(privatePaths);

        // Longest first, so a folder inside another is replaced whole.
        this.privatePaths = privatePaths.Where(p => !string.IsNullOrEmpty(p)).OrderByDescending(p => p.Length).ToArray();
        handler = LogMessageReceived;
    }

    public bool IsEnabled => enabled;

    protected override void OnEnable()
    {
        if (enabled)
        {
            return;
        }

        enabled = true;
        Log.LogMessageReceived += handler;
    }

    protected override void OnDisable()
    {
        if (!enabled)
        {
            return;
        }

        enabled = false;
        Log.LogMessageReceived -= handler;
    }

    // Every copy subscribes on its own.
    protected override Component CreateCopy() => new AppMetricaErrorReporter(privatePaths);

    public static bool ShouldIgnoreError(string condition, string stackTrace) =>
        condition is not null
        && condition.StartsWith(AuthenticationPrefix, StringComparison.Ordinal)
        && stackTrace is not null
        && stackTrace.Contains(AuthenticationNamespace, StringComparison.Ordinal);

    private string Redact(string text)
    {
        foreach (var path in privatePaths)
        {
            text = text.Replace(path, PathPlaceholder, StringComparison.Ordinal);
        }

        return text;
    }

    public void LogMessageReceived(string condition, string stackTrace, LogLevel type)
    {
        if (type != LogLevel.Error || ShouldIgnoreError(condition, stackTrace))
        {
            return;
        }

        try
        {
            MobileAnalyticsSdk.Current.ReportErrorGrouped(Redact(stackTrace), Redact(condition));
        }
        // A failing report must never turn one error into a second one.
        catch (Exception)
        {
        }
    }
}
