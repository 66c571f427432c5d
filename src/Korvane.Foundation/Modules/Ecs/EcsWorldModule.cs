using Korvane.Install;
using Korvane.Platform.Ecs;

namespace Korvane.Modules.Ecs;

/// <summary>
/// Brings the world into the services container: the world itself, the registration of systems-group
/// installers, and on demand the world's event channels and the systems already built for it. The
/// world layer has no requests, aspects or stashes yet, so nothing is offered for those kinds.
/// </summary>
public sealed class EcsWorldModule : CodeBuiltModule
{
    private readonly World world;
    private readonly IWorldRegistration registration;

    public EcsWorldModule(World world, IWorldRegistration registration)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        this.registration = registration ?? throw new ArgumentNullException(nameof(registration));
    }

    public override string name => "EcsWorld";

    public World World => world;

    public override void Setup(ScriptableModule.ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<World>();
        setup.Provides<IWorldRegistration>();
        setup.ProvidesDynamic(IsEventType);
        setup.ProvidesDynamic(IsRegisteredSystemType);
    }

    public override Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolver.Register<World>().To(world);
        resolver.Register<IWorldRegistration>().To(registration);
        resolver.RegisterDynamic(BuildEvent);
        resolver.RegisterDynamic(BuildSystem);
        return Task.CompletedTask;
    }

    internal static bool IsEventType(Type type) =>
        type.IsGenericType && !type.ContainsGenericParameters && type.GetGenericTypeDefinition() == typeof(Event<>);

    private bool IsRegisteredSystemType(Type type) => typeof(ISystem).IsAssignableFrom(type) && world.Systems.TryGet(type, out _);

    private object? BuildEvent(Type type)
    {
        if (!IsEventType(type))
        {
            return null;
        }

        var method = typeof(World).GetMethod(nameof(World.GetEvent))!.MakeGenericMethod(type.GetGenericArguments()[0]);
        return method.Invoke(world, null);
    }

    private object? BuildSystem(Type type) => world.Systems.TryGet(type, out var system) ? system : null;
}
