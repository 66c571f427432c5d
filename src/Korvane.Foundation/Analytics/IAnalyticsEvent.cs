namespace Korvane.Analytics;

/// <summary>
/// A typed analytics event. <see cref="Args"/> must build a new collection on every read: the
/// dispatcher appends the global arguments to the collection it gets, so a stored collection
/// would gather them across sends.
/// </summary>
public interface IAnalyticsEvent
{
    string Name { get; }

    AnalyticsArgCollection Args { get; }
}

/// <summary>An event sent by name and argument list.</summary>
public sealed class AnalyticsUntypedEvent : IAnalyticsEvent
{
    public AnalyticsUntypedEvent(string name, AnalyticsArgCollection args)
    {
        Name = name;
        Args = args;
    }

    public string Name { get; }

    public AnalyticsArgCollection Args { get; }
}

/// <summary>
/// What an adapter receives: the name, the arguments read once from the source event (plus the
/// global arguments) and the source event itself, so that adapters serving particular typed
/// events can recognise them by class.
/// </summary>
public readonly struct BakedAnalyticsEvent
{
    public BakedAnalyticsEvent(string name, AnalyticsArgCollection args, IAnalyticsEvent sourceEvent)
    {
        Name = name;
        Args = args;
        SourceEvent = sourceEvent;
    }

    public string Name { get; }

    public AnalyticsArgCollection Args { get; }

    public IAnalyticsEvent SourceEvent { get; }
}

/// <summary>Sends analytics events to every registered back end.</summary>
public interface IAnalytics
{
    void Send(IAnalyticsEvent evt);

    void Send(string name, params AnalyticsArg[] args);

    void Flush();
}

/// <summary>Registration of back-end adapters and of arguments added to every event.</summary>
public interface IAnalyticsRegistration
{
    void RegisterAdapter(IAnalyticsAdapter adapter);

    void RegisterGlobalArgument(Func<AnalyticsArg> argBuilder);
}

/// <summary>One analytics back end.</summary>
public interface IAnalyticsAdapter
{
    string Name { get; }

    void Send(BakedAnalyticsEvent evt);

    void Flush();
}
