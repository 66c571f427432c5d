using System.Globalization;
using System.Reflection;
using System.Text;
using Korvane.Install;
using Korvane.Platform.Ecs;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Ecs;

/// <summary>
/// Brings the world into the services container: the world itself, the registration of systems-group
/// installers, and on demand the world's event channels, request channels, aspect factories, component
/// stores and the systems built for it. Each builder answers only for its own kind of type, so the
/// container goes on asking the others for everything else.
/// </summary>
public sealed class EcsWorldModule : CodeBuiltModule
{
    /// <summary>Logged for an aspect field marked for injection that is not a store; {0} the field, {1} the aspect.</summary>
    public const string NotAStashError = "Failed to inject '{0}' into '{1}': only stashes can be injected into aspects";

    private static readonly CompositeFormat NotAStashFormat = CompositeFormat.Parse(NotAStashError);

    private static readonly MethodInfo GetEventMethod = typeof(World).GetMethod(nameof(World.GetEvent))!;
    private static readonly MethodInfo GetRequestMethod = typeof(World).GetMethod(nameof(World.GetRequest))!;
    private static readonly MethodInfo GetStashMethod = typeof(World).GetMethod(nameof(World.GetStash))!;
    private static readonly MethodInfo CreateAspectFactoryMethod = typeof(EcsWorldModule).GetMethod(nameof(CreateAspectFactory), BindingFlags.NonPublic | BindingFlags.Static)!;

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
        setup.ProvidesDynamic(IsRequestType);
        setup.ProvidesDynamic(IsAspectFactoryType);
        setup.ProvidesDynamic(IsStashType);
        setup.ProvidesDynamic(IsSystemType);
    }

    public override Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        resolver.Register<World>().To(world);
        resolver.Register<IWorldRegistration>().To(registration);
        resolver.RegisterDynamic(BuildEvent);
        resolver.RegisterDynamic(BuildRequest);
        resolver.RegisterDynamic(BuildAspectFactory);
        resolver.RegisterDynamic(BuildStash);
        resolver.RegisterDynamic(BuildSystem);
        return Task.CompletedTask;
    }

    internal static bool IsEventType(Type type) => IsClosed(type, typeof(Event<>));

    internal static bool IsRequestType(Type type) => IsClosed(type, typeof(Request<>));

    internal static bool IsAspectFactoryType(Type type) => IsClosed(type, typeof(AspectFactory<>));

    internal static bool IsStashType(Type type) => IsClosed(type, typeof(Stash<>));

    internal static bool IsSystemType(Type type) => type.IsClass && !type.ContainsGenericParameters && typeof(SystemBase).IsAssignableFrom(type);

    /// <summary>
    /// A factory of aspect <typeparamref name="TAspect"/>: the template's fields marked for injection get the
    /// world's stores of their types, then the aspect hears that its factory was made.
    /// </summary>
    internal static AspectFactory<TAspect> CreateAspectFactory<TAspect>(World world)
        where TAspect : struct, IAspect
    {
        object template = default(TAspect);
        for (var type = typeof(TAspect); type != null; type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(InjectAttribute), inherit: true))
                {
                    continue;
                }

                if (!IsStashType(field.FieldType))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, NotAStashFormat, field.Name, typeof(TAspect)));
                    continue;
                }

                field.SetValue(template, GetStashMethod.MakeGenericMethod(field.FieldType.GetGenericArguments()[0]).Invoke(world, null));
            }
        }

        var aspect = (TAspect)template;
        aspect.OnGetAspectFactory(world);
        return new AspectFactory<TAspect>(world, aspect);
    }

    private static bool IsClosed(Type type, Type definition) =>
        type.IsGenericType && !type.ContainsGenericParameters && type.GetGenericTypeDefinition() == definition;

    private object? BuildEvent(Type type) => IsEventType(type) ? Invoke(GetEventMethod, type) : null;

    private object? BuildRequest(Type type) => IsRequestType(type) ? Invoke(GetRequestMethod, type) : null;

    private object? BuildStash(Type type) => IsStashType(type) ? Invoke(GetStashMethod, type) : null;

    private object? BuildAspectFactory(Type type)
    {
        if (!IsAspectFactoryType(type))
        {
            return null;
        }

        var aspect = type.GetGenericArguments()[0];
        return CreateAspectFactoryMethod.MakeGenericMethod(aspect).Invoke(null, [world]);
    }

    // A system class without an instance fails here, naming the class and the world.
    private object? BuildSystem(Type type) => IsSystemType(type) ? world.GetExistingSystem(type) : null;

    private object? Invoke(MethodInfo method, Type channelType)
    {
        try
        {
            return method.MakeGenericMethod(channelType.GetGenericArguments()[0]).Invoke(world, null);
        }
        catch (TargetInvocationException exception) when (exception.InnerException != null)
        {
            throw exception.InnerException;
        }
    }
}
