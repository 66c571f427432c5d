using Game.Domain.Currencies;
using Game.Domain.Current;
using Game.Domain.Notifiers;
using Game.Domain.StarLocks;
using Game.UI.Flows;
using Game.UI.Widgets;
using Korvane;
using Korvane.Platform.Ecs;

namespace Game.UI.Tests.Support;

/// <summary>
/// Stands in for the menu flows: records each start and, while <see cref="Hold"/> is set, keeps the
/// flow running, so a second top-level flow meets the single-flow rule.
/// </summary>
public sealed class RecordingMenuFlows :
    IFlowRunner<OpenStarRoadMenuFlow>,
    IFlowRunner<OpenShopFlow>,
    IFlowRunner<OpenDailyRewardsMenuFlow>,
    IFlowRunner<OpenMasteryMenuFlow>,
    IFlowRunner<OpenInventoryMenuFlow>
{
    public static List<string> Started { get; } = new();

    public static TaskCompletionSource? Hold { get; set; }

    public Task Execute(FlowContext context, OpenStarRoadMenuFlow flow) => Run("star_road");

    public Task Execute(FlowContext context, OpenShopFlow flow) => Run("shop");

    public Task Execute(FlowContext context, OpenDailyRewardsMenuFlow flow) => Run("daily_rewards");

    public Task Execute(FlowContext context, OpenMasteryMenuFlow flow) => Run("mastery");

    public Task Execute(FlowContext context, OpenInventoryMenuFlow flow) => Run("inventory");

    private static Task Run(string name)
    {
        Started.Add(name);
        return Hold?.Task ?? Task.CompletedTask;
    }
}

/// <summary>The configured domain with the menu flows recorded, and the game's screens over its models.</summary>
public sealed class MenuHost : IDisposable
{
    // Opened before anything else is made and closed last: what the host sets process-wide stays with its test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    public MenuHost()
    {
        RecordingMenuFlows.Started.Clear();
        RecordingMenuFlows.Hold = null;
        Domain = DomainHost.Start(new DomainHost.Options { HandlerTypes = [typeof(RecordingMenuFlows)] });
        Domain.StartUp(static command => command != typeof(Game.Domain.Progression.InitialConfigureGameplayCommand));
        Screens = new GameScreens(provider =>
        {
            provider.Register(typeof(HeaderWidget), () => new HeaderState(Domain.Get<CurrenciesModel>(), Domain.Get<StarLocksModel>(), World.Default));
            provider.Register(typeof(SubmenuWidget), () => new SubmenuState(World.Default, Domain.Get<NotifiersModel>()));
            provider.Register(typeof(CloseableFooterWidget), () => new CloseableFooterState(Domain.Get<CurrentModel>()));
        });
    }

    public DomainHost Domain { get; }

    public GameScreens Screens { get; }

    public ScreenHost Ui => Screens.Host;

    /// <summary>Lets the domain's frame loop run the started flows, then lays the screens out again.</summary>
    public void Frames(int count = 2)
    {
        for (var i = 0; i < count; i++)
        {
            Domain.Tick();
            Ui.Tick();
        }
    }

    public void Dispose()
    {
        RecordingMenuFlows.Hold?.TrySetResult();
        RecordingMenuFlows.Hold = null;
        Domain.Tick();
        Screens.Dispose();
        Domain.Dispose();
        processScope.Dispose();
    }
}
