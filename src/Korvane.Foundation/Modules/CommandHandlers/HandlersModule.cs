using System.Reflection;
using Korvane.Install;
using Korvane.Platform.Screens;

namespace Korvane.Modules.CommandHandlers;

/// <summary>
/// Finds the command handlers, flow runners and screen states of the game's code units and binds them:
/// handlers and runners to the hub, state factories to the state provider. It provides nothing to the
/// container and installs late, after every declaration of the build is known to the skip rule.
/// </summary>
public sealed class HandlersModule : CodeBuiltModule, IScriptableModuleWithPriority
{
    private readonly Func<IEnumerable<IReadOnlyList<Type>>> codeUnits;
    private readonly StateProvider stateProvider;

    public HandlersModule(Assembly[] assemblies, StateProvider stateProvider)
        : this(TypesOf(assemblies), stateProvider)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
    }

    /// <summary>Scans the given type lists in place of whole code units, each list in its own order.</summary>
    internal HandlersModule(Func<IEnumerable<IReadOnlyList<Type>>> codeUnits, StateProvider stateProvider)
    {
        ArgumentNullException.ThrowIfNull(codeUnits);
        ArgumentNullException.ThrowIfNull(stateProvider);
        this.codeUnits = codeUnits;
        this.stateProvider = stateProvider;
    }

    public override string name => "Handlers";

    public int Priority => ScriptableModulePriority.LATE;

    public override async Task Install(ScriptableModule.Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var app = AppResolverExtensionForApp.CurrentHub();
        foreach (var types in codeUnits())
        {
            await AppResolverExtensionForApp.BindAllCommandHandlers(resolver, types, app);
            await AppResolverExtensionForApp.BindAllFlowRunners(resolver, types, app);
            await AppResolverExtensionForStateProvider.BindAllWidgetStates(resolver, types, stateProvider);
        }
    }

    // The code units are read when the module installs, not when the boot builds its module list.
    private static Func<IEnumerable<IReadOnlyList<Type>>> TypesOf(Assembly[] assemblies) =>
        () => assemblies.Select(a => (IReadOnlyList<Type>)a.GetTypes());
}
