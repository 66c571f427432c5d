using System.Diagnostics.CodeAnalysis;
using Korvane.Platform.Scoping;

namespace Korvane;

/// <summary>
/// A development aid: one entry of the process-wide stack of phases during which reading a model is a
/// design error. Whoever opens a phase disposes its entry when the phase ends (also on failure);
/// <see cref="Model"/> asks <see cref="TryGetAccessException"/> whether a read is allowed now.
/// Only the top entry counts, so a model built during module installation is judged by the
/// constructor phase opened for it, not by the installation below.
/// </summary>
/// <remarks>Main thread only; the stack is not locked.</remarks>
public readonly record struct ModelSafety(ModelSafety.ActionType Type, Type? ModelType) : IDisposable
{
    /// <summary>The build define under which models check their reads.</summary>
    public const string ChecksDefine = "KORVANE_MODEL_SAFETY_CHECKS";

    public enum ActionType
    {
        ModulesInstallPhase = 0,
        ModelCtor = 1,
        ModelDispose = 2,
    }

    // One stack for the process; a test host's scope keeps its own, so hosts installing side by side do not meet.
    private static readonly ProcessWide<Stack<ModelSafety>> Stacks = new(static () => new Stack<ModelSafety>());

    /// <summary>The open phase entries, the innermost on top.</summary>
    public static Stack<ModelSafety> Stack => Stacks.Value;

    /// <summary>Forgets every open phase; run once at engine load.</summary>
    public static void Setup() => Stack.Clear();

    public static ModelSafety EnterModulesInstallPhase() => Push(new ModelSafety(ActionType.ModulesInstallPhase, null));

    public static ModelSafety EnterModelCtor(Type createdType) => Push(new ModelSafety(ActionType.ModelCtor, createdType));

    public static ModelSafety EnterModelDispose(Type disposedType) => Push(new ModelSafety(ActionType.ModelDispose, disposedType));

    /// <summary>The error a read of <paramref name="accessedModel"/> meets now; false when the read is allowed.</summary>
    public static bool TryGetAccessException(object accessedModel, [NotNullWhen(true)] out ModelAccessNotAllowedException? exception)
    {
        ArgumentNullException.ThrowIfNull(accessedModel);
        if (Stack.Count == 0)
        {
            exception = null;
            return false;
        }

        var top = Stack.Peek();
        var name = accessedModel.GetType().Name;
        var message = top.Type switch
        {
            ActionType.ModulesInstallPhase => name + " cannot be accessed during modules install phase",
            ActionType.ModelCtor => name + " cannot be accessed during execution of ctor of another model (" + top.ModelType?.Name + ")",
            _ => name + " cannot be accessed during execution of Dispose of another model (" + top.ModelType?.Name + ")",
        };
        exception = new ModelAccessNotAllowedException(message);
        return true;
    }

    /// <summary>Closes the innermost open phase, whichever entry that is.</summary>
    public void Dispose()
    {
        if (Stack.Count > 0)
        {
            Stack.Pop();
        }
    }

    private static ModelSafety Push(ModelSafety entry)
    {
        Stack.Push(entry);
        return entry;
    }
}

/// <summary>A model was read during a phase where reading models is not allowed.</summary>
public sealed class ModelAccessNotAllowedException : Exception
{
    public ModelAccessNotAllowedException()
    {
    }

    public ModelAccessNotAllowedException(string message)
        : base(message)
    {
    }

    public ModelAccessNotAllowedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
