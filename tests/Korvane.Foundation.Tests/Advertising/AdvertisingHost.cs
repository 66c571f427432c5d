using Korvane.AdAchievements;
using Korvane.Advertising;
using Korvane.Analytics;
using Korvane.Collections;
using Korvane.DirtyDataEditor;
using Korvane.Foundation.Tests.Modules.Services;
using Korvane.Foundation.Tests.Support;
using Korvane.GameProperties;
using Korvane.Modules.Advertising.MaxSdk;
using Korvane.Numerics;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UserData;
using Korvane.UserStats;
using Xunit;

namespace Korvane.Foundation.Tests.Advertising;

/// <summary>The saved children advertising reads and writes, under their usual keys.</summary>
public sealed class AdGameData : UdObject
{
    public AdGameData(UdArgs args)
        : base(args)
    {
        UserStats = new UdUserStatsRepo(Child("user_stats"));
        Properties = new UdGamePropertiesData(Child("properties"));
        AdAchievements = new UdAdAchievementsRepo(Child("ad_achievements"));
    }

    public UdUserStatsRepo UserStats { get; }

    public UdGamePropertiesData Properties { get; }

    public UdAdAchievementsRepo AdAchievements { get; }
}

/// <summary>
/// A published hub over the advertising children of the saved game, with the property and
/// statistics commands bound, a location world on a frame loop of 0.1 s frames, a manual clock
/// and a recording analytics client. Process-wide state: classes using it belong to the hub-state
/// collection.
/// </summary>
internal sealed class AdvertisingHost : IDisposable, IUserDataService
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    public const float FrameSeconds = 0.1f;

    private readonly App? previousApp = App.Current;
    private readonly IDisposable loopScope;
    private readonly IDisposable worldAttachment;
    private readonly SdkScope sdkScope = new();
    private readonly UdRoot<AdGameData> root = new(a => new AdGameData(a));

    public AdvertisingHost()
    {
        loopScope = Loop.MakeCurrent();
        worldAttachment = World.AttachTo(Loop);
        App = new App(GamePlatform.ANDROID_PROD, new GlobalKey<NavigatorState>("root"), new GlobalKey<NavigatorState>("system"));
        App.SetUserDataService(this);
        App.Current = App;
        var ints = new AppSharedFormulaContext();
        Properties = new GamePropertiesModel(Owner.Lifetime, Data.Properties, ints, new AppSharedNumberFormulaContext(ints));
        App.RegisterCommandHandler(typeof(IncrementGamePropertyIntCommand), new IncrementGamePropertyIntCommandHandler(Properties));
        App.RegisterCommandHandler(typeof(SetBoolGamePropertyCommand), new SetBoolGamePropertyCommandHandler(Properties));
        App.RegisterCommandHandler(typeof(SyncGamePropertiesCommand), new SyncGamePropertiesCommandHandler(Properties));
        App.RegisterCommandHandler(typeof(AddImpressionDataCommand), new AddImpressionDataCommandHandler(Stats));
        App.RegisterCommandHandler(typeof(AdAchievementSendCommand), new AdAchievementSendCommandHandler(Data.AdAchievements));
    }

    public FrameLoop Loop { get; } = new();

    public World World { get; } = new("advertising");

    public App App { get; }

    public LifetimeController Owner { get; } = new();

    public AdGameData Data => root.Value;

    public UdRoot Root => root;

    public UdUserStatsRepo Stats => Data.UserStats;

    public GamePropertiesModel Properties { get; }

    public FakeClock Clock { get; } = new() { Now = ServicesHost.At("2026-03-01 10:00") };

    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>The names sent, leaving out the hub's own "command" reports.</summary>
    public List<string> EventNames => Analytics.Events.Select(e => e.Name).Where(n => n != "command").ToList();

    /// <summary>The hub's report of each command it ran, in order.</summary>
    public List<string> Commands => sdkScope.Sdk.EventsNamed("command").Select(e => e.Json).ToList();

    public static string Text(IAnalyticsEvent evt) => evt.Name + "(" + string.Join(", ", evt.Args.Select(a => a.Key + "=" + a.Value)) + ")";

    public int Property(IntGamePropertyName name) => Properties.Get(name);

    public void Set(BoolGamePropertyName name, bool value) => App.ExecuteWithTransaction(new SetBoolGamePropertyCommand(name, value));

    /// <summary>Runs the rewarded flow over <paramref name="advertising"/> as a top-level flow.</summary>
    public Task<bool> ShowRewarded(IAdvertising advertising, string placement = "chest")
    {
        App.RegisterFlowRunner(typeof(ShowRewardedAdFlow), typeof(bool), new ShowRewardedAdFlowRunner(advertising, Analytics, Properties));
        return App.InitiateFlow<ShowRewardedAdFlow, bool>(new ShowRewardedAdFlow(placement), false);
    }

    /// <summary>
    /// Adds the milestone system over <paramref name="definitions"/> (definition text) to the world, as
    /// its module does; records are made by the system's start-up unless <paramref name="records"/> lists
    /// which to make beforehand.
    /// </summary>
    public AdAchievementsModel AddAchievementSystem(string definitions)
    {
        var defs = new LookupCollection<AdAchievementDef>(DirtyDataParser.ParseList<AdAchievementDef>(definitions), d => d.key);
        App.RegisterCommandHandler(typeof(InitialConfigureAdAchievementsCommand), new InitialConfigureAdAchievementsCommandHandler(defs, Data.AdAchievements));
        var model = new AdAchievementsModel(Owner.Lifetime, defs, Data.AdAchievements)
        {
            Factory = static (lifetime, def, data) => new AdAchievementModel(lifetime, def, data),
        };
        model.Initialize();
        var system = new AdAchievementSystem(Stats, Analytics, model, Clock, Properties, World.GetEvent<AdImpressionEvent>(), World.GetEvent<RevenuePaidEvent>());
        var group = World.CreateSystemsGroup();
        group.AddSystem(system);
        World.AddSystemsGroup(SystemsGroupRegistration.FirstGroupOrder, group);
        return model;
    }

    /// <summary>Sets statistics as earlier play left them.</summary>
    public void SetStats(int impressions = 0, double revenue = 0, int minutes = 0, string firstOpen = "2026-03-01 10:00")
    {
        using (Root.BeginTransactionScope("test stats"))
        {
            Stats.AdImpressionCount.Value = impressions;
            Stats.AdRevenue.Value = revenue;
            Stats.PlaytimeMinutes.Value = minutes;
            Stats.FirstOpenTime.Value = ServicesHost.At(firstOpen);
        }
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Tick(FrameSeconds);
        }
    }

    /// <summary>Ticks until <paramref name="task"/> ends and gives its result.</summary>
    public T Run<T>(Task<T> task, int maxFrames = 200)
    {
        Run((Task)task, maxFrames);
        return task.Result;
    }

    /// <summary>Ticks until <paramref name="task"/> ends; rethrows its failure.</summary>
    public void Run(Task task, int maxFrames = 200)
    {
        for (var i = 0; i < maxFrames && !task.IsCompleted; i++)
        {
            Tick();
        }

        Assert.True(task.IsCompleted, "The task did not end within " + maxFrames + " frames");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Every item of the world event <typeparamref name="T"/> from now on, in the frame order they were readable.</summary>
    public List<T> Collect<T>()
        where T : struct
    {
        var items = new List<T>();
        World.GetEvent<T>().Subscribe(items.AddRange);
        return items;
    }

    public void SaveUserData()
    {
    }

    public void Dispose()
    {
        Owner.Dispose();
        App.Current = previousApp;
        worldAttachment.Dispose();
        World.Dispose();
        sdkScope.Dispose();
        loopScope.Dispose();
        processScope.Dispose();
    }
}

/// <summary>A provider that answers each showing as the test scripts it.</summary>
internal sealed class ScriptedAdvertising : IAdvertising
{
    public Func<string, Task<AdResult>> Answer { get; set; } = _ => Task.FromResult(AdResult.NotAvailable(AdResult.NoFill));

    public List<string> Shown { get; } = new();

    public bool IsInterstitialAvailable => true;

    public bool IsRewardedAvailable => true;

    public Task<AdResult> ShowRewarded(string placement)
    {
        Shown.Add(placement);
        return Answer(placement);
    }

    public Task<AdResult> ShowInterstitial(string placement) => throw new NotSupportedException();

    public void CacheRewarded()
    {
    }

    public void CacheInterstitial()
    {
    }
}

/// <summary>
/// A mediation SDK the test drives: readiness is set by the test, calls are noted as text with the
/// frame they came in, and the callbacks are raised by the test between frames.
/// </summary>
internal sealed class FakeMaxSdk(Func<long> frame) : IMaxSdk
{
#pragma warning disable CS0067 // the adapter reacts to none of these; the tests raise none
    public event Action<string, MaxSdkAdInfo>? InterstitialLoaded;

    public event Action<string, MaxSdkErrorInfo>? InterstitialLoadFailed;

    public event Action<string, MaxSdkAdInfo>? InterstitialDisplayed;

    public event Action<string, MaxSdkAdInfo>? InterstitialClicked;

    public event Action<string, MaxSdkAdInfo>? InterstitialHidden;

    public event Action<string, MaxSdkErrorInfo, MaxSdkAdInfo>? InterstitialDisplayFailed;

    public event Action<string, MaxSdkAdInfo>? RewardedAdLoaded;

    public event Action<string, MaxSdkErrorInfo>? RewardedAdLoadFailed;

    public event Action<string, MaxSdkAdInfo>? RewardedAdDisplayed;

    public event Action<string, MaxSdkAdInfo>? RewardedAdClicked;

#pragma warning restore CS0067
    public event Action<string, MaxSdkAdInfo>? RewardedAdHidden;

    public event Action<string, MaxSdkErrorInfo, MaxSdkAdInfo>? RewardedAdDisplayFailed;

    public event Action<string, MaxSdkAdInfo>? RewardedAdReceivedReward;

    public event Action<string, MaxSdkAdInfo>? RewardedAdRevenuePaid;

    public event Action<string, MaxSdkAdInfo>? AppOpenHidden;

    public List<string> Calls { get; } = new();

    public List<(long Frame, string Call)> TimedCalls { get; } = new();

    public bool IsInitialized { get; set; }

    /// <summary>Ad units with a loaded rewarded advertisement.</summary>
    public HashSet<string> ReadyRewarded { get; } = new();

    public HashSet<string> ReadyInterstitial { get; } = new();

    public int Subscribers => RewardedAdHidden?.GetInvocationList().Length ?? 0;

    public static MaxSdkAdInfo Info(string adUnit = "unit_r", string network = "net_a", double revenue = 0) =>
        new(adUnit, "REWARDED", network, "net_placement", "chest", "creative_7", revenue);

    public void SetSdkKey(string sdkKey) => Note("key " + sdkKey);

    public void SetHasUserConsent(bool hasUserConsent) => Note("consent " + hasUserConsent);

    public void SetDoNotSell(bool doNotSell) => Note("do not sell " + doNotSell);

    public void InitializeSdk() => Note("initialize");

    public bool IsRewardedAdReady(string adUnit) => ReadyRewarded.Contains(adUnit);

    public bool IsInterstitialReady(string adUnit) => ReadyInterstitial.Contains(adUnit);

    public void LoadRewardedAd(string adUnit) => Note("load rewarded " + adUnit);

    public void LoadInterstitial(string adUnit) => Note("load inter " + adUnit);

    public void ShowRewardedAd(string adUnit, string placement) => Note("show rewarded " + adUnit + " at " + placement);

    public void ShowInterstitial(string adUnit, string placement) => Note("show inter " + adUnit + " at " + placement);

    public void ShowMediationDebugger() => Note("debugger");

    public void RewardedLoaded(string adUnit)
    {
        ReadyRewarded.Add(adUnit);
        RewardedAdLoaded?.Invoke(adUnit, Info(adUnit));
    }

    public void RewardedLoadFailed(string adUnit) => RewardedAdLoadFailed?.Invoke(adUnit, new MaxSdkErrorInfo("no fill"));

    public void RewardedHidden(string adUnit = "unit_r", string network = "net_a")
    {
        ReadyRewarded.Remove(adUnit);
        RewardedAdHidden?.Invoke(adUnit, Info(adUnit, network));
    }

    public void Reward(string adUnit = "unit_r") => RewardedAdReceivedReward?.Invoke(adUnit, Info(adUnit));

    public void RewardedDisplayFailed(string message, string adUnit = "unit_r") => RewardedAdDisplayFailed?.Invoke(adUnit, new MaxSdkErrorInfo(message), Info(adUnit));

    public void InterHidden(string adUnit = "unit_i") => InterstitialHidden?.Invoke(adUnit, Info(adUnit, "net_i"));

    public void RevenuePaid(MaxSdkAdInfo info) => RewardedAdRevenuePaid?.Invoke(info.AdUnitIdentifier, info);

    public void AppOpenWasHidden() => AppOpenHidden?.Invoke("unit_o", Info("unit_o"));

    private void Note(string call)
    {
        Calls.Add(call);
        TimedCalls.Add((frame(), call));
    }
}
