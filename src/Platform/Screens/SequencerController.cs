using Korvane.Platform.Tweening;

namespace Korvane.Platform.Screens;

/// <summary>
/// A named animation on a screen asset: its steps become one tween sequence, played forwards or
/// backwards, rewound, completed or cleared. Screen sequences run on unscaled time by default, so
/// they keep moving while the game's time scale is 0.
/// </summary>
public sealed class SequencerController : NodeComponent
{
    private Sequence? sequence;
    private Action? onComplete;
    private bool forward = true;

    public SequencerController(string name = "")
    {
        Name = name ?? string.Empty;
    }

    public string Name { get; }

    public List<SequencerStep> Steps { get; } = new();

    /// <summary>True (the default) runs on unscaled time; false follows the game's time scale.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>The manager the sequence runs on; the thread's default unless set.</summary>
    public TweenManager? Manager { get; set; }

    public bool IsPlaying => sequence is { IsPlaying: true, IsKilled: false };

    /// <summary>The sequence being played, or null before the first play and after a clear.</summary>
    public Sequence? PlayingSequence => sequence;

    /// <summary>Plays forwards from where it stands; <paramref name="onCompleteCallback"/> runs at the end.</summary>
    public void Play(Action? onCompleteCallback = null) => PlayForward(resetFirst: false, onCompleteCallback);

    public void PlayForward(bool resetFirst = true, Action? onCompleteCallback = null)
    {
        var playing = Ensure();
        if (resetFirst)
        {
            Rewind(includeDelay: true);
        }

        forward = true;
        onComplete = onCompleteCallback;
        if (playing.IsComplete && !resetFirst)
        {
            Fire(forwards: true);
            return;
        }

        playing.PlayForward();
    }

    /// <summary>Plays back to the start; with <paramref name="completeFirst"/> it jumps to the end before.</summary>
    public void PlayBackwards(bool completeFirst = true, Action? onCompleteCallback = null)
    {
        var playing = Ensure();
        if (completeFirst)
        {
            playing.Goto(playing.TotalDuration, callbacks: false);
        }

        forward = false;
        onComplete = onCompleteCallback;
        if (playing.Elapsed <= 0f)
        {
            Fire(forwards: false);
            return;
        }

        playing.PlayBackwards();
    }

    /// <summary>Back to the start (the delay included when asked) and paused there.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (sequence is null)
        {
            ResetSteps();
            return;
        }

        sequence.Pause();
        sequence.Goto(includeDelay ? 0f : sequence.Delay, callbacks: false);
        ResetSteps();
    }

    /// <summary>Jumps to the end; with <paramref name="withCallbacks"/> the step callbacks and the completion run.</summary>
    public void Complete(bool withCallbacks = true)
    {
        var playing = Ensure();
        forward = true;
        playing.Goto(playing.TotalDuration, withCallbacks);
        playing.Pause();
    }

    /// <summary>Stops and drops the sequence; the next play builds it again.</summary>
    public void ClearPlayingSequence()
    {
        sequence?.Kill();
        sequence = null;
        onComplete = null;
    }

    private Sequence Ensure()
    {
        if (sequence is { IsKilled: false })
        {
            return sequence;
        }

        var built = new Sequence(this);
        built.SetAutoKill(false);
        built.SetIgnoreTimeScale(IgnoreTimeScale);
        foreach (var step in Steps)
        {
            step.AddTweenToSequence(built, this);
        }

        built.OnComplete(() => Fire(forwards: true));
        built.OnRewind(() => Fire(forwards: false));
        built.Pause();
        sequence = built;
        (Manager ?? TweenManager.Default).Start(built);
        return built;
    }

    private void ResetSteps()
    {
        for (var i = Steps.Count - 1; i >= 0; i--)
        {
            Steps[i].ResetToInitialState();
        }
    }

    private void Fire(bool forwards)
    {
        if (forwards != forward || onComplete is not { } callback)
        {
            return;
        }

        onComplete = null;
        callback();
    }
}
