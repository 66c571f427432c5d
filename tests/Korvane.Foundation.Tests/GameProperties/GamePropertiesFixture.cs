using Korvane.GameProperties;
using Korvane.Platform.Ecs;
using Korvane.Platform.Frame;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UserData;

namespace Korvane.Foundation.Tests.GameProperties;

/// <summary>A saved game that holds only the properties record, under its usual key.</summary>
public sealed class PropertiesGameData : UdObject
{
    public PropertiesGameData(UdArgs args)
        : base(args)
    {
        Properties = new UdGamePropertiesData(Child("properties"));
    }

    public UdGamePropertiesData Properties { get; }
}

public sealed class PropertiesUserDataService : IUserDataService
{
    private readonly UdRoot<PropertiesGameData> root = new(a => new PropertiesGameData(a));

    public UdRoot Root => root;

    public PropertiesGameData Data => root.Value;

    public void SaveUserData()
    {
    }
}

/// <summary>
/// A published hub over a properties-only saved game, the shared formula contexts, the model and
/// its five handlers bound to the hub's command slots, and a frame loop on the test's thread.
/// The slots and the hub are process-wide: classes using this belong to the hub-state collection.
/// </summary>
public sealed class GamePropertiesFixture : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private readonly App? previousApp = App.Current;
    private readonly IDisposable loopScope;

    public GamePropertiesFixture()
    {
        Loop = new FrameLoop();
        loopScope = Loop.MakeCurrent();
        App = new App(GamePlatform.ANDROID_PROD, new GlobalKey<NavigatorState>("root"), new GlobalKey<NavigatorState>("system"));
        App.SetUserDataService(UserData);
        App.Current = App;
        IntContext = new AppSharedFormulaContext();
        NumberContext = new AppSharedNumberFormulaContext(IntContext);
        Model = new GamePropertiesModel(Owner.Lifetime, Data, IntContext, NumberContext);
        App.RegisterCommandHandler(typeof(SetBoolGamePropertyCommand), new SetBoolGamePropertyCommandHandler(Model));
        App.RegisterCommandHandler(typeof(SetIntGamePropertyCommand), new SetIntGamePropertyCommandHandler(Model));
        App.RegisterCommandHandler(typeof(SetFloatGamePropertyCommand), new SetFloatGamePropertyCommandHandler(Model));
        App.RegisterCommandHandler(typeof(IncrementGamePropertyIntCommand), new IncrementGamePropertyIntCommandHandler(Model));
        App.RegisterCommandHandler(typeof(SyncGamePropertiesCommand), new SyncGamePropertiesCommandHandler(Model));
    }

    public FrameLoop Loop { get; }

    public App App { get; }

    public LifetimeController Owner { get; } = new();

    public PropertiesUserDataService UserData { get; } = new();

    public UdGamePropertiesData Data => UserData.Data.Properties;

    public AppSharedFormulaContext IntContext { get; }

    public AppSharedNumberFormulaContext NumberContext { get; }

    public GamePropertiesModel Model { get; }

    public void Execute<TCommand>(TCommand command)
        where TCommand : struct, ICommand => World.Default.Execute(command);

    /// <summary>Writes directly inside a transaction of its own.</summary>
    public void Write(Action<UdGamePropertiesData> write)
    {
        using (UserData.Root.BeginTransactionScope("test"))
        {
            write(Data);
        }
    }

    public void Tick() => Loop.Tick(1f / 60);

    public void Dispose()
    {
        Owner.Dispose();
        App.Current = previousApp;
        loopScope.Dispose();
        processScope.Dispose();
    }
}
