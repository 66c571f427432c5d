using Korvane.Collections;
using Korvane.Install;
using Korvane.OutsideSdks;
using Korvane.Modules.UserData;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Services;

/// <summary>
/// The social analytics SDK: started after the tracking consent, told of every start and resume,
/// and allowed to use the advertiser id and tracking.
/// </summary>
[ScriptableModule("Services")]
public sealed class FacebookModule : OutsideServiceModule
{
    public override int Priority => ScriptableModulePriority.EARLY;

    public IFacebookSdk? Sdk { get; set; }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await resolver.Get<IUserTrackingService>();
        AdSettings.SetAdvertiserTrackingEnabled(true);
        var sdk = Sdk ?? OutsideSdk.Facebook;
        await FacebookEvents.ActivateAsync(sdk);
        sdk.SetAdvertiserTrackingEnabled(true);
        sdk.SetAdvertiserIDCollectionEnabled(true);
        Log.Info("FB.Mobile.SetAdvertiserTrackingEnabled()");
    }
}

/// <summary>The advertising network SDK's tracking flag; that SDK is not part of this build, so it does nothing.</summary>
public static class AdSettings
{
    public static void SetAdvertiserTrackingEnabled(bool enabled)
    {
    }
}

/// <summary>
/// The process-long "FacebookEvents" object: it starts the social SDK once and activates the app
/// at the start and at every return from the background (not when the application pauses).
/// </summary>
public sealed class FacebookEvents
{
    public const string ObjectName = "FacebookEvents";

    private static readonly object Gate = new();
    private static FacebookEvents? instance;
    private static TaskCompletionSource activationTcs = new();

    private readonly IFacebookSdk sdk;

    private FacebookEvents(IFacebookSdk sdk) => this.sdk = sdk;

    public string Name { get; } = ObjectName;

    /// <summary>The live object, or none before the first activation.</summary>
    public static FacebookEvents? Instance => instance;

    /// <summary>Completes once the SDK is initialised and the app activated; the object is made on the first call only.</summary>
    public static Task ActivateAsync(IFacebookSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        FacebookEvents? created = null;
        lock (Gate)
        {
            if (instance is null)
            {
                created = instance = new FacebookEvents(sdk);
            }
        }

        if (created is not null)
        {
            if (UserDataPlatform.ApplicationEvents is { } events)
            {
                events.PauseChanged += created.OnApplicationPause;
            }

            created.Awake();
        }

        return activationTcs.Task;
    }

    /// <summary>The engine's pause message; the app is activated again when <paramref name="paused"/> is false.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            return;
        }

        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
        }
        else
        {
            sdk.Init(sdk.ActivateApp);
        }
    }

    /// <summary>Forgets the object and the activation, for a host that starts the framework again in one process.</summary>
    public static void ResetProcessState()
    {
        lock (Gate)
        {
            if (instance is not null && UserDataPlatform.ApplicationEvents is { } events)
            {
                events.PauseChanged -= instance.OnApplicationPause;
            }

            instance = null;
            activationTcs = new TaskCompletionSource();
        }
    }

    private void Awake()
    {
        if (sdk.IsInitialized)
        {
            OnFbInitialized();
        }
        else
        {
            sdk.Init(OnFbInitialized);
        }
    }

    private void OnFbInitialized()
    {
        sdk.ActivateApp();
        activationTcs.TrySetResult();
    }
}
