using System.Reflection;
using Korvane.Install;

namespace Korvane.Boot;

/// <summary>
/// An error in the content the game was started with (a definition that cannot be read or run),
/// told in full by its message: its first line names the file, the record and the field. The
/// start-up reports such an error by its message alone; a stack trace would only bury it.
/// </summary>
public interface IContentFault
{
}

/// <summary>What ended a start-up, looked up through the layers that wrap it on the way out.</summary>
public static class BootFailure
{
    /// <summary>
    /// The error under the resolver's and the runtime's wrappers: a model that needs the definitions
    /// fails with "Failed to resolve instance of ..." around the definitions' own error, which is
    /// the one that says what to mend.
    /// </summary>
    public static Exception Cause(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var cause = error;
        for (var depth = 0; depth < 64; depth++)
        {
            var inner = cause switch
            {
                ScriptableModule.ScriptableModuleTypeResolveException { InnerException: { } e } => e,
                TargetInvocationException { InnerException: { } e } => e,
                TypeInitializationException { InnerException: { } e } => e,
                AggregateException { InnerExceptions.Count: 1 } a => a.InnerExceptions[0],
                _ => null,
            };
            if (inner is null)
            {
                break;
            }

            cause = inner;
        }

        return cause;
    }
}
