using Korvane.Platform.Frame;
using Korvane.Platform.Logging;

namespace Korvane.OutsideSdks;

/// <summary>The calls the game makes of the social analytics SDK.</summary>
public interface IFacebookSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitialized"/> runs once it is ready.</summary>
    void Init(Action onInitialized);

    void ActivateApp();

    void SetAdvertiserTrackingEnabled(bool enabled);

    void SetAdvertiserIDCollectionEnabled(bool enabled);
}

/// <summary>
/// The desktop's social analytics SDK: initialisation completes on the next frame, as a real SDK
/// answers later than the call, and every call is a log line.
/// </summary>
public sealed class LocalFacebookSdk : IFacebookSdk
{
    public const string LogPrefix = "[Facebook] ";

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        Log.Info(LogPrefix + "init");
        _ = Complete(onInitialized);
    }

    public void ActivateApp() => Log.Info(LogPrefix + "activate app");

    public void SetAdvertiserTrackingEnabled(bool enabled) => Log.Info(LogPrefix + "advertiser tracking " + enabled);

    public void SetAdvertiserIDCollectionEnabled(bool enabled) => Log.Info(LogPrefix + "advertiser id collection " + enabled);

    private async Task Complete(Action onInitialized)
    {
        await Frames.NextFrame();
        IsInitialized = true;
        onInitialized();
    }
}
