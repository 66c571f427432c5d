/*
 * Checks ScriptableModuleInstaller from building its module list to the end of a run. Tests
 * describe modules with callbacks, let InstallHarness create the installer, and then compare the
 * shared journal, the progress values and the order of InstalledModules. A run sets up the whole
 * list, yields once, and then does pre-install, install, queued lazy actions, post-install and
 * completion. During install, asking for a type that another module provides installs that module
 * on the spot, which is what the order, progress and cycle tests turn on.
 */
using Korvane.Install;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Foundation.Tests.Install;

public class ScriptableModuleInstallerTests
{
    /// <summary>
    /// Builds a module that declares T in setup and registers the instance in install. The before
    /// callback runs ahead of the registration, so anything it asks for is resolved while T is
    /// still missing; the cycle tests depend on that gap.
    /// </summary>
    private static TestModule Provides<T>(string name, T instance, List<string>? journal = null, int priority = 0, Func<ScriptableModule.Resolver, Task>? before = null) =>
        new(name, priority, journal)
        {
            OnSetup = s => s.Provides<T>(),
            OnInstall = async r =>
            {
                if (before != null)
                {
                    await before(r);
                }

                r.Register<T>().To(instance);
            },
        };

    private static string[] Names(ScriptableModuleInstaller installer) => installer.Modules.Select(m => m.name).ToArray();

    [Fact]
    public void Create_filters_by_platform_puts_children_ahead_of_parents_and_sorts_stably()
    {
        var rejected = new TestModule("rejected-child") { Platform = _ => false };
        var hiddenChild = new TestModule("hidden-child");
        var hiddenProvider = new TestProvider("hidden-provider", 0, hiddenChild) { Platform = _ => false };
        // Each provider's children are placed just before it, giving first, child-a, grandchild,
        // nested, late-provider, early, late-other, plain. The stable sort by priority then moves
        // early (-100) to the front and first (50) and the two 100s to the back, leaving the zeros
        // in that flattened order.
        var late = new TestProvider("late-provider", 100, new TestModule("child-a"), new TestProvider("nested", 0, new TestModule("grandchild")), rejected);
        var lateOther = new TestModule("late-other", 100);
        var installer = new InstallHarness().Create(
            new TestModule("first", 50),
            late,
            new TestModule("early", -100),
            lateOther,
            new TestModule("plain"),
            hiddenProvider);

        Assert.Equal(
            new[] { "early", "child-a", "grandchild", "nested", "plain", "first", "late-provider", "late-other" },
            Names(installer));
        Assert.Equal(1, late.BuildCount);
        // A provider rejected by its platform test is never asked to build its children, so
        // hidden-child cannot slip into the list.
        Assert.Equal(0, hiddenProvider.BuildCount);
    }

    [Theory]
    [InlineData(true, new string[0], true)]
    [InlineData(false, new string[0], false)]
    [InlineData(false, new[] { "ANDROID_PROD" }, true)]
    [InlineData(true, new[] { "ANDROID_PROD" }, false)]
    [InlineData(false, new[] { "android_prod" }, false)]
    [InlineData(true, new[] { "EDITOR", "IOS_PROD" }, true)]
    public void Module_asset_platform_test_is_any_platform_xor_listed(bool anyPlatform, string[] platforms, bool expected)
    {
        // The list flips the meaning of the flag: with anyPlatform off it names the platforms
        // allowed, with it on the ones excluded. Matching is case-sensitive, so "android_prod"
        // does not count as listed.
        var module = new EmptyAssetModule { anyPlatform = anyPlatform, platforms = platforms.ToList() };

        Assert.Equal(expected, module.IsPlatformSupported("ANDROID_PROD"));
    }

    [Fact]
    public async Task Empty_list_reports_one_and_does_nothing_else()
    {
        var harness = new InstallHarness();

        await harness.Install();

        // With no modules there is no installed-to-total ratio to report, yet a listener still
        // gets the final 1. The yield that normally follows setup is left out too.
        Assert.Equal(new[] { 1f }, harness.Progress.Values);
        Assert.Equal(0, harness.Yields);
    }

    [Fact]
    public async Task Phases_run_in_order_with_one_yield_lazy_actions_before_post_install_and_completion_in_install_order()
    {
        var journal = new List<string>();
        var harness = new InstallHarness { Journal = journal };
        var a = new TestModule("a", 0, journal)
        {
            OnSetup = s => s.Provides<Gamma>(),
            OnInstall = async r =>
            {
                // Recorded before the request below, to show that nothing has been reported when
                // the nested install of b begins.
                journal.Add("progress so far " + harness.Progress.Values.Count);
                await r.Get<Alpha>();
                r.Register<Gamma>().To(new Gamma());
            },
        };
        var queued = new TestModule("lazy", 0, journal)
        {
            OnSetup = s => s.Provides<NeedsGamma>(),
            OnInstall = async r => await r.Register<NeedsGamma>().ToAsync<NeedsGamma>(lazyInject: true),
        };
        // Last in the list but first to finish, because a asks for the Alpha that this module
        // provides.
        var b = Provides("b", new Alpha(), journal);
        var completable = new CompletableModule("c", journal);

        var installer = harness.Create(a, completable, queued, b);
        await installer.SetupAndInstall();

        // Setup, pre-install and post-install follow the list order a, c, lazy, b. Only the
        // install phase departs from it, with b's two entries nested between "install a" and
        // "installed a". Completion comes after the last post-install.
        Assert.Equal(
            new[]
            {
                "setup a", "setup c", "setup lazy", "setup b", "yield", "pre a", "pre c", "pre lazy", "pre b",
                "install a", "progress so far 0", "install b", "installed b", "installed a",
                "install c", "installed c", "install lazy", "installed lazy",
                "post a", "post c", "post lazy", "post b",
                "complete c",
            },
            journal);
        // Four modules give three reports. When a finishes, b is already in, so the first value is
        // 2/4; c makes it 3/4 and lazy 4/4. The turn of b in the list adds nothing, as it is
        // already installed.
        Assert.Equal(new[] { 0.5f, 0.75f, 1f }, harness.Progress.Values);
        Assert.Equal(new[] { "b", "a", "c", "lazy" }, installer.InstalledModules.Select(m => m.name));
    }

    [Fact]
    public async Task Lazy_actions_run_after_the_last_install_and_before_any_post_install()
    {
        var journal = new List<string>();
        var harness = new InstallHarness();
        var first = new TestModule("first", 0, journal)
        {
            OnInstall = r =>
            {
                // The test reaches past the resolver to the installer itself, so that it can queue
                // plain journal entries instead of real injections.
                var installer = GetInstaller(r);
                installer.QueueLazyAction(async () =>
                {
                    journal.Add("lazy 1");
                    // Gives up control halfway through the action. "lazy 1 done" still comes
                    // before "lazy 2", which shows that each action is awaited before the next one
                    // starts.
                    await Task.Yield();
                    journal.Add("lazy 1 done");
                });
                installer.QueueLazyAction(() =>
                {
                    journal.Add("lazy 2");
                    return Task.CompletedTask;
                });
                return Task.CompletedTask;
            },
        };

        await harness.Install(first, new TestModule("second", 0, journal));

        Assert.Equal(
            new[] { "setup first", "setup second", "pre first", "pre second", "install first", "installed first", "install second", "installed second", "lazy 1", "lazy 1 done", "lazy 2", "post first", "post second" },
            journal);
    }

    /// <summary>
    /// Reads the resolver's private field by its name. Renaming that field compiles without
    /// complaint, but GetField then returns null and the call to GetValue throws a
    /// NullReferenceException.
    /// </summary>
    private static ScriptableModuleInstaller GetInstaller(ScriptableModule.Resolver resolver) =>
        (ScriptableModuleInstaller)typeof(ScriptableModule.Resolver)
            .GetField("installer", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(resolver)!;

    [Fact]
    public async Task On_demand_install_runs_inside_the_asking_install_and_progress_jumps()
    {
        var journal = new List<string>();
        var harness = new InstallHarness();
        var asking = new TestModule("asking", 0, journal) { OnInstall = r => r.Get<IAlpha>() };
        var middle = new TestModule("middle", 0, journal);
        var provider = Provides<IAlpha>("provider", new Alpha(), journal);
        var installer = harness.Create(asking, middle, provider);

        await installer.SetupAndInstall();

        Assert.Equal(new[] { "provider", "asking", "middle" }, installer.InstalledModules.Select(m => m.name));
        // The first report comes after asking finishes, when provider is counted as well, so it is
        // 2 of 3. A value of 1/3 is never reported, because the nested install makes no report of
        // its own.
        Assert.Equal(new[] { 2f / 3f, 1f }, harness.Progress.Values);
        Assert.Equal(1f, harness.Progress.Values[^1]);
    }

    [Fact]
    public async Task Second_run_fails_with_install_already_started()
    {
        var harness = new InstallHarness();
        var installer = harness.Create(new TestModule("a"));
        await installer.SetupAndInstall();

        // An installer can be run only once, even after a run that succeeded; a second install
        // needs a new one.
        var error = await Assert.ThrowsAsync<ScriptableModuleInstallException>(installer.SetupAndInstall);

        Assert.Equal("Install already started", error.Message);
    }

    [Fact]
    public async Task A_module_listed_twice_fails_in_setup()
    {
        var module = new TestModule("twice");

        // The same instance is passed twice. This differs from two modules that declare one type,
        // which is covered in the table of failures below.
        var error = await Assert.ThrowsAsync<ScriptableModuleInstallException>(() => new InstallHarness().Install(module, module));

        Assert.Contains("twice", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row holds a label, a function that builds the modules and the exact message. Building
    /// them inside the function gives every run new modules, with no state left from an earlier
    /// install.
    /// </summary>
    public static TheoryData<string, Func<IScriptableModule[]>, string> Failures => new()
    {
        {
            "declared twice",
            () => [Provides<Gamma>("one", new Gamma()), Provides<Gamma>("two", new Gamma())],
            "Type 'Korvane.Foundation.Tests.Install.Gamma' cannot be provided by 'two' because it already provided by 'one'"
        },
        {
            "declared, not registered",
            () => [new TestModule("lazy") { OnSetup = s => s.Provides<Gamma>() }],
            "Module 'lazy' declared as 'Korvane.Foundation.Tests.Install.Gamma' provider but not register 'Korvane.Foundation.Tests.Install.Gamma' instance during Install phase"
        },
        {
            "no provider",
            () => [new TestModule("asker") { OnInstall = r => r.Get<Gamma>() }],
            "No provider found for 'Korvane.Foundation.Tests.Install.Gamma' in module 'asker'"
        },
        {
            "own type before registering",
            () => [Provides("self", new Gamma(), before: r => r.Get<Gamma>())],
            "Type 'Korvane.Foundation.Tests.Install.Gamma' not registered. Possible due to module circular dependency"
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task Installer_failures_carry_their_fixed_texts(string situation, Func<IScriptableModule[]> modules, string message)
    {
        var error = await Assert.ThrowsAsync<ScriptableModuleInstallException>(() => new InstallHarness().Install(modules()));

        // The label is on both sides of the comparison, so it cannot cause a failure but does show
        // which row failed.
        Assert.Equal((situation, message), (situation, error.Message));
    }

    [Fact]
    public async Task Registering_an_undeclared_type_is_a_general_error()
    {
        var module = new TestModule("sneaky") { OnInstall = r => { r.Register<Gamma>().To(new Gamma()); return Task.CompletedTask; } };

        // ThrowsAsync matches the exact type, so this would fail if the error became a
        // ScriptableModuleInstallException or any other subclass of Exception.
        var error = await Assert.ThrowsAsync<Exception>(() => new InstallHarness().Install(module));

        Assert.Equal("Module 'sneaky' cannot register type 'Korvane.Foundation.Tests.Install.Gamma' because module not declared as provider for that type", error.Message);
    }

    [Fact]
    public async Task A_cycle_logs_the_parallel_install_and_fails_with_the_circular_dependency()
    {
        using var log = CaptureLogSink.Attach();
        // A asks for Gamma before registering IAlpha, which starts B; B then asks for IAlpha while
        // A is still in the middle of its install. The installer logs A as a parallel install,
        // finds no IAlpha in the container, and throws.
        var a = Provides<IAlpha>("A", new Alpha(), before: r => r.Get<Gamma>());
        var b = Provides("B", new Gamma(), before: r => r.Get<IAlpha>());
        var harness = new InstallHarness();
        var installer = harness.Create(a, b);

        var error = await Assert.ThrowsAsync<ScriptableModuleInstallException>(installer.SetupAndInstall);

        Assert.Equal("Type 'Korvane.Foundation.Tests.Install.IAlpha' not registered. Possible due to module circular dependency", error.Message);
        Assert.Contains("[Install] Parallel module installation does not supported: A", log.Errors);
        // B fails inside A's install, so neither finishes: no module is recorded as installed and
        // no progress is reported.
        Assert.Empty(installer.InstalledModules);
        Assert.Empty(harness.Progress.Values);
    }

    [Fact]
    public async Task A_cycle_completes_when_the_first_module_registers_before_it_asks()
    {
        var a = new TestModule("A")
        {
            OnSetup = s => s.Provides<IAlpha>(),
            OnInstall = async r =>
            {
                // Registering before asking is what breaks the deadlock. When B asks for IAlpha it
                // is already in the container, although A's install has not finished.
                r.Register<IAlpha>().To(new Alpha());
                await r.Get<Gamma>();
            },
        };
        var b = Provides("B", new Gamma(), before: r => r.Get<IAlpha>());
        var harness = new InstallHarness();

        await harness.Install(a, b);

        // B installed inside A's install, so the first report already counts both.
        Assert.Equal(new[] { 1f }, harness.Progress.Values);
        Assert.IsType<Gamma>(harness.Get<Gamma>());
    }

    [Fact]
    public async Task Static_declaration_beats_a_dynamic_filter()
    {
        var dynamicModule = new TestModule("dynamic")
        {
            OnSetup = s => s.ProvidesDynamic(t => t == typeof(Gamma)),
            OnInstall = r => { r.RegisterDynamic(_ => null); return Task.CompletedTask; },
        };
        var staticGamma = new Gamma();
        Gamma? got = null;
        var asker = new TestModule("asker") { OnInstall = async r => got = await r.Get<Gamma>() };
        // The dynamic module stands before the static one and its filter accepts Gamma, so list
        // order alone would choose it. If it were chosen, its builder would return null and the
        // request would fail.
        var installer = new InstallHarness().Create(asker, dynamicModule, Provides("static", staticGamma));

        await installer.SetupAndInstall();

        Assert.Same(staticGamma, got);
        Assert.True(installer.TryGetTypeProviderFor(typeof(Gamma), out var provider));
        Assert.Equal("static", provider!.name);
        // Neither the static declaration nor the dynamic filter covers Alpha, so no provider is
        // found.
        Assert.False(installer.HasProviderFor(typeof(Alpha)));
    }

    [Fact]
    public async Task A_dynamic_type_installs_the_first_accepting_module_and_asks_every_builder_in_order()
    {
        var asked = new List<string>();
        TestModule Dynamic(string name, Func<Type, bool> filter, Func<Type, object?> make) => new(name)
        {
            OnSetup = s => s.ProvidesDynamic(filter),
            OnInstall = r =>
            {
                // Records every type this builder is asked for, including types that the module's
                // own filter would refuse.
                r.RegisterDynamic(t => { asked.Add(name + " " + t.Name); return make(t); });
                return Task.CompletedTask;
            },
        };
        var other = Dynamic("other", t => t == typeof(Beta), _ => null);
        var gammas = Dynamic("gammas", t => t == typeof(Gamma), _ => new Gamma());
        var also = Dynamic("also", t => t == typeof(Gamma), _ => new Gamma());
        Gamma? got = null;
        var asker = new TestModule("asker") { OnInstall = async r => got = await r.Get<Gamma>() };
        // other is installed before asker, so its builder is already in the container when Gamma
        // is requested. The request then installs gammas, the first module whose filter accepts
        // the type.
        var installer = new InstallHarness().Create(other, asker, gammas, also);

        await installer.SetupAndInstall();

        Assert.NotNull(got);
        // The filter picks the module to install, but the container asks its builders in
        // registration order whatever the filters say. other returns null, gammas answers, and
        // also is not asked because it is not installed until later.
        Assert.Equal(new[] { "other Gamma", "gammas Gamma" }, asked);
        Assert.Equal(new[] { "other", "gammas", "asker", "also" }, installer.InstalledModules.Select(m => m.name));
    }

    [Fact]
    public async Task A_dynamic_type_that_no_builder_makes_fails_in_the_container()
    {
        var module = new TestModule("dyn") { OnSetup = s => s.ProvidesDynamic(_ => true), OnInstall = r => { r.RegisterDynamic(_ => null); return Task.CompletedTask; } };
        var asker = new TestModule("asker") { OnInstall = r => r.Get<Gamma>() };

        // The filter accepts every type, so the installer does find a provider for Gamma and does
        // not raise its own "No provider found" error. The builder's null then leaves the
        // container to fail with its own exception type.
        var error = await Assert.ThrowsAsync<ServiceNotRegisteredException>(() => new InstallHarness().Install(module, asker));

        Assert.Equal("Service of type 'Korvane.Foundation.Tests.Install.Gamma' not registered", error.Message);
    }
}

/// <summary>
/// Does nothing in setup or install; it exists so the platform test can set the inherited
/// anyPlatform and platforms fields on a concrete module.
/// </summary>
internal sealed class EmptyAssetModule : ScriptableModule
{
    public override void Setup(ModuleSetup setup)
    {
    }

    public override Task Install(Resolver resolver) => Task.CompletedTask;
}
