using Korvane.Cheats;
using Korvane.Platform.Logging;

namespace Korvane.Modules.Services;

/// <summary>
/// A debug-console registry that also takes variables over any value, shown through a getter and
/// changed through a setter (not only game properties).
/// </summary>
public interface ICheatVariablesRegistry
{
    void Register(string name, Func<int> getter, Action<int> setter);
}

/// <summary>
/// Where the service modules register their getter-and-setter console variables. A registry that
/// cannot show such variables gets none, and the game goes on without them.
/// </summary>
public static class CheatVariables
{
    public static void RegisterVariable(this ICheatGamePropertiesRegistry registry, string name, Func<int> getter, Action<int> setter)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (registry is ICheatVariablesRegistry variables)
        {
            variables.Register(name, getter, setter);
        }
        else if (Log.IsInfoEnabled)
        {
            Log.Info("Debug console variable '" + name + "' not shown: the console takes no getter and setter variables");
        }
    }
}
