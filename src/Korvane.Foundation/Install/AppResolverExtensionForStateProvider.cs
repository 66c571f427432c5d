/*
 * Fills a StateProvider with factories for the screen states found in an assembly. The public
 * method passes the assembly's types to the internal scan, which drops abstract, open generic and
 * skipped classes, then climbs each remaining class's base chain to learn its widget type.
 * Factories are awaited one at a time, in the order of the type list.
 */
using Korvane.Platform.Screens;

namespace Korvane.Install;

/// <summary>The screen-state scan: one state factory per concrete state class, under its widget type.</summary>
public static class AppResolverExtensionForStateProvider
{
    public static Task BindAllWidgetStatesInAssembly(this ScriptableModule.Resolver resolver, System.Reflection.Assembly assembly, StateProvider stateProvider)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return BindAllWidgetStates(resolver, assembly.GetTypes(), stateProvider);
    }

    internal static async Task BindAllWidgetStates(ScriptableModule.Resolver resolver, IReadOnlyList<Type> types, StateProvider stateProvider)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        ArgumentNullException.ThrowIfNull(types);
        ArgumentNullException.ThrowIfNull(stateProvider);
        foreach (var type in types)
        {
            if (!AppResolverExtensionForApp.IsConcreteClassOf(typeof(IState), type) || resolver.ShouldSkip(type))
            {
                continue;
            }

            // The screen layer never puts both generic bases into one chain, so the walk registers at most once.
            for (var current = type; current != null; current = current.BaseType)
            {
                // A non-generic level only moves the walk up to its base; a class that reaches the
                // top without a match is not registered.
                if (!current.IsGenericType)
                {
                    continue;
                }

                var definition = current.GetGenericTypeDefinition();
                if (definition == typeof(ViewState<>) || definition == typeof(BuilderState<>))
                {
                    // For a class S deriving from ViewState<W>, the widget type is W, while the
                    // factory is created for S itself.
                    var widgetType = current.GetGenericArguments()[0];
                    var factory = await resolver.CreateFactoryInternalAsync<State>(type);
                    stateProvider.Register(widgetType, factory);
                }
            }
        }
    }
}
