/*
 * Drives an ad-mediation SDK through loading, showing and reporting, and offers the outcome as
 * awaitable results and availability values. Initialize must finish its wait for the SDK before
 * anything reads as available; it then hooks the callbacks, requests the first loads and starts
 * the updater, whose loops go on requesting loads. A showing puts a record in a field, callbacks
 * fill that record in, and the showing polls it until it is closed or failed. The same record
 * fields act as the lock that keeps a second showing out.
 */
using Korvane.Advertising;
using Korvane.Analytics;
using Korvane.GameProperties;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;

namespace Korvane.Modules.Advertising.MaxSdk;

/// <summary>
/// Advertising over the ad-mediation SDK. It keeps one rewarded and one interstitial advertisement
/// loaded (the updater retries failed loads), shows one advertisement at a time and turns the SDK's
/// callbacks into one result, and publishes every paid rewarded impression into the world.
/// </summary>
/// <remarks>
/// The SDK's callbacks may come on its own thread: the load and show callbacks only set flags,
/// counters and fields of the current record, which the showing polls once per frame on the main
/// thread; the revenue and hidden-report callbacks post their work to the main thread.
/// </remarks>
public class AdvertisingApplovinMaxSdk : IAdvertising, ILifetimeScope
{
    /// <summary>Frames a rewarded showing closed without its reward waits for a late reward callback.</summary>
    public const int LateRewardFrames = 5;

    /// <summary>
    /// Its number is not used. Reading it ties the two computed values to it, so invalidating it
    /// forces them to ask the SDK again, whose readiness gives no change signal of its own.
    /// </summary>
    private readonly Atom<int> version = new(0);
    private readonly Lifetime lifetime;
    private readonly IAnalytics analytics;
    private readonly GamePropertiesModel gameProperties;
    private readonly MaxSdkAdConfiguration config;
    private readonly World world;
    private readonly IMaxSdk sdk;
    private readonly Computed<bool> isRewardedAvailable;
    private readonly Computed<bool> isInterstitialAvailable;

    /// <summary>
    /// Set when a load is requested and cleared by a failed load or a hidden report, so that
    /// repeated cache calls do not request the same load twice. Volatile because SDK callbacks may
    /// write it from another thread.
    /// </summary>
    private volatile bool isInterstitialLoadingOrLoaded;
    private volatile bool isRewardedLoadingOrLoaded;
    /// <summary>
    /// Non-null from the start of a showing until its finally block. Callbacks that find null here
    /// have no showing to report to and leave the result alone.
    /// </summary>
    private volatile AdInfo? currentInterstitial;
    private volatile AdInfo? currentRewarded;
    /// <summary>
    /// Failed loads since the last successful one: two failures and then a success give 1, 2, 0.
    /// The updater takes its retry wait from this.
    /// </summary>
    private int interRetryAttempt;
    private int rewardRetryAttempt;

    public AdvertisingApplovinMaxSdk(Lifetime lifetime, IAnalytics analytics, GamePropertiesModel gameProperties, MaxSdkAdConfiguration config, World world, IMaxSdk sdk)
    {
        this.lifetime = lifetime ?? throw new ArgumentNullException(nameof(lifetime));
        this.analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        this.gameProperties = gameProperties ?? throw new ArgumentNullException(nameof(gameProperties));
        // Works on a copy of the record, so properties assigned on the caller's object later do
        // not reach this adapter.
        this.config = (config ?? throw new ArgumentNullException(nameof(config))) with { };
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        // Created last because the functions they run read the fields assigned above.
        isRewardedAvailable = new Computed<bool>(lifetime, ComputeRewardedAvailable);
        isInterstitialAvailable = new Computed<bool>(lifetime, ComputeInterstitialAvailable);
    }

    public Atom<bool> IsInitialized { get; } = new(false);

    public int InterRetryAttempt => Volatile.Read(ref interRetryAttempt);

    public int RewardRetryAttempt => Volatile.Read(ref rewardRetryAttempt);

    public virtual Lifetime Lifetime => lifetime;

    public MaxSdkAdConfiguration Config => config;

    /// <summary>The updater made at the end of initialisation; null before.</summary>
    public AdAvailabilityUpdater? Updater { get; private set; }

    public virtual bool IsInterstitialAvailable => isInterstitialAvailable.Value;

    public virtual bool IsRewardedAvailable => isRewardedAvailable.Value;

    /// <summary>
    /// Worked out afresh at each use, so when the override moves to another unit, the next ready
    /// check, load or show follows it.
    /// </summary>
    public string CurrentRewardedAdUnit => config.RewardedAdUnitOverride?.AdUnit ?? config.Rewarded;

    public string CurrentInterAdUnit => config.Inter;

    /// <summary>
    /// Stays true through the extra frames a rewarded showing waits for a late reward, not just
    /// while the advertisement is on screen.
    /// </summary>
    public bool IsShowingAd => currentInterstitial is not null || currentRewarded is not null;

    /// <summary>Makes both availability values compute again on their next read.</summary>
    public void RefreshAdAvailability() => version.Invalidate();

    /// <summary>
    /// Starts the SDK and waits, a frame at a time, until it reports itself initialised; then loads
    /// the first advertisements and starts the updater. A failure is logged and leaves nothing available.
    /// </summary>
    public async Task Initialize()
    {
        try
        {
            // The key and the privacy choices go in before InitializeSdk, so they are in place
            // when the SDK starts.
            sdk.SetSdkKey(config.SdkKey);
            sdk.SetHasUserConsent(config.HasUserConsent);
            sdk.SetDoNotSell(config.DoNotSell);
            sdk.InitializeSdk();
            // Ends when the SDK reports ready, or by exception once the lifetime is cancelled. An
            // SDK that is already initialised skips the loop without waiting a frame.
            while (!sdk.IsInitialized)
            {
                await Frames.NextFrame();
                lifetime.CancellationToken.ThrowIfCancellationRequested();
            }

            // The order matters: availability stays false until this flag is set, and the
            // callbacks are hooked before the first loads so that no load result is missed.
            IsInitialized.Value = true;
            SubscribeShowCallbacks();
            RefreshAdAvailability();
            CacheRewarded();
            CacheInterstitial();

            Updater = new AdAvailabilityUpdater(this);
            // Registered before Start, so the end of the lifetime also ends the updater's loops.
            lifetime.Register(Updater.Destroy);
            Updater.Start();

            // Revenue and the hidden reports become world events and analytics, which belong to the main thread.
            var mainThread = SynchronizationContext.Current;
            Subscribe<Action<string, MaxSdkAdInfo>>(h => sdk.RewardedAdRevenuePaid += h, h => sdk.RewardedAdRevenuePaid -= h, (_, info) => Post(mainThread, () => OnRewardedRevenuePaid(info)));
            // A second handler on the same SDK event: the one in SubscribeShowCallbacks closes the
            // showing, this one only sends analytics.
            Subscribe<Action<string, MaxSdkAdInfo>>(h => sdk.RewardedAdHidden += h, h => sdk.RewardedAdHidden -= h, (_, _) => Post(mainThread, () => analytics.Send(new RewardedAdHiddenAnalyticsEvent())));
            Subscribe<Action<string, MaxSdkAdInfo>>(h => sdk.AppOpenHidden += h, h => sdk.AppOpenHidden -= h, (_, _) => Post(mainThread, () => analytics.Send(new AppOpenAdHiddenAnalyticsEvent())));
        }
        catch (OperationCanceledException) when (lifetime.IsDisposed)
        {
            // The lifetime ended during the wait, which is not logged as an error. A cancellation
            // while the lifetime is still alive goes to the general catch below.
            return;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            RefreshAdAvailability();
        }
    }

    /// <summary>
    /// Refusals come back as NotAvailable with a reason, and exceptions from the showing are logged
    /// and turned into the Error result, so callers look at the result rather than catch.
    /// </summary>
    public virtual async Task<AdResult> ShowRewarded(string placement)
    {
        if (currentRewarded is not null)
        {
            return AdResult.NotAvailable(AdResult.RewardedInProgress);
        }

        if (currentInterstitial is not null)
        {
            return AdResult.NotAvailable(AdResult.InterstitialInProgress);
        }

        if (!sdk.IsRewardedAdReady(CurrentRewardedAdUnit))
        {
            return AdResult.NotAvailable(AdResult.NoFill);
        }

        // Set before the first await, so a second call made during the next frame is refused, and
        // before the SDK is told to show, so its callbacks find a record to write to.
        currentRewarded = AdInfo.Create(placement);
        RefreshAdAvailability();
        try
        {
            await Frames.NextFrame();
            sdk.ShowRewardedAd(CurrentRewardedAdUnit, placement);
            var closed = await WaitUntilClosed(() => currentRewarded);
            if (closed.Error is not null)
            {
                return closed.Error;
            }

            var info = closed.Info!;
            if (!info.succeed)
            {
                // The reward callback may come after the hidden one.
                for (var i = 0; i < LateRewardFrames; i++)
                {
                    await Frames.NextFrame();
                }
            }

            return info.succeed ? AdResult.Completed(info.adNetwork, info.adUnitId) : AdResult.Canceled(info.adNetwork);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return AdResult.NotAvailable(AdResult.Error);
        }
        finally
        {
            // Cleared before the refresh, since availability computed while the record is still
            // set would read false. Runs for completed, cancelled and failed showings alike.
            currentRewarded = null;
            config.RewardedAdUnitOverride?.OnAdClosed();
            RefreshAdAvailability();
        }
    }

    /// <summary>
    /// Follows the same steps as ShowRewarded, but there is no reward to wait for: a closed
    /// interstitial counts as Completed.
    /// </summary>
    public virtual async Task<AdResult> ShowInterstitial(string placement)
    {
        if (currentRewarded is not null)
        {
            return AdResult.NotAvailable(AdResult.RewardedInProgress);
        }

        if (currentInterstitial is not null)
        {
            return AdResult.NotAvailable(AdResult.InterstitialInProgress);
        }

        if (!sdk.IsInterstitialReady(CurrentInterAdUnit))
        {
            return AdResult.NotAvailable(AdResult.NoFill);
        }

        currentInterstitial = AdInfo.Create(placement);
        RefreshAdAvailability();
        try
        {
            await Frames.NextFrame();
            sdk.ShowInterstitial(CurrentInterAdUnit, placement);
            var closed = await WaitUntilClosed(() => currentInterstitial);
            return closed.Error ?? AdResult.Completed(closed.Info!.adNetwork, closed.Info.adUnitId);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return AdResult.NotAvailable(AdResult.Error);
        }
        finally
        {
            currentInterstitial = null;
            RefreshAdAvailability();
        }
    }

    public virtual void CacheRewarded()
    {
        // While any advertisement is showing no rewarded load is requested; the updater's later
        // calls get through once the record is cleared.
        if (isRewardedLoadingOrLoaded || IsShowingAd)
        {
            return;
        }

        var adUnit = CurrentRewardedAdUnit;
        if (!sdk.IsRewardedAdReady(adUnit))
        {
            // Set before the request, because a failure reported during the call clears it;
            // setting it afterwards would undo that and block the retries.
            isRewardedLoadingOrLoaded = true;
            sdk.LoadRewardedAd(adUnit);
        }
    }

    public virtual void CacheInterstitial()
    {
        if (isInterstitialLoadingOrLoaded || sdk.IsInterstitialReady(CurrentInterAdUnit))
        {
            return;
        }

        isInterstitialLoadingOrLoaded = true;
        sdk.LoadInterstitial(CurrentInterAdUnit);
    }

    /// <summary>Opens the SDK's own debugging screen.</summary>
    public void ShowMediationDebugger() => sdk.ShowMediationDebugger();

    /// <summary>
    /// Takes a function rather than a record so that each pass reads the field again. Info is
    /// non-null whenever Error is null, which the callers rely on.
    /// </summary>
    private static async Task<(AdInfo? Info, AdResult? Error)> WaitUntilClosed(Func<AdInfo?> current)
    {
        while (true)
        {
            var info = current();
            if (info is null)
            {
                return (null, AdResult.NotAvailable(AdResult.Error));
            }

            // Checked before closed, so a showing that both failed and closed is reported as
            // failed.
            if (info.error is { } error)
            {
                return (info, AdResult.NotAvailable(error));
            }

            if (info.closed)
            {
                return (info, null);
            }

            await Frames.NextFrame();
        }
    }

    private static void Post(SynchronizationContext? context, Action work)
    {
        // With no context captured, the work runs at once on the thread that raised the callback.
        if (context is null)
        {
            work();
        }
        else
        {
            context.Post(static state => ((Action)state!)(), work);
        }
    }

    private bool ComputeRewardedAvailable()
    {
        // Read before the early return, so the value depends on the version even while the SDK is
        // not initialised and a later refresh can still reach it.
        _ = version.Value;
        if (!IsInitialized.Value)
        {
            return false;
        }

        var alwaysAvailable = gameProperties.Get(MaxSdkGameProperties.RewardedAlwaysAvailable);
        // The game property replaces only the readiness check: during a showing this is still
        // false. ShowRewarded asks the SDK itself, so with the property on and nothing loaded it
        // answers NoFill.
        return !IsShowingAd && (alwaysAvailable || sdk.IsRewardedAdReady(CurrentRewardedAdUnit));
    }

    private bool ComputeInterstitialAvailable()
    {
        _ = version.Value;
        return IsInitialized.Value && !IsShowingAd && sdk.IsInterstitialReady(CurrentInterAdUnit);
    }

    /// <summary>
    /// Adds and later removes the same delegate instance, which -= needs in order to find the
    /// handler. The removal runs when the lifetime ends.
    /// </summary>
    private void Subscribe<THandler>(Action<THandler> add, Action<THandler> remove, THandler handler)
    {
        add(handler);
        lifetime.Register(() => remove(handler));
    }

    private void SubscribeShowCallbacks()
    {
        Subscribe<Action<string, MaxSdkAdInfo>>(h => sdk.RewardedAdLoaded += h, h => sdk.RewardedAdLoaded -= h, (_, _) =>
        {
            isRewardedLoadingOrLoaded = true;
            RefreshAdAvailability();
            Volatile.Write(ref rewardRetryAttempt, 0);
        });
        Subscribe<Action<string, MaxSdkErrorInfo>>(h => sdk.RewardedAdLoadFailed += h, h => sdk.RewardedAdLoadFailed -= h, (_, _) =>
        {
            isRewardedLoadingOrLoaded = false;
            RefreshAdAvailability();
            Interlocked.Increment(ref rewardRetryAttempt);
        });
        // Unlike the rewarded callbacks, these do not refresh availability, so a loaded
        // interstitial shows up at the next refresh from elsewhere, at the latest the updater's,
        // about a second on.
        Subscribe<Action<string, MaxSdkAdInfo>>(h => sdk.InterstitialLoaded += h, h => sdk.InterstitialLoaded -= h, (_, _) =>
        {
            isInterstitialLoadingOrLoaded = true;
            Volatile.Write(ref interRetryAttempt, 0);
        });
        Subscribe<Action<string, MaxSdkErrorInfo>>(h => sdk.InterstitialLoadFailed += h, h => sdk.InterstitialLoadFailed -= h, (_, _) =>
        {
            isInterstitialLoadingOrLoaded = false;
            Interlocked.Increment(ref interRetryAttempt);
        });

        Subscribe<Action<string, MaxSdkAdInfo>>(h => sdk.RewardedAdHidden += h, h => sdk.RewardedAdHidden -= h, (_, info) =>
        {
            // Only marks the record; the showing notices at its next poll. Clearing the flag below
            // lets the next rewarded load be requested.
            MarkClosed(currentRewarded, info);
            isRewardedLoadingOrLoaded = false;
        });
        Subscribe<Action<string, MaxSdkAdInfo>>(h => sdk.InterstitialHidden += h, h => sdk.InterstitialHidden -= h, (_, info) =>
        {
            MarkClosed(currentInterstitial, info);
            isInterstitialLoadingOrLoaded = false;
        });
        Subscribe<Action<string, MaxSdkErrorInfo, MaxSdkAdInfo>>(h => sdk.RewardedAdDisplayFailed += h, h => sdk.RewardedAdDisplayFailed -= h, (_, error, _) =>
        {
            if (currentRewarded is { } record)
            {
                /// <summary>
                /// The message becomes the reason in the NotAvailable result that the polling
                /// showing returns.
                /// </summary>
                record.error = error.Message;
            }
        });
        Subscribe<Action<string, MaxSdkErrorInfo, MaxSdkAdInfo>>(h => sdk.InterstitialDisplayFailed += h, h => sdk.InterstitialDisplayFailed -= h, (_, error, _) =>
        {
            if (currentInterstitial is { } record)
            {
                record.error = error.Message;
            }
        });
        Subscribe<Action<string, MaxSdkAdInfo>>(h => sdk.RewardedAdReceivedReward += h, h => sdk.RewardedAdReceivedReward -= h, (_, _) =>
        {
            if (currentRewarded is { } record)
            {
                /// <summary>
                /// May come before or after the hidden report. Once the showing has ended and
                /// cleared its record, a reward changes nothing.
                /// </summary>
                record.succeed = true;
            }
        });
    }

    private static void MarkClosed(AdInfo? record, MaxSdkAdInfo info)
    {
        if (record is null)
        {
            return;
        }

        record.adNetwork = info.NetworkName;
        record.adUnitId = info.AdUnitIdentifier;
        // Written last, because the polling showing takes it as the sign that the network and the
        // ad unit are filled in.
        record.closed = true;
    }

    private void OnRewardedRevenuePaid(MaxSdkAdInfo info)
    {
        // The impression's placement carries the ad format, as the revenue reports have always read it.
        world.GetEvent<AdImpressionEvent>().NextFrame(new AdImpressionEvent(AdType.Rewarded, string.Empty, info.NetworkName, info.AdFormat, info.AdUnitIdentifier, info.Revenue, 0));
        // The same payment goes out as a second event, with the network placement, placement and
        // creative that the impression does not carry.
        world.GetEvent<RevenuePaidEvent>().NextFrame(new RevenuePaidEvent(info.AdUnitIdentifier, info.AdFormat, info.NetworkName, info.NetworkPlacement, info.Placement, info.CreativeIdentifier, info.Revenue));
    }
}

/// <summary>
/// Keeps the adapter's availability fresh (every second of real time) and retries failed loads:
/// after each load attempt it waits 1 s, or 2 s once a load has failed since the last success.
/// Its loops end for good the first time they find it disabled.
/// </summary>
public sealed class AdAvailabilityUpdater
{
    public const string ObjectName = "AdAvailabilityUpdater";
    /// <summary>
    /// Caps the exponent in RetryDelay, not the delay itself: 0 failures give 2^0 = 1 s, 1 failure
    /// gives 2 s, and 5 failures still give 2 s.
    /// </summary>
    public const float MAX_AD_UPDATE_DELAY = 1.0f;

    public AdAvailabilityUpdater(AdvertisingApplovinMaxSdk advertising)
    {
        Advertising = advertising ?? throw new ArgumentNullException(nameof(advertising));
    }

    // The component's field.
    public AdvertisingApplovinMaxSdk Advertising;

    public bool Enabled { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    /// <summary>The retry wait after a load attempt, from the failures counted so far.</summary>
    public static float RetryDelay(int retryAttempt) => MathF.Pow(2, MathF.Min(retryAttempt, MAX_AD_UPDATE_DELAY));

    /// <summary>
    /// Starts three independent loops and does not wait for them. A second call would start three
    /// more.
    /// </summary>
    public void Start()
    {
        AvailabilityLoop().Forget();
        CacheLoop(() => Advertising.IsRewardedAvailable, Advertising.CacheRewarded, () => Advertising.RewardRetryAttempt).Forget();
        CacheLoop(() => Advertising.IsInterstitialAvailable, Advertising.CacheInterstitial, () => Advertising.InterRetryAttempt).Forget();
    }

    /// <summary>
    /// The loops see this only at their next check, so one in the middle of a delay finishes that
    /// delay first.
    /// </summary>
    public void Destroy()
    {
        Enabled = false;
        IsDestroyed = true;
    }

    private async Task AvailabilityLoop()
    {
        while (Enabled)
        {
            Advertising.RefreshAdAvailability();
            await Frames.Delay(1f, ignoreTimeScale: true);
        }
    }

    private async Task CacheLoop(Func<bool> isAvailable, Action cache, Func<int> retryAttempt)
    {
        while (Enabled)
        {
            // An available advertisement is checked again every frame, so a replacement is
            // requested soon after it is used up.
            if (isAvailable())
            {
                await Frames.NextFrame();
                continue;
            }

            cache();
            // The count is read right after the request, usually before its outcome is known, so a
            // failure lengthens the following wait: the first request waits 1 s, and if it fails
            // meanwhile the next one waits 2 s.
            await Frames.Delay(RetryDelay(retryAttempt()), ignoreTimeScale: true);
            await Frames.NextFrame();
        }
    }
}
