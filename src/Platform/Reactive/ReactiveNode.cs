namespace Korvane.Platform.Reactive;

/// <summary>A reactive value that can be read; reads inside a computation register a dependency.</summary>
public interface IReadable<out T>
{
    T Value { get; }
}

/// <summary>
/// The shared core of atoms, computed values and reactions. A node is a source (it has
/// observers and a version that rises on every change) and may be a derivation (it has
/// sources, each with the version it saw when it read it).
/// </summary>
/// <remarks>
/// Changes are pushed as a dirty mark only; values are pulled. A dirty derivation compares the
/// versions of its sources on its next read and runs its getter again only when one of them
/// really changed. Invariant: when a derivation is dirty, all its observers are dirty too.
/// </remarks>
public abstract class ReactiveNode
{
    private List<ReactiveNode>? observers;

    // Scratch marks used while diffing the sources of a derivation after a run.
    private long trackedByRun;
    private byte diffMark;

    private List<Dependency>? sources;
    private List<Dependency>? previousSources;

    internal ReactiveNode()
    {
    }

    /// <summary>Rises by one whenever the node's value changed or it was invalidated.</summary>
    internal int Version { get; private set; }

    internal int ObserverCount => observers?.Count ?? 0;

    /// <summary>Registers a dependency of the running computation on this node.</summary>
    internal void ReportRead()
    {
        var derivation = ReactiveContext.CurrentDerivation;
        if (derivation is null || ReferenceEquals(derivation, this))
        {
            return;
        }

        var runId = derivation.currentRunId;
        if (trackedByRun == runId)
        {
            return;
        }

        trackedByRun = runId;
        derivation.sources!.Add(new Dependency(this, Version));
    }

    /// <summary>Raises the version and marks every observer dirty.</summary>
    internal void ReportChanged()
    {
        Version++;
        MarkObserversDirty();
    }

    internal void MarkObserversDirty()
    {
        var list = observers;
        if (list is null)
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            list[i].OnSourceChanged();
        }
    }

    /// <summary>A source this node observes changed; overridden by derivations.</summary>
    internal virtual void OnSourceChanged()
    {
    }

    /// <summary>Brings a derivation up to date without reading it; atoms are always up to date.</summary>
    internal virtual void UpdateIfNeeded()
    {
    }

    // ---- derivation side -------------------------------------------------------------

    private long currentRunId;

    /// <summary>
    /// True when any source changed since this derivation last read it. Source derivations are
    /// brought up to date first, so an unchanged intermediate value stops the check.
    /// </summary>
    internal bool AnySourceChanged()
    {
        var list = sources;
        if (list is null)
        {
            return false;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var dependency = list[i];
            dependency.Node.UpdateIfNeeded();
            if (dependency.Node.Version != dependency.Version)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts a tracked run: the sources of the previous run are kept aside for the diff.</summary>
    internal ReactiveNode? BeginRun()
    {
        previousSources ??= new List<Dependency>();
        sources ??= new List<Dependency>();
        (previousSources, sources) = (sources, previousSources);
        sources.Clear();
        currentRunId = ReactiveContext.NextRunId();
        var outer = ReactiveContext.CurrentDerivation;
        ReactiveContext.CurrentDerivation = this;
        return outer;
    }

    /// <summary>
    /// Ends a tracked run and moves the subscriptions from the old sources to the new ones; a
    /// derivation is subscribed to exactly its sources after every run.
    /// </summary>
    internal void EndRun(ReactiveNode? outer)
    {
        ReactiveContext.CurrentDerivation = outer;
        currentRunId = 0;
        var now = sources!;
        var before = previousSources!;
        var wasSubscribed = subscribeActive;

        // Mark the new sources (dropping duplicates that nested runs can produce).
        var write = 0;
        for (var i = 0; i < now.Count; i++)
        {
            var node = now[i].Node;
            node.trackedByRun = 0;
            if (node.diffMark != 0)
            {
                continue;
            }

            node.diffMark = 1;
            now[write++] = now[i];
        }

        if (write < now.Count)
        {
            now.RemoveRange(write, now.Count - write);
        }

        for (var i = 0; i < before.Count; i++)
        {
            var node = before[i].Node;
            if (node.diffMark == 1)
            {
                node.diffMark = 2;
            }
            else if (wasSubscribed)
            {
                node.RemoveObserver(this);
            }
        }

        for (var i = 0; i < now.Count; i++)
        {
            var node = now[i].Node;
            if (node.diffMark == 1 || !wasSubscribed)
            {
                node.AddObserver(this);
            }

            node.diffMark = 0;
        }

        before.Clear();
        subscribeActive = true;
    }

    /// <summary>Raises the version without marking observers (they were marked when this node turned dirty).</summary>
    internal void BumpVersion() => Version++;

    // Whether this derivation currently sits in its sources' observer lists.
    private bool subscribeActive;

    internal bool IsSubscribed => subscribeActive;

    /// <summary>Joins the observer lists of every source again (after a deactivation).</summary>
    internal void Subscribe()
    {
        if (subscribeActive || sources is null)
        {
            subscribeActive = true;
            return;
        }

        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].Node.AddObserver(this);
        }

        subscribeActive = true;
    }

    /// <summary>Leaves the observer lists of every source; the sources and their versions are kept.</summary>
    internal void Unsubscribe()
    {
        if (!subscribeActive)
        {
            return;
        }

        subscribeActive = false;
        if (sources is null)
        {
            return;
        }

        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].Node.RemoveObserver(this);
        }
    }

    /// <summary>Leaves every source and forgets them.</summary>
    internal void ClearSources()
    {
        Unsubscribe();
        sources?.Clear();
        previousSources?.Clear();
    }

    private void AddObserver(ReactiveNode observer) => (observers ??= new List<ReactiveNode>()).Add(observer);

    private void RemoveObserver(ReactiveNode observer)
    {
        var list = observers;
        if (list is null)
        {
            return;
        }

        var index = list.LastIndexOf(observer);
        if (index < 0)
        {
            return;
        }

        // Order of observers carries no meaning: reactions are flushed in creation order.
        var last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    internal readonly record struct Dependency(ReactiveNode Node, int Version);
}
