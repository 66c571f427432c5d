/*
 * Checks two conveniences over the entity world: singleton access to the first entity of a filter,
 * and scene installers that put a group of systems into a world under an order key. Installer
 * tests attach an installer to a scene object, update the world and then look at the counters in
 * Counting and at the world's groups. Activating or deactivating the scene object is what adds or
 * removes the group.
 */
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;
using Korvane.Platform.Scene;
using Xunit;

namespace Korvane.Extensions.Tests;

public class SingletonAndInstallerTests
{
    private record struct Hero(int Power) : ISingletonComponent;

    private record struct Disabled;

    private readonly Platform.Ecs.World world = new("singletons");

    [Fact]
    public void An_empty_singleton_reports_absence_and_only_the_assertion_throws()
    {
        var hero = world.FilterSingleton<Hero>();
        Assert.False(hero.IsValid);
        Assert.False(hero.TryGetEntity(out var none));
        Assert.Equal(Entity.None, none);
        Assert.Equal(Entity.None, hero.Entity);
        // The other members answer an empty filter with false or Entity.None, so a caller that
        // requires the entity has to ask for this check explicitly.
        var error = Assert.Throws<InvalidOperationException>(hero.AssertFilterContainsExactOneEntity);
        Assert.Equal("Failed to get singleton: no entity found", error.Message);

        // The spare slot is handed out for the missing entity; a write into it does not stick.
        hero.Instance.Power = 42;
        Assert.Equal(0, hero.Instance.Power);
    }

    [Fact]
    public void A_singleton_over_two_entities_yields_the_first_without_complaint()
    {
        var heroes = world.GetStash<Hero>();
        var first = world.CreateEntity();
        var second = world.CreateEntity();
        // The components are set in the reverse of the creation order, so the expected result
        // cannot come merely from the order of insertion into the stash.
        heroes.Set(second, new Hero(2));
        heroes.Set(first, new Hero(1));
        world.GetStash<Disabled>().Set(first, default);

        var any = world.FilterSingleton<Hero>();
        // Two entities match here and the call must still not throw.
        any.AssertFilterContainsExactOneEntity();
        Assert.Equal(first, any.Entity);
        // Instance is a reference into the stash, so the write reaches the stored component.
        any.Instance.Power = 10;
        Assert.Equal(10, heroes.Get(first).Power);

        // Only the first entity carries Disabled, which leaves the second as the sole match.
        var enabled = world.Filter.Without<Disabled>().Singleton<Hero>();
        Assert.True(enabled.TryGetEntity(out var found));
        Assert.Equal(second, found);
        Assert.Equal(2, enabled.Instance.Power);

        var untyped = world.Filter.With<Disabled>().Singleton();
        Assert.True(untyped.IsValid);
        Assert.Equal(first, untyped.Entity);
    }

    /// <summary>
    /// Counts updates and disposals, so a test can tell whether its group ran and was torn down.
    /// </summary>
    private sealed class Counting : SystemBase
    {
        public int Updates;
        public int Disposals;

        public override void OnUpdate(float deltaTime) => Updates++;

        public override void Dispose()
        {
            Disposals++;
            base.Dispose();
        }
    }

    /// <summary>
    /// Overrides the target world so that a test can choose it, including null for the case without
    /// a world.
    /// </summary>
    private sealed class TestInstaller(Platform.Ecs.World? world, Counting system) : SceneInstallerBase
    {
        protected override Platform.Ecs.World? TargetWorld => world;

        public override void Install(SystemsGroup group) => group.AddSystem(system);
    }

    [Fact]
    public void An_installer_enters_its_group_while_enabled_and_a_second_one_may_not_share_its_order()
    {
        var scenes = new SceneManager();
        var scene = scenes.CreateScene("location");
        var system = new Counting();
        var holder = new SceneObject("installer", scene);
        var installer = holder.AddComponent(new TestInstaller(world, system) { order = 7 });
        // The group is inspected only after an update, which also shows that its system ran.
        world.Update(0f);
        Assert.Equal(1, system.Updates);
        Assert.Same(installer.SystemsGroup, Assert.Single(world.SystemsGroups).Value);
        Assert.Equal(7, world.SystemsGroups[0].Key);

        var clash = new SceneObject("clash", scene);
        // Deactivated before the installer is attached, so that enabling it, and the exception for
        // the taken order 7, happen inside the assertion below.
        clash.SetActive(false);
        clash.AddComponent(new TestInstaller(world, new Counting()) { order = 7 });
        Assert.Throws<ArgumentException>(() => clash.SetActive(true));

        holder.SetActive(false);
        // This second update must not reach the system: its count stays at 1 and it has been
        // disposed once.
        world.Update(0f);
        Assert.Null(installer.SystemsGroup);
        Assert.Empty(world.SystemsGroups);
        Assert.Equal(1, system.Disposals);
        Assert.Equal(1, system.Updates);
    }

    /// <summary>
    /// Leaves the target world to the base class, unlike TestInstaller, so the scene manager's
    /// world is used.
    /// </summary>
    private sealed class PlainInstaller(Counting system) : SceneInstallerBase
    {
        public override void Install(SystemsGroup group) => group.AddSystem(system);
    }

    [Fact]
    public void An_installer_fills_the_world_of_its_scene_manager()
    {
        var scenes = new SceneManager { World = world };
        var system = new Counting();
        new SceneObject("Simulation", scenes.CreateScene("location")).AddComponent(new PlainInstaller(system) { order = 3 });
        world.Update(0f);
        Assert.Equal(1, system.Updates);
        Assert.Same(world, system.World);
    }

    [Fact]
    public void Without_a_world_the_installer_logs_and_installs_nothing()
    {
        using var logs = CaptureLogSink.Attach();
        var scene = new SceneManager().CreateScene("no world");
        var system = new Counting();
        new SceneObject("Simulation", scene).AddComponent(new TestInstaller(null, system));

        // The message names the scene object, not the installer's type.
        Assert.Contains("Failed to install 'Simulation': World.Default is null", logs.Errors);
        // The system never received a world, so it was not added to one.
        Assert.Null(system.World);
    }
}
