using System.Reflection;
using Korvane.Install;
using Korvane.Platform.Ecs;

namespace Korvane.Modules.Ecs;

/// <summary>
/// Finds the world systems of the game's code units and hands each to an installer module of its own.
/// The installers have no priority, so they install ahead of this late module; this one does nothing
/// itself and keeps out of the timing reports.
/// </summary>
public sealed class EcsSystemsBinderModule : CodeBuiltModule, IScriptableModuleWithPriority, ISubModuleProvider, INonLoggedScriptableModule
{
    private readonly Func<IEnumerable<IReadOnlyList<Type>>> codeUnits;
    private readonly World world;

    public EcsSystemsBinderModule(Assembly[] assemblies, World world)
        : this(() => assemblies.Select(a => (IReadOnlyList<Type>)a.GetTypes()), world)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
    }

    /// <summary>Scans the given type lists in place of whole code units, each list in its own order.</summary>
    internal EcsSystemsBinderModule(Func<IEnumerable<IReadOnlyList<Type>>> codeUnits, World world)
    {
        this.codeUnits = codeUnits ?? throw new ArgumentNullException(nameof(codeUnits));
        this.world = world ?? throw new ArgumentNullException(nameof(world));
    }

    public override string name => nameof(EcsSystemsBinderModule);

    public int Priority => ScriptableModulePriority.LATE;

    public IScriptableModule[] BuildSubModules()
    {
        var children = new List<IScriptableModule>();
        foreach (var types in codeUnits())
        {
            foreach (var type in types)
            {
                if (IsSystemClass(type))
                {
                    children.Add(new EcsSystemInstallerModule(world, type));
                }
            }
        }

        return children.ToArray();
    }

    internal static bool IsSystemClass(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && typeof(SystemBase).IsAssignableFrom(type);
}
