/*
 * Checks that the systems, stores, events and requests of an ECS world reach the install container
 * as the very objects the world itself holds. The nested components, aspect and systems are small
 * fixtures, each standing for one case: injected, refused, skipped, abstract or dependent on
 * another system. Type lists go into the binder module, which turns them into installers; the
 * built systems land in the world's registry, and groups then look them up there. The last test
 * does the same with the game's real assembly, where blank domain objects stand in for the models
 * that the systems' constructors ask for.
 */
using Game.ECS;
using Game.ECS.Mining;
using Korvane.Foundation.Tests.Install;
using Korvane.Install;
using Korvane.Modules.Ecs;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Xunit;

namespace Korvane.Foundation.Tests.Modules.Ecs;

public class WorldModuleTests
{
    public record struct Position(float X);

    public record struct Speed(float Value);

    public readonly record struct HitEvent(int Damage);

    public readonly record struct SpawnRequest(int Index);

    /// <summary>
    /// Each field is one injection case: two marked stashes, a marked field that is no stash, and a
    /// stash without the mark. Only the first two are filled, and the aspect stays usable despite
    /// the refused one.
    /// </summary>
    public struct MoverAspect : IAspect, IFilterExtension
    {
        [Inject]
        public Stash<Position> Positions;

        [Inject]
        public Stash<Speed> Speeds;

        /// <summary>
        /// Marked although its type is no stash: injection logs an error, leaves it null and lets
        /// the install go on.
        /// </summary>
        [Inject]
        public string? NotAStash;

        /// <summary>
        /// Stays null although the world has a Position stash, because injection goes by the
        /// attribute and not by the field type.
        /// </summary>
        public Stash<Position>? NotMarked;

        /// <summary>
        /// Aspects are structs, so Get hands out a copy. A count of 1 on that copy shows that the
        /// callback ran on the template before copying.
        /// </summary>
        public int FactoryCalls;

        public Entity Entity { get; set; }

        public void OnGetAspectFactory(Platform.Ecs.World world) => FactoryCalls++;

        public readonly FilterBuilder Extend(FilterBuilder rootFilter) => rootFilter.With<Position>().With<Speed>();
    }

    public sealed class MoverSystem : SystemBase
    {
        [Inject]
        public AspectFactory<MoverAspect>? Movers;

        [Inject]
        public Event<HitEvent>? Hits;

        [Inject]
        public Request<SpawnRequest>? Spawns;

        public int Calls;

        public override void OnUpdate(float deltaTime) => Calls++;
    }

    /// <summary>
    /// Needs a system that the first test lists in a later unit, so the binder has to resolve it
    /// through the container and cannot rely on list order.
    /// </summary>
    public sealed class NeedsMover(MoverSystem mover) : SystemBase
    {
        public MoverSystem Mover => mover;
    }

    /// <summary>
    /// Provided by no module in these tests, which is what makes the skip attribute on
    /// SkippedSystem take effect.
    /// </summary>
    public sealed class MissingDependency;

    [SkipInstallWithoutDependency(typeof(MissingDependency))]
    public sealed class SkippedSystem : SystemBase;

    public abstract class AbstractSystem : SystemBase;

    /// <summary>
    /// Each inner array plays the part of one unit of types. The binder gets a function and not a
    /// finished list, so the units are enumerated when it calls that function.
    /// </summary>
    private static EcsSystemsBinderModule Binder(Platform.Ecs.World world, params Type[][] units) =>
        new(() => units.Select(u => (IReadOnlyList<Type>)u), world);

    [Fact]
    public async Task The_world_module_serves_every_kind_it_offers_and_systems_are_one_instance()
    {
        // Attached before the install, because the refused aspect field is reported while the
        // modules run.
        using var logs = CaptureLogSink.Attach();
        var world = new Platform.Ecs.World("module");
        var registration = new SystemsGroupRegistration();
        var h = new InstallHarness();
        // The dependent NeedsMover stands in the first unit and its MoverSystem in the second, so
        // this install succeeds only if dependencies may point forward.
        await h.Install(
            new EcsWorldModule(world, registration),
            Binder(world, [typeof(AbstractSystem), typeof(NeedsMover), typeof(SkippedSystem)], [typeof(MoverSystem)]));

        // These checks compare references, not values: a second stash or event object would
        // compile and run, yet systems and container users would be writing to different stores.
        Assert.Same(world, h.Get<Platform.Ecs.World>());
        Assert.Same(registration, h.Get<IWorldRegistration>());
        Assert.Same(world.GetEvent<HitEvent>(), h.Get<Event<HitEvent>>());
        Assert.Same(world.GetRequest<SpawnRequest>(), h.Get<Request<SpawnRequest>>());
        Assert.Same(world.GetStash<Speed>(), h.Get<Stash<Speed>>());

        // One instance has to be visible in three places: the world's registry, the container and
        // the constructor argument of NeedsMover.
        var mover = world.GetExistingSystem<MoverSystem>();
        Assert.Same(mover, h.Get<MoverSystem>());
        Assert.Same(mover, world.GetExistingSystem<NeedsMover>().Mover);
        Assert.Same(world.GetEvent<HitEvent>(), mover.Hits);
        Assert.Same(world.GetRequest<SpawnRequest>(), mover.Spawns);

        // The aspect factory's template got the stores of its marked fields and heard of its factory once.
        var entity = world.CreateEntity();
        var aspect = mover.Movers!.Get(entity);
        Assert.Equal(entity, aspect.Entity);
        Assert.Same(world.GetStash<Position>(), aspect.Positions);
        Assert.Same(world.GetStash<Speed>(), aspect.Speeds);
        Assert.Null(aspect.NotAStash);
        Assert.Null(aspect.NotMarked);
        Assert.Equal(1, aspect.FactoryCalls);
        Assert.Contains($"Failed to inject 'NotAStash' into '{typeof(MoverAspect)}': only stashes can be injected into aspects", logs.Errors);

        // The skipped class is neither built nor registered; asking for it names it and the world.
        Assert.False(world.TryGetExistingSystem(typeof(SkippedSystem), out _));
        var missing = Assert.Throws<InvalidOperationException>(() => h.Get<SkippedSystem>());
        Assert.Equal($"System of type '{typeof(SkippedSystem).FullName}' not exist in world 'module'", missing.Message);

        // A group given the registered instance runs the very object the container hands out.
        var group = world.CreateSystemsGroup();
        // The group receives no instance here; it fetches the one registered in its world. Since
        // Update runs once, the container's MoverSystem must show exactly one call.
        group.AddExistingSystem<MoverSystem>();
        world.AddSystemsGroup(1, group);
        world.Update(0f);
        Assert.Equal(1, h.Get<MoverSystem>().Calls);
    }

    [Fact]
    public void The_binder_builds_one_installer_per_concrete_system_class_in_code_unit_order()
    {
        var world = new Platform.Ecs.World("binder");
        // Five types go in and three installers come out: AbstractSystem cannot be instantiated
        // and Position is no system. SkippedSystem still gets its installer, so its dependency is
        // not judged at this stage.
        var binder = Binder(world, [typeof(NeedsMover), typeof(AbstractSystem), typeof(Position), typeof(SkippedSystem)], [typeof(MoverSystem)]);

        var children = binder.BuildSubModules().Cast<EcsSystemInstallerModule>().ToList();
        // The order is that of the units and of the types within each one, not alphabetical:
        // NeedsMover precedes MoverSystem because its unit comes first.
        Assert.Equal(new[] { typeof(NeedsMover), typeof(SkippedSystem), typeof(MoverSystem) }, children.Select(c => c.SystemType));
        Assert.Equal(new[] { "NeedsMover", "SkippedSystem", "MoverSystem" }, children.Select(c => c.name));
        Assert.Equal(ScriptableModulePriority.LATE, binder.Priority);
        Assert.Equal("EcsSystemsBinderModule", binder.name);
        Assert.IsAssignableFrom<INonLoggedScriptableModule>(binder);
    }

    [Fact]
    public void The_registry_refuses_none_and_duplicates_and_names_a_missing_class()
    {
        var world = new Platform.Ecs.World("registry");
        var mover = new MoverSystem();
        world.RegisterSystem(mover);

        Assert.Equal("systemBase", Assert.Throws<ArgumentNullException>(() => world.RegisterSystem(null!)).ParamName);
        // The registry is keyed by class, so a different object of a registered class is refused
        // too, and the first one stays in place, as the next check shows.
        Assert.Throws<ArgumentException>(() => world.RegisterSystem(new MoverSystem()));
        Assert.Same(mover, world.GetSystemsRegistry().GetExistingSystem(typeof(MoverSystem)));
        Assert.Same(world.GetSystemsRegistry(), SystemsWorldExtensions.Registries[world]);

        var group = world.CreateSystemsGroup();
        var error = Assert.Throws<InvalidOperationException>(group.AddExistingSystem<NeedsMover>);
        Assert.Equal($"System of type '{typeof(NeedsMover).FullName}' not exist in world 'registry'", error.Message);
        // Registrations belong to one world: the MoverSystem registered above is unknown to a new
        // world.
        Assert.Throws<InvalidOperationException>(() => new Platform.Ecs.World("registry 2").GetExistingSystem<MoverSystem>());
    }

    [Fact]
    public async Task The_simulation_group_runs_the_binders_instances_in_table_order()
    {
        var world = new Platform.Ecs.World("simulation");
        var h = new InstallHarness();
        using var lifetime = new LifetimeController();
        // The modules before the binder supply what the constructors of the simulation systems ask
        // for. The binder then scans the whole assembly of SimulationInstaller instead of a
        // hand-written list.
        await h.Install(
            new EcsWorldModule(world, new SystemsGroupRegistration()),
            new DomainStandInsModule(),
            ScriptableModuleFactory.Service(lifetime.Lifetime),
            ScriptableModuleFactory.Service(new TemplateCache(new Korvane.Collections.LabelAssetCache<Platform.Scene.SceneObject>())),
            new Korvane.Modules.UiDynamicContext.UiDynamicContextModule(),
            new EcsSystemsBinderModule([typeof(SimulationInstaller).Assembly], world));

        var group = world.CreateSystemsGroup();
        new SimulationInstaller().Install(group);

        // The fixed number guards the next check, which would still pass if a system vanished from
        // both SystemOrder and the installed group. Adding a system means raising it.
        Assert.Equal(44, group.Systems.Count);
        Assert.Equal(SimulationInstaller.SystemOrder, group.Systems.Select(s => s.GetType()));
        Assert.All(group.Systems, s => Assert.Same(s, h.Container.Get(s.GetType())));
        Assert.All(group.Systems, s => Assert.True(group.IsEnabled(s)));

        // Found and built, but in no group.
        var opener = world.GetExistingSystem<ExecuteOpenLocationEventSystem>();
        Assert.Same(opener, h.Get<ExecuteOpenLocationEventSystem>());
        Assert.DoesNotContain(opener, group.Systems);
    }

    /// <summary>
    /// Blank objects for the game-domain models the world's systems take (none of them is touched until a
    /// system runs), so that the binder's work is tested without the domain installed.
    /// </summary>
    private sealed class DomainStandInsModule : CodeBuiltModule
    {
        public override string name => "DomainStandIns";

        /// <summary>
        /// Uses the same predicate as Install, so each type promised here is also answered there.
        /// </summary>
        public override void Setup(ScriptableModule.ModuleSetup setup) => setup.ProvidesDynamic(IsDomainType);

        public override Task Install(ScriptableModule.Resolver resolver)
        {
            // GetUninitializedObject runs no constructor, so a domain class needs no arguments and
            // its fields stay null or zero. Null tells the resolver that the type is not served
            // here.
            resolver.RegisterDynamic(type => IsDomainType(type) ? System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type) : null);
            return Task.CompletedTask;
        }

        /// <summary>
        /// The prefix test also takes in nested namespaces. Interfaces and structs fail IsClass,
        /// and a type without a namespace yields null, which the comparison with true turns into
        /// false.
        /// </summary>
        private static bool IsDomainType(Type type) => type.IsClass && type.Namespace?.StartsWith("Game.Domain", StringComparison.Ordinal) == true;
    }
}
