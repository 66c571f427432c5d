using Korvane.DirtyDataEditor;

namespace Korvane.Notifications;

/// <summary>A local notification the game may schedule; a disabled one never is.</summary>
[DDEObject]
public sealed class GameNotificationDef
{
    [DDE("key")] public string key = null!;
    [DDE("enabled")] public bool enabled;
    [DDE("channel")] public string channel = null!;
    [DDE("id")] public int id;
    [DDE("small_icon", null)] public string? smallIcon;
    [DDE("large_icon", null)] public string? largeIcon;
}
