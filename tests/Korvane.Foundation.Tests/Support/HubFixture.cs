using Korvane.Platform.Frame;
using Korvane.Platform.Screens;
using Korvane.UserData;

namespace Korvane.Foundation.Tests.Support;

public sealed class HubData : UdObject
{
    public HubData(UdArgs args)
        : base(args)
    {
        Coins = new UdValue<int>(Child("coins"));
    }

    public UdValue<int> Coins { get; }
}

public sealed class TestUserDataService : IUserDataService
{
    private readonly UdRoot<HubData> root = new(args => new HubData(args));

    public UdRoot Root => root;

    public HubData Data => root.Value;

    public int Saves { get; private set; }

    public Action? OnSave { get; set; }

    public void SaveUserData()
    {
        Saves++;
        OnSave?.Invoke();
    }
}

/// <summary>
/// A hub as the boot leaves it: published as the current hub, with both navigators, a user-data
/// service over a real saved tree, a recording analytics client and a frame loop bound to the
/// test's thread. Disposing puts the process-wide state back.
/// </summary>
public sealed class HubFixture : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly App? previousApp;
    private readonly IDisposable loopScope;
    private readonly SdkScope sdk;

    public HubFixture()
    {
        previousApp = App.Current;
        sdk = new SdkScope();
        Loop = new FrameLoop();
        loopScope = Loop.MakeCurrent();
        RootKey = new GlobalKey<NavigatorState>("root");
        SystemKey = new GlobalKey<NavigatorState>("system");
        Root = new NavigatorState(RootKey);
        System = new NavigatorState(SystemKey);
        App = new App(GamePlatform.ANDROID_PROD, RootKey, SystemKey);
        UserData = new TestUserDataService();
        App.SetUserDataService(UserData);
        App.Current = App;
    }

    public App App { get; }

    public FrameLoop Loop { get; }

    public GlobalKey<NavigatorState> RootKey { get; }

    public GlobalKey<NavigatorState> SystemKey { get; }

    public NavigatorState Root { get; }

    public NavigatorState System { get; }

    public TestUserDataService UserData { get; }

    public Korvane.Platform.Sdk.RecordingMobileAnalyticsSdk Sdk => sdk.Sdk;

    public IReadOnlyList<string> Reports(string name) => Sdk.EventsNamed(name).Select(e => e.Json).ToList();

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Tick(1f / 64);
        }
    }

    public void Dispose()
    {
        App.Current = previousApp;
        loopScope.Dispose();
        sdk.Dispose();
        processScope.Dispose();
    }
}
