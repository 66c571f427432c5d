using Korvane.DirtyDataEditor;

namespace Korvane.CoreAchievements;

/// <summary>A milestone: reached when the integer game property <see cref="property"/> reaches <see cref="value"/>.</summary>
[DDEObject]
public sealed class CoreAchievementDef
{
    [DDE("key")] public string key = null!;
    [DDE("property")] public string property = null!;
    [DDE("value")] public int value;
}
