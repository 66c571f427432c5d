/*
 * Installs the framework modules through the real installer and checks what they leave in the
 * container. Supplies stands for the boot: it provides the lifetime, world, saved record and
 * formula contexts that the fixture owns. Install runs the installer while ticking the fixture's
 * frame loop, and Get then reads the finished services from the same container. Because the
 * fixture and the modules share one saved record, a write through the fixture reaches the
 * installed model and whatever follows it.
 */
using Korvane.Analytics;
using Korvane.Cheats;
using Korvane.Foundation.Tests.Install;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Modules.Analytics;
using Korvane.Modules.Cheats;
using Korvane.Modules.Time;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Xunit;

namespace Korvane.Foundation.Tests.GameProperties;

/// <summary>
/// The game-properties, clock, console and analytics modules installed together into the hub's
/// container, with the saved record, the lifetime and the formula contexts supplied as the boot
/// and the user-data module would.
/// </summary>
public sealed class FrameworkModulesTests : IDisposable
{
    private readonly GamePropertiesFixture game = new();
    /// <summary>
    /// The minimum log level is process-wide, so it is read before a test can change it and put
    /// back in Dispose.
    /// </summary>
    private readonly LogLevel previousLevel = Log.MinimumLevel;
    private readonly List<string> journal = new();

    public void Dispose()
    {
        Log.MinimumLevel = previousLevel;
        game.Dispose();
    }

    /// <summary>
    /// Setup declares the five types and install binds them to the fixture's own instances. Both
    /// lists must name the same types. The EARLY priority sets this module apart from the framework
    /// modules, which have NORMAL priority.
    /// </summary>
    private TestModule Supplies() => new("supplies", ScriptableModulePriority.EARLY)
    {
        OnSetup = s =>
        {
            s.Provides<Lifetime>();
            s.Provides<World>();
            s.Provides<UdGamePropertiesData>();
            s.Provides<AppSharedFormulaContext>();
            s.Provides<AppSharedNumberFormulaContext>();
        },
        OnInstall = r =>
        {
            r.Register<Lifetime>().To(game.Owner.Lifetime);
            r.Register<World>().To(World.Default);
            r.Register<UdGamePropertiesData>().To(game.Data);
            r.Register<AppSharedFormulaContext>().To(game.IntContext);
            r.Register<AppSharedNumberFormulaContext>().To(game.NumberContext);
            return Task.CompletedTask;
        },
    };

    private T Get<T>() => (T)game.App.Container.Get(typeof(T));

    /// <summary>
    /// The installation may wait for frames, and the frame loop belongs to the test's thread, so
    /// frames are ticked here until the task is done, 20 at most. The closing await rethrows an
    /// installation failure, which the loop alone would hide.
    /// </summary>
    private async Task Install(params IScriptableModule[] modules)
    {
        var installer = ScriptableModuleInstaller.Create(modules, GamePlatform.ANDROID_PROD, new ProgressLog(), game.App.Container, () =>
        {
            journal.Add("yield");
            return Task.CompletedTask;
        });
        var task = installer.SetupAndInstall();
        for (var i = 0; i < 20 && !task.IsCompleted; i++)
        {
            game.Tick();
        }

        await task;
    }

    [Fact]
    public void Modules_have_their_fixed_names_and_default_priority()
    {
        IScriptableModule[] modules = [new GamePropertiesModule(), new TimeModule(), new AnalyticsModule(), new DebugLogAnalyticsModule(), new DebugConsoleModule()];

        Assert.Equal(new[] { "Game Properties", "Time", "Analytics", "Debug Log Analytics", "DebugConsole" }, modules.Select(m => m.name));
        // None of the five sets a priority of its own, so their order among themselves has to come
        // from what they ask for.
        Assert.All(modules, m => Assert.Equal(ScriptableModulePriority.NORMAL, ScriptableModulePriority.GetPriority(m)));
        Assert.All(modules, m => Assert.True(m.IsPlatformSupported(GamePlatform.IOS_PROD)));
    }

    [Fact]
    public async Task The_clock_pulls_in_the_console_and_the_properties_and_offers_both_offsets_days_first()
    {
        var console = new DebugConsole(isEnabled: true);

        // Listed in an order that makes the clock ask for what it needs before it is installed.
        await Install(new TimeModule(), new DebugConsoleModule(console), new GamePropertiesModule(), Supplies());

        var time = Assert.IsType<TimeService>(Get<ITimeService>());
        Assert.Same(game.Owner.Lifetime, time.Lifetime);
        // The properties module builds a model of its own. It differs from the fixture's model,
        // yet both work on the same saved record.
        Assert.NotSame(game.Model, Get<GamePropertiesModel>());
        Assert.Same(console, Get<DebugConsole>());
        Assert.IsType<ConsoleCheatButtonsRegistry>(Get<ICheatButtonsRegistry>());
        Assert.IsType<ConsoleCheatGamePropertiesRegistry>(Get<ICheatGamePropertiesRegistry>());
        Assert.Equal(new[] { "time_days_offset", "time_hours_offset" }, console.Variables.Select(v => v.Name));

        // The console follows the installed model.
        Assert.Same(game.Data, Get<GamePropertiesModel>().Data);
        // This write bypasses the commands. Flush then runs the pending reactions, so the console
        // variable and the clock have both taken up the 6 hours before they are checked.
        game.Write(d => d.SetFloat("time_hours_offset", 6f));
        Reactive.Flush();
        Assert.Equal("6", console.FindVariable("time_hours_offset")!.ValueText);
        Assert.Equal(TimeSpan.FromHours(6), time.CheatOffset);
    }

    [Fact]
    public async Task One_dispatcher_serves_both_interfaces_and_the_debug_log_adapter_prints_what_it_delivers()
    {
        // The adapter's output is checked at Info level, so that level has to be enabled for the
        // message to appear.
        Log.MinimumLevel = LogLevel.Info;
        await Install(new DebugLogAnalyticsModule(), new AnalyticsModule(), new GamePropertiesModule(), Supplies());
        // Attached only after the installation, so messages logged while installing do not disturb
        // the check for a single one.
        using var log = CaptureLogSink.Attach();

        var analytics = Get<IAnalytics>();
        Assert.Same(analytics, Get<IAnalyticsRegistration>());
        // A global argument is given as a function and joins events that do not mention it. In the
        // expected text it follows the event's own argument.
        Get<IAnalyticsRegistration>().RegisterGlobalArgument(() => new AnalyticsArg("playtime", 12));
        analytics.Send("deeplink", new AnalyticsArg("link", "korvane://shop"));
        // One frame is run between sending and checking, so that the event has been delivered to
        // the adapter.
        game.Tick();

        Assert.Equal("Analytics: deeplink\n - link = korvane://shop\n - playtime = 12\n", Assert.Single(log.Messages(LogLevel.Info)));
    }
}
