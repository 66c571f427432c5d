using System.Diagnostics;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Korvane;

/// <summary>
/// Base of every domain model: a long-lived object that lives inside a lifetime and is
/// initialised once, after every module is installed (or, inside a keyed collection, right after
/// the collection built it).
/// </summary>
public abstract class Model : ILifetimeScope
{
    protected Model(Lifetime lifetime)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        Lifetime = lifetime;
    }

    public Lifetime Lifetime { get; }

    /// <summary>Called once; the place to subscribe, build children and read other models.</summary>
    public virtual void Initialize()
    {
    }

    /// <summary>
    /// Throws when this model is read during a phase where reading models is a design error (module
    /// installation, another model's constructor or disposal). Calls to it exist only where the calling
    /// code is compiled with <c>KORVANE_MODEL_SAFETY_CHECKS</c>; elsewhere the compiler drops them.
    /// </summary>
    [Conditional(ModelSafety.ChecksDefine)]
    protected void EnsureAccessAllowed()
    {
        if (ModelSafety.TryGetAccessException(this, out var exception))
        {
            throw exception;
        }
    }
}

/// <summary>A model made of one definition and one saved node.</summary>
public abstract class Model<TDef, TData> : Model
    where TDef : class
    where TData : UdObject
{
    protected Model(Lifetime lifetime, TDef def, TData data)
        : base(lifetime)
    {
        Def = def;
        Data = data;
    }

    /// <summary>The definition; shared with every other reader.</summary>
    public TDef Def { get; }

    /// <summary>The saved node; owned by the saved tree, not by the model.</summary>
    public TData Data { get; }
}
