/*
 * Installs the whole simulation into a group and checks that its systems come from the domain's
 * container. The binder module and the systems group must share one world, because the test
 * compares the instances found in that world with those the host resolves.
 */
using Game.ECS.Input;
using Game.ECS.Minerals;
using Korvane;
using Korvane.Install;
using Korvane.Modules.Ecs;
using Korvane.Platform.Ecs;
using Xunit;

namespace Game.ECS.Tests;

public sealed class SimulationCompositionTests
{
    [Fact]
    public void Every_system_of_the_simulation_is_built_with_its_collaborators_from_the_installed_domain()
    {
        var world = new World("composition");
        using var host = DomainHost.Start(new DomainHost.Options
        {
            Modules =
            [
                ScriptableModuleFactory.Service(new TemplateCache(new NoTemplates())),
                new Korvane.Modules.UiDynamicContext.UiDynamicContextModule(),
                new EcsSystemsBinderModule([typeof(SimulationInstaller).Assembly], world),
                new JoystickInputModule(),
            ],
        });

        var group = world.CreateSystemsGroup();
        new SimulationInstaller().Install(group);

        // The sequences are compared element by element, so a missing, added or reordered system
        // fails here.
        Assert.Equal(SimulationInstaller.SystemOrder, group.Systems.Select(s => s.GetType()));
        Assert.Same(world.GetExistingSystem<LocationMineralsSearchSystem>(), host.Get<LocationMineralsSearchSystem>());

        // The screens' joystick reaches the one joystick system of the world.
        Assert.Same(world.GetExistingSystem<JoystickInputSystem>(), host.Get<IJoystickInput>());
    }

    private sealed class NoTemplates : ICache<Korvane.Platform.Scene.SceneObject>
    {
        /// <summary>
        /// Any template lookup throws, so building the systems must manage without loading one.
        /// </summary>
        public Korvane.Platform.Scene.SceneObject Get(string path) => throw new KeyNotFoundException(path);
    }
}
