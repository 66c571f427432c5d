/*
 * Binds one reward set to its definition keys; DefinitionChecks demands exactly seven entries in
 * both rewards and uiDayTemplate, because activation fills seven saved days from them.
 */
using Korvane.DirtyDataEditor;
using Korvane.DropSystem;
using Korvane.Formulas;

namespace Game.Domain.Defs.DailyRewards;

/// <summary>A seven-day reward set: one list of drops per day.</summary>
[DDEObject]
public sealed class DailyRewardsDef
{
    [DDE("key")] public string key = null!;
    [DDE("condition_expression")] public FormulaPredicate condition = null!;
    [DDE("ui_screen_template")] public string uiScreenTemplate = null!;
    [DDE("ui_day_template")] public List<string> uiDayTemplate = null!;
    [DDE("rewards")] public List<List<DropDef>> rewards = null!;
}
