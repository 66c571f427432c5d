using Game.Domain.Defs.Tutorials;
using Game.Domain.UserData.Progression;
using Korvane;
using Korvane.Collections;
using Korvane.Formulas;
using Korvane.Platform.Reactive;
using Korvane.UserData;

namespace Game.Domain.Tutorials;

/// <summary>
/// A one-time hint offered at a fixed point of play. Whether it is done is published to every formula
/// of the game as "TUTORIAL_DONE_" followed by its key, so a tutorial may wait for another.
/// </summary>
public sealed class TutorialModel : Model<TutorialDef, TutorialData>
{
    public const string DoneVariablePrefix = "TUTORIAL_DONE_";

    private readonly FormulaContext<int> ctx;
    private readonly Computed<bool> readyForActivation;

    public TutorialModel(Lifetime lifetime, TutorialDef def, TutorialData data, AppSharedFormulaContext sharedContext)
        : base(lifetime, def, data)
    {
        ArgumentNullException.ThrowIfNull(sharedContext);
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        readyForActivation = new Computed<bool>(lifetime, () => !IsDone && Def.activation.Calc(ctx));
        var name = DoneVariablePrefix + def.key;
        if (!sharedContext.IsRegistered(name))
        {
            sharedContext.RegisterVariable(name, () => IsDone ? 1 : 0);
        }
    }

    public string Key => Def.key;

    public TutorialPlacement Placement => Def.placement;

    public float PreDelaySeconds => Def.preDelaySeconds;

    public string? HighlightedObjectPrimaryKey => Def.highlightedObjectPrimaryKey;

    public string? HighlightedObjectSecondaryKey => Def.highlightedObjectSecondaryKey;

    public bool IsDone => Data.IsDone.Value;

    /// <summary>Not done, and its activation formula holds now.</summary>
    public bool ReadyForActivation => readyForActivation.Value;
}

/// <summary>The tutorials, one per definition with a saved record.</summary>
public sealed class TutorialsModel : KeyedSingleInstanceModel<TutorialDef, TutorialData, TutorialModel>
{
    private readonly Computed<IReadOnlyList<TutorialModel>> allValues;

    public TutorialsModel(Lifetime lifetime, LookupCollection<TutorialDef> defs, UdRepo<TutorialData> data)
        : base(lifetime, defs, (data ?? throw new ArgumentNullException(nameof(data))).Lookup)
    {
        allValues = new Computed<IReadOnlyList<TutorialModel>>(lifetime, () => Values.ToArray());
    }

    public IReadOnlyList<TutorialModel> AllValues => allValues.Value;
}
