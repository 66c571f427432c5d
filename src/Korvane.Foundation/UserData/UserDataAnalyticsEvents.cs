using Korvane.Analytics;

namespace Korvane.UserData;

/// <summary>A save file could not be read or parsed; the loader goes on with the next one.</summary>
public sealed class FailedToLoadUserDataAnalyticsEvent : IAnalyticsEvent
{
    public FailedToLoadUserDataAnalyticsEvent(string source, string error)
    {
        Source = source;
        Error = error;
    }

    public string Source { get; }

    public string Error { get; }

    public string Name => "user_data_load_failed";

    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("source", Source).Add("error", Error);
}

/// <summary>The disk refused a save; the game goes on with the tree in memory.</summary>
public sealed class FailedToSaveUserDataAnalyticsEvent : IAnalyticsEvent
{
    public FailedToSaveUserDataAnalyticsEvent(string error)
    {
        Error = error;
    }

    public string Error { get; }

    public string Name => "user_data_save_failed";

    public AnalyticsArgCollection Args => new AnalyticsArgCollection().Add("error", Error);
}
