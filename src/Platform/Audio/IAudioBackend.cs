namespace Korvane.Platform.Audio;

/// <summary>
/// One sound file's data: its name (for messages), its file type (".wav", ".ogg", ".mp3", ".flac")
/// and its bytes, read on first use. A backend decodes it once and keeps what it made.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<byte[]> read;
    private byte[]? bytes;

    public AudioClip(string name, string fileType, Func<byte[]> read)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fileType);
        ArgumentNullException.ThrowIfNull(read);
        Name = name;
        FileType = fileType;
        this.read = read;
    }

    public string Name { get; }

    public string FileType { get; }

    public byte[] ReadAllBytes() => bytes ??= read();

    public override string ToString() => Name;
}

/// <summary>
/// Plays sound. A source plays one clip at a time at its own volume (optionally looping) and mixes
/// any number of one-shots over it; volumes go from 0 (silent) to 1.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False where sound is not heard (no device, a test): everything still works, silently.</summary>
    bool IsAudible { get; }

    IAudioSource CreateSource(string name);
}

public interface IAudioSource : IDisposable
{
    string Name { get; }

    float Volume { get; set; }

    bool Loop { get; set; }

    AudioClip? Clip { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or the clip's end (never, while looping).</summary>
    bool IsPlaying { get; }

    void Play();

    void Stop();

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioClip clip, float volumeScale);
}
