using System.Globalization;
using System.Text.Json;
using Korvane.AdAchievements;
using Korvane.Advertising;
using Korvane.Analytics;
using Korvane.Install;
using Korvane.Modules.Services;
using Korvane.OutsideSdks;

namespace Korvane.Modules.AdAchievements.Firebase;

/// <summary>The Firebase adapter of the advertising milestones; that SDK is not part of this build.</summary>
[ScriptableModule("Services")]
public sealed class FirebaseAdAchievementsAnalyticsModule : MissingFirebaseSdkModule
{
    public override int Priority => ScriptableModulePriority.NORMAL;
}
