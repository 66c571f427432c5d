using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;

namespace Korvane.Boot;

public partial class BootLoader
{
    /// <summary>
    /// Gives each registered installer a systems group of its own, ordered from 10001 in registration
    /// order and kept in the world until <paramref name="lifetime"/> ends.
    /// </summary>
    public static void InstallRegistrationsToWorld(Lifetime lifetime, World world, SystemsGroupRegistration systemsGroupRegistration)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(systemsGroupRegistration);
        var installers = systemsGroupRegistration.ActionInstallers;
        for (var i = 0; i < installers.Count; i++)
        {
            var group = world.CreateSystemsGroup();
            installers[i](group);
            var order = SystemsGroupRegistration.FirstGroupOrder + i;
            lifetime.Bracket(() => world.AddSystemsGroup(order, group), () => world.RemoveSystemsGroup(group));
        }
    }
}
