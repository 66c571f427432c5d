namespace Korvane.Platform.Audio;

/// <summary>
/// Sound that nobody hears: sources keep their state and remember what they were asked to play, so
/// that tests can read it back, and a program without an audio device runs the same code. A played
/// clip plays until it is stopped.
/// </summary>
public sealed class HeadlessAudio : IAudioBackend
{
    private readonly List<HeadlessAudioSource> sources = new();

    public bool IsAudible => false;

    public IReadOnlyList<HeadlessAudioSource> Sources => sources;

    public IAudioSource CreateSource(string name)
    {
        var source = new HeadlessAudioSource(name);
        sources.Add(source);
        return source;
    }
}

public sealed class HeadlessAudioSource : IAudioSource
{
    private readonly List<(AudioClip Clip, float Volume)> oneShots = new();

    internal HeadlessAudioSource(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    public AudioClip? Clip { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>How often <see cref="Play"/> was called.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Every one-shot with the volume it was heard at (the source's volume times its scale).</summary>
    public IReadOnlyList<(AudioClip Clip, float Volume)> OneShots => oneShots;

    public bool IsDisposed { get; private set; }

    public void Play()
    {
        IsPlaying = Clip is not null;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        oneShots.Add((clip, Volume * volumeScale));
    }

    public void Dispose()
    {
        IsPlaying = false;
        IsDisposed = true;
    }
}
