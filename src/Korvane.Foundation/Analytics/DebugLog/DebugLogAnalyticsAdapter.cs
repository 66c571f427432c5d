using System.Text;
using Korvane.GameProperties;
using Korvane.Platform.Logging;

namespace Korvane.Analytics.DebugLog;

/// <summary>
/// Writes each delivered event to the log as one information message: the name, then one line
/// per argument of the flattened tree, global arguments included. Silent unless information
/// messages are logged, which release builds turn off; the events can carry purchase data, so
/// the adapter must never log in a build that keeps only errors.
/// </summary>
/// <remarks>One text builder serves every event: delivery runs on the main thread only.</remarks>
public class DebugLogAnalyticsAdapter : IAnalyticsAdapter
{
    private readonly GamePropertiesModel properties;
    private readonly StringBuilder sb = new();
    private readonly bool includeSourceType;

    /// <param name="properties">Kept for adapters derived from this one; not read here.</param>
    /// <param name="includeSourceType">Adds the class of the source event; the editor's form.</param>
    public DebugLogAnalyticsAdapter(GamePropertiesModel properties, bool includeSourceType = false)
    {
        this.properties = properties;
        this.includeSourceType = includeSourceType;
    }

    public string Name => "DebugLog";

    protected GamePropertiesModel Properties => properties;

    public virtual void Send(BakedAnalyticsEvent evt)
    {
        if (!Log.IsInfoEnabled)
        {
            return;
        }

        Log.Info(Format(evt));
    }

    public virtual void Flush()
    {
    }

    /// <summary>The text of one event as <see cref="Send"/> logs it.</summary>
    public string Format(BakedAnalyticsEvent evt)
    {
        sb.Clear();
        sb.Append("Analytics: ").Append(evt.Name).Append('\n');
        foreach (var arg in evt.EnumerateArgs())
        {
            sb.Append(" - ").Append(arg.Key).Append(" = ").Append(arg.Value).Append('\n');
        }

        if (includeSourceType)
        {
            sb.Append('\n').Append(evt.SourceEvent?.GetType().FullName).Append('\n');
        }

        return sb.ToString();
    }
}
