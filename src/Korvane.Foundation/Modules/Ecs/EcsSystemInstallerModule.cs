using Korvane.Install;
using Korvane.Platform.Ecs;

namespace Korvane.Modules.Ecs;

/// <summary>
/// Builds the world's one instance of a system class by constructor injection, registers it under its
/// own class and in the world's registry, so that a systems group can take it. A system whose class
/// needs a dependency nobody declared (as far as the modules set up before this one tell) is left out.
/// </summary>
public sealed class EcsSystemInstallerModule : CodeBuiltModule
{
    private readonly World world;
    private bool skipped;

    public EcsSystemInstallerModule(World world, Type systemType)
    {
        ArgumentNullException.ThrowIfNull(systemType);
        if (!EcsSystemsBinderModule.IsSystemClass(systemType))
        {
            throw new ArgumentException("'" + systemType.FullName + "' is not a concrete world-system class", nameof(systemType));
        }

        SystemType = systemType;
        this.world = world ?? throw new ArgumentNullException(nameof(world));
    }

    public Type SystemType { get; }

    public override string name => SystemType.Name;

    /// <summary>True once setup found the system's dependency missing; the install then does nothing.</summary>
    public bool IsSkipped => skipped;

    public override void Setup(ScriptableModule.ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        skipped = setup.ShouldSkip(SystemType);
        if (!skipped)
        {
            setup.Provides(SystemType);
        }
    }

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        if (skipped)
        {
            return;
        }

        var system = (SystemBase)await resolver.CreateInstanceInternalAsync(SystemType, false);
        resolver.RegisterInternal(SystemType, system);
        world.RegisterSystem(system);
    }
}
