using Korvane.Platform.Logging;

namespace Korvane.Analytics;

/// <summary>The forms into which adapters turn an event's argument tree.</summary>
public static class AnalyticsExtensions
{
    /// <summary>Every argument of the event, flattened depth first.</summary>
    public static IEnumerable<AnalyticsArg> EnumerateArgs(this BakedAnalyticsEvent evt) => AnalyticsArgTraverse.Linear(evt.Args, static a => a);

    /// <summary>
    /// A nested map in the shape the mobile analytics service takes as event parameters: a leaf
    /// is its value, a parent becomes {parent value: child form} for one child or
    /// {parent value: {child key: child form, ...}} for several.
    /// </summary>
    public static Dictionary<string, object> ToAppMetricaDictionary(this BakedAnalyticsEvent evt)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var arg in evt.Args)
        {
            Put(map, evt.Name, arg);
        }

        return map;
    }

    public static object BuildArg(string eventName, AnalyticsArg arg)
    {
        var children = arg.InnerArgs;
        if (children is null || children.Count == 0)
        {
            return arg.Type switch
            {
                AnalyticsArg.ArgType.String => arg.StringValue ?? string.Empty,
                AnalyticsArg.ArgType.Int => arg.IntValue,
                AnalyticsArg.ArgType.Long => arg.LongValue,
                AnalyticsArg.ArgType.Bool => arg.BoolValue ? "yes" : "no",
                _ => throw new ArgumentOutOfRangeException(nameof(arg), arg.Type, "Unknown analytics argument type"),
            };
        }

        var result = new Dictionary<string, object>(1, StringComparer.Ordinal);
        if (children.Count == 1)
        {
            result[arg.Value] = BuildArg(eventName, children[0]);
            return result;
        }

        var inner = new Dictionary<string, object>(children.Count, StringComparer.Ordinal);
        foreach (var child in children)
        {
            Put(inner, eventName, child);
        }

        result[arg.Value] = inner;
        return result;
    }

    private static void Put(Dictionary<string, object> map, string eventName, AnalyticsArg arg)
    {
        var value = BuildArg(eventName, arg);
        if (map.ContainsKey(arg.Key))
        {
            Log.Error("Analytics: Duplicate arg " + arg.Key + " for " + eventName);
        }

        map[arg.Key] = value;
    }
}
