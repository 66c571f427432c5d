namespace Korvane.Notifications;

/// <summary>One channel notifications are sent on; notifications sharing an id share a channel.</summary>
public readonly record struct GameNotificationChannel
{
    /// <summary>The channel the game uses: badges and vibration on, popup style, shown in full on the lock screen.</summary>
    public GameNotificationChannel(string id, string name, string description)
        : this(id, name, description, NotificationStyle.Popup, showsBadge: true, showLights: false, vibrates: true, highPriority: false, PrivacyMode.Public, null)
    {
    }

    public GameNotificationChannel(
        string id,
        string name,
        string description,
        NotificationStyle style,
        bool showsBadge,
        bool showLights,
        bool vibrates,
        bool highPriority,
        PrivacyMode privacy,
        long[]? vibrationPattern)
    {
        Id = id;
        Name = name;
        Description = description;
        ShowsBadge = showsBadge;
        ShowLights = showLights;
        Vibrates = vibrates;
        HighPriority = highPriority;
        Style = style;
        Privacy = privacy;
        VibrationPattern = vibrationPattern is null ? null : Array.ConvertAll(vibrationPattern, v => (int)v);
    }

    /// <summary>How intrusive the channel is; the values are the system's importance levels.</summary>
    public enum NotificationStyle
    {
        None = 0,
        NoSound = 2,
        Default = 3,
        Popup = 4,
    }

    /// <summary>How much the lock screen shows.</summary>
    public enum PrivacyMode
    {
        Secret = -1,
        Private = 0,
        Public = 1,
    }

    public string Id { get; }

    public string Name { get; }

    public string Description { get; }

    public bool ShowsBadge { get; }

    public bool ShowLights { get; }

    public bool Vibrates { get; }

    public bool HighPriority { get; }

    public NotificationStyle Style { get; }

    public PrivacyMode Privacy { get; }

    // The system takes the pattern as an array.
    public int[]? VibrationPattern { get; }
}
