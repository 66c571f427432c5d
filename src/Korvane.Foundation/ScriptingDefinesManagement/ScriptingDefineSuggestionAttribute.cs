using System.Diagnostics;

namespace Korvane.ScriptingDefinesManagement;

/// <summary>
/// Names one build define that editor tooling offers for a code unit; a unit may carry any number
/// of them. Applications are kept only when compiling with the editor symbol, so a shipped build
/// holds the type and none of its uses.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true, Inherited = false)]
[Conditional("KORVANE_EDITOR")]
public sealed class ScriptingDefineSuggestionAttribute : Attribute
{
    public ScriptingDefineSuggestionAttribute(string define)
    {
        Define = define;
    }

    public string Define { get; }
}
