using Korvane.Analytics;
using Korvane.Collections;
using Korvane.DropSystem;
using Korvane.Foundation.Tests.Support;
using Korvane.Numerics;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Preferences;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.Platform.Sdk;
using Korvane.Purchasing;
using Korvane.UI;
using Korvane.UserData;
using Xunit;

namespace Korvane.Foundation.Tests.Purchasing;

public sealed class PurchasingTestData : UdObject
{
    public PurchasingTestData(UdArgs args)
        : base(args)
    {
        Purchases = new UdPurchasesRepo(Child("purchases"));
    }

    public UdPurchasesRepo Purchases { get; }
}

/// <summary>Keeps every typed event it is sent, in order.</summary>
public sealed class EventLog : IAnalytics
{
    public List<IAnalyticsEvent> Events { get; } = new();

    /// <summary>The names sent, leaving out the hub's own "command" reports.</summary>
    public IEnumerable<string> Names => Events.Select(e => e.Name).Where(n => n != "command");

    public T Single<T>()
        where T : IAnalyticsEvent => Assert.Single(Events.OfType<T>());

    public void Send(IAnalyticsEvent evt) => Events.Add(evt);

    public void Send(string name, params AnalyticsArg[] args) => Events.Add(new AnalyticsUntypedEvent(name, new AnalyticsArgCollection(args)));

    public void Flush()
    {
    }

    /// <summary>An event's arguments as "key=value" texts, typed arguments marked "key:int=value".</summary>
    public static IEnumerable<string> ArgTexts(IAnalyticsEvent evt) =>
        evt.Args.Select(a => a.Key + (a.Type == AnalyticsArg.ArgType.Int ? ":int" : string.Empty) + "=" + a.Value);
}

/// <summary>Preferences in memory that count their writes.</summary>
public sealed class CountingPreferences : InMemoryPreferences
{
    public int Writes { get; private set; }

    protected override void OnChanged() => Writes++;
}

/// <summary>Records the drops the completion queues; queuing asks for a save, as the game's handler does.</summary>
public sealed class QueueDropRecorder : ICommandHandler<QueueDropCommand>
{
    public List<QueueDropCommand> Queued { get; } = new();

    public void Execute(CommandContext context, QueueDropCommand command)
    {
        Queued.Add(command);
        context.RequestUserDataSave();
    }
}

/// <summary>The lines logged by the test that opened it (its own flow only), with their levels.</summary>
public sealed class LogCapture : IDisposable
{
    private static readonly AsyncLocal<LogCapture?> Current = new();

    public LogCapture()
    {
        Current.Value = this;
        Log.LogMessageReceived += OnMessage;
    }

    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public IEnumerable<string> Errors => Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Text);

    public void Dispose()
    {
        Log.LogMessageReceived -= OnMessage;
        Current.Value = null;
    }

    private void OnMessage(string message, string stackTrace, LogLevel level)
    {
        if (Current.Value == this)
        {
            lock (Lines)
            {
                Lines.Add((level, message));
            }
        }
    }
}

/// <summary>
/// A hub with a saved purchase repository, the four purchase commands, a drop queue that records what
/// it is given, and the purchase flow over whatever store the test hands it. Also the desktop's parts
/// the stores use: a frame loop, a native dialog the test answers, and preferences in memory.
/// </summary>
public sealed class PurchasingHost : IDisposable, IUserDataService
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly App? previousApp;
    private readonly IDisposable loopScope;
    private readonly SdkScope sdk;
    private readonly UdRoot<PurchasingTestData> root = new(args => new PurchasingTestData(args));
    private readonly LifetimeController lifetime = new();

    public PurchasingHost(params PurchaseDef[] defs)
    {
        previousApp = App.Current;
        sdk = new SdkScope();
        Loop = new FrameLoop();
        loopScope = Loop.MakeCurrent();
        App = new App(GamePlatform.ANDROID_PROD, new GlobalKey<NavigatorState>("root"), new GlobalKey<NavigatorState>("system"));
        App.SetUserDataService(this);
        App.Current = App;
        Defs = new LookupCollection<PurchaseDef>(defs.Length == 0 ? StandardDefs() : defs.ToList(), d => d.key);
        Dialogs = new DialogManager(DialogPlatform);
        App.RegisterCommandHandler(typeof(InitiatePurchaseCommand), typeof(string), new InitiatePurchaseCommandHandler(Repo, Clock));
        App.RegisterCommandHandler(typeof(CompletePurchaseCommand), new CompletePurchaseCommandHandler(Repo));
        App.RegisterCommandHandler(typeof(CancelPurchaseCommand), new CancelPurchaseCommandHandler(Repo));
        App.RegisterCommandHandler(typeof(FailPurchaseCommand), new FailPurchaseCommandHandler(Repo));
        App.RegisterCommandHandler(typeof(QueueDropCommand), DropQueue);
    }

    public App App { get; }

    public FrameLoop Loop { get; }

    public Lifetime Lifetime => lifetime.Lifetime;

    public LookupCollection<PurchaseDef> Defs { get; }

    public FakeClock Clock { get; } = new(new DateTimeOffset(2026, 3, 14, 9, 26, 0, TimeSpan.Zero));

    public EventLog Analytics { get; } = new();

    public QueueDropRecorder DropQueue { get; } = new();

    public ScriptedNativeDialogPlatform DialogPlatform { get; } = new();

    public DialogManager Dialogs { get; }

    public CountingPreferences Preferences { get; } = new();

    public UdPurchasesRepo Repo => root.Value.Purchases;

    public UdRoot Root => root;

    public int Saves { get; private set; }

    /// <summary>The one record made so far.</summary>
    public UdPurchase Record => Assert.Single(Repo.Lookup);

    /// <summary>
    /// A catalogue of each product kind: "gems_small" (consumable, 499 cents), "no_ads" (non-consumable,
    /// 500 cents) and "vip" (subscription, 999 cents), each with both store ids.
    /// </summary>
    public static List<PurchaseDef> StandardDefs() =>
    [
        Def("gems_small", PurchaseDef.ProductType.Consumable, 499),
        Def("no_ads", PurchaseDef.ProductType.NonConsumable, 500),
        Def("vip", PurchaseDef.ProductType.Subscription, 999),
    ];

    public static PurchaseDef Def(string key, PurchaseDef.ProductType type, int cents, string? androidId = "", string? iosId = "") => new()
    {
        key = key,
        type = type,
        priceUdsCents = cents,
        androidID = androidId == string.Empty ? "com.korvane." + key : androidId,
        iosID = iosId == string.Empty ? "ios." + key : iosId,
    };

    public void SaveUserData() => Saves++;

    /// <summary>Starts the purchase flow over <paramref name="store"/> as a top-level flow.</summary>
    public Task Buy(IPurchasing store, string purchaseKey, string itemKey = "shop_item", params Drop[] drops)
    {
        App.RegisterFlowRunner(typeof(PurchaseFlow), new PurchaseFlowRunner(store, Analytics, Defs));
        return App.InitiateFlow(new PurchaseFlow(purchaseKey, itemKey, drops), false);
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Tick(1f / 64);
        }
    }

    /// <summary>Answers the one dialog on screen: confirm or cancel.</summary>
    public void AnswerDialog(bool confirm)
    {
        var shown = DialogPlatform.Shown[^1];
        if (confirm)
        {
            DialogPlatform.Submit(shown.Id);
        }
        else
        {
            DialogPlatform.Cancel(shown.Id);
        }
    }

    public void Dispose()
    {
        lifetime.Dispose();
        Dialogs.Dispose();
        App.Current = previousApp;
        loopScope.Dispose();
        sdk.Dispose();
        processScope.Dispose();
    }
}
