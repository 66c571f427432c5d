namespace Korvane.Platform.Tweening;

/// <summary>
/// Tweens placed on one time line and played as one tween: appended ones start when everything
/// before has ended, joined ones start with the last appended one, inserted ones at a given time.
/// The sequence drives its children (they are not run by the manager themselves), so a sequence
/// can be completed, killed or played backwards as a whole. Its own ease, linear by default,
/// bends its time line.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween Tween, float At)> children = new();
    private float length;
    private float lastAppendAt;

    public Sequence(object? target = null)
        : base(target, 0f)
    {
        SetEase(Ease.Linear);
    }

    public IReadOnlyList<(Tween Tween, float At)> Children => children;

    public Sequence Append(Tween tween)
    {
        lastAppendAt = length;
        return Place(tween, length);
    }

    /// <summary>Starts together with the last appended tween.</summary>
    public Sequence Join(Tween tween) => Place(tween, lastAppendAt);

    public Sequence Insert(float at, Tween tween)
    {
        if (!(at >= 0f) || float.IsInfinity(at))
        {
            throw new ArgumentOutOfRangeException(nameof(at), at, "A place in a sequence must be a finite time of 0 or more");
        }

        return Place(tween, at);
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval must be a finite time of 0 or more");
        }

        lastAppendAt = length;
        length += seconds;
        SetSpan(length);
        return this;
    }

    public Sequence AppendCallback(Action callback) => Append(new CallbackTween(callback));

    public Sequence InsertCallback(float at, Action callback) => Insert(at, new CallbackTween(callback));

    protected override void Apply(float eased, float progress)
    {
        var time = eased * length;
        for (var i = 0; i < children.Count; i++)
        {
            var (tween, at) = children[i];
            if (!tween.IsKilled)
            {
                tween.Goto(time - at, callbacks: true);
            }
        }
    }

    private Sequence Place(Tween tween, float at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Parent != null || tween.Manager != null)
        {
            throw new InvalidOperationException("A tween already running or placed in a sequence cannot join another sequence");
        }

        if (Elapsed > 0f)
        {
            throw new InvalidOperationException("Tweens are placed in a sequence before it starts");
        }

        tween.Parent = this;
        children.Add((tween, at));
        length = MathF.Max(length, at + tween.TotalDuration);
        SetSpan(length);
        return this;
    }
}
