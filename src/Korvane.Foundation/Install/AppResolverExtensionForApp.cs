using System.Reflection;

namespace Korvane.Install;

/// <summary>
/// The command-handler and flow-runner scans: every concrete handler class is built once per handler
/// interface it implements, and each instance is handed to the hub for that interface's command or flow.
/// </summary>
public static class AppResolverExtensionForApp
{
    public static Task BindAllCommandHandlersInAssembly(this ScriptableModule.Resolver resolver, Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return BindAllCommandHandlers(resolver, assembly.GetTypes(), CurrentHub());
    }

    public static Task BindAllFlowRunnersInAssembly(this ScriptableModule.Resolver resolver, Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return BindAllFlowRunners(resolver, assembly.GetTypes(), CurrentHub());
    }

    internal static App CurrentHub() =>
        App.Current ?? throw new InvalidOperationException("Handlers cannot be bound before the application hub exists");

    internal static Task BindAllCommandHandlers(ScriptableModule.Resolver resolver, IReadOnlyList<Type> types, App app) =>
        Bind<ICommandHandlerBase>(resolver, types, typeof(ICommandHandler<>), typeof(ICommandHandler<,>), app.RegisterCommandHandler, app.RegisterCommandHandler);

    internal static Task BindAllFlowRunners(ScriptableModule.Resolver resolver, IReadOnlyList<Type> types, App app) =>
        Bind<IFlowRunnerBase>(resolver, types, typeof(IFlowRunner<>), typeof(IFlowRunner<,>), app.RegisterFlowRunner, app.RegisterFlowRunner);

    private static async Task Bind<TBase>(
        ScriptableModule.Resolver resolver,
        IReadOnlyList<Type> types,
        Type singleForm,
        Type resultForm,
        Action<Type, TBase> register,
        Action<Type, Type, TBase> registerWithResult)
        where TBase : class
    {
        ArgumentNullException.ThrowIfNull(resolver);
        ArgumentNullException.ThrowIfNull(types);
        foreach (var type in types)
        {
            if (!IsConcreteClassOf(typeof(TBase), type) || resolver.ShouldSkip(type))
            {
                continue;
            }

            foreach (var handlerInterface in GetInterfacesInFixedOrder(type))
            {
                if (!handlerInterface.IsGenericType)
                {
                    continue;
                }

                var definition = handlerInterface.GetGenericTypeDefinition();
                if (definition == singleForm)
                {
                    var instance = await resolver.CreateInstanceInternalAsync(type);
                    register(handlerInterface.GetGenericArguments()[0], (TBase)instance);
                }
                else if (definition == resultForm)
                {
                    var arguments = handlerInterface.GetGenericArguments();
                    var instance = await resolver.CreateInstanceInternalAsync(type);
                    registerWithResult(arguments[0], arguments[1], (TBase)instance);
                }
            }
        }
    }

    /// <summary>
    /// A class that can be built: concrete and closed. An open generic class cannot be instantiated, so it
    /// is passed over like an abstract one rather than failing the whole installation.
    /// </summary>
    internal static bool IsConcreteClassOf(Type marker, Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && marker.IsAssignableFrom(type);

    /// <summary>
    /// The interfaces as the type system lists them (base classes' first, then the class's own in
    /// declaration order); that list is fixed by the compiled code, so handlers are built in the same
    /// order on every run.
    /// </summary>
    internal static Type[] GetInterfacesInFixedOrder(Type type) => type.GetInterfaces();
}
