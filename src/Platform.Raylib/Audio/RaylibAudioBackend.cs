using Korvane.Platform.Audio;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Raylib_cs;

namespace Korvane.Platform.Raylib.Audio;

/// <summary>
/// Sound through the window's audio device. Each clip is decoded once into a sound; a source plays
/// an alias of it (so two sources can play one clip), and every one-shot gets an alias of its own,
/// kept until it ends, so that one-shots overlap. Looping and the clean-up of finished one-shots run
/// once a frame in <see cref="Run"/>. Without a device every call does nothing, as the headless sound does.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IFrameStep, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> decoded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> broken = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaylibAudioSource> sources = new();
    private readonly List<Sound> oneShots = new();
    private bool disposed;

    /// <summary>Opens the audio device; check <see cref="IsAudible"/> for whether one was there.</summary>
    public RaylibAudioBackend()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        IsAudible = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsAudible)
        {
            Log.Warning("No audio device: the game runs without sound.");
        }
    }

    public bool IsAudible { get; }

    public IAudioSource CreateSource(string name)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var source = new RaylibAudioSource(this, name);
        sources.Add(source);
        return source;
    }

    /// <summary>The frame step: restarts looping sources that reached their end and frees finished one-shots.</summary>
    public void Run(in FrameTime time)
    {
        if (!IsAudible || disposed)
        {
            return;
        }

        foreach (var source in sources)
        {
            source.Update();
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!Raylib_cs.Raylib.IsSoundPlaying(oneShots[i]))
            {
                Raylib_cs.Raylib.UnloadSoundAlias(oneShots[i]);
                oneShots.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // The sources release their aliases while the device is still open.
        foreach (var source in sources.ToArray())
        {
            source.Dispose();
        }

        disposed = true;
        if (!IsAudible)
        {
            return;
        }

        foreach (var alias in oneShots)
        {
            Raylib_cs.Raylib.UnloadSoundAlias(alias);
        }

        foreach (var sound in decoded.Values)
        {
            Raylib_cs.Raylib.UnloadSound(sound);
        }

        oneShots.Clear();
        decoded.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    internal bool CanPlay => IsAudible && !disposed;

    internal void Forget(RaylibAudioSource source) => sources.Remove(source);

    internal void PlayOneShot(AudioClip clip, float volume)
    {
        if (!CanPlay || !TryDecode(clip, out var sound))
        {
            return;
        }

        var alias = Raylib_cs.Raylib.LoadSoundAlias(sound);
        Raylib_cs.Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.PlaySound(alias);
        oneShots.Add(alias);
    }

    /// <summary>The decoded sound of a clip; a clip that cannot be decoded is logged once and then stays silent.</summary>
    internal bool TryDecode(AudioClip clip, out Sound sound)
    {
        if (decoded.TryGetValue(clip, out sound))
        {
            return true;
        }

        if (broken.Contains(clip))
        {
            return false;
        }

        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(clip.FileType, clip.ReadAllBytes());
        if (!Raylib_cs.Raylib.IsWaveValid(wave))
        {
            Log.Error("Sound clip '" + clip.Name + "' could not be decoded as " + clip.FileType);
            broken.Add(clip);
            return false;
        }

        sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        Raylib_cs.Raylib.UnloadWave(wave);
        decoded.Add(clip, sound);
        return true;
    }
}

internal sealed class RaylibAudioSource : IAudioSource
{
    private readonly RaylibAudioBackend backend;
    private Sound alias;
    private bool hasAlias;
    private AudioClip? clip;
    private float volume = 1f;
    private bool playing;

    public RaylibAudioSource(RaylibAudioBackend backend, string name)
    {
        this.backend = backend;
        Name = name;
    }

    public string Name { get; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (hasAlias && backend.CanPlay)
            {
                Raylib_cs.Raylib.SetSoundVolume(alias, volume);
            }
        }
    }

    public bool Loop { get; set; }

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            Stop();
            ReleaseAlias();
            clip = value;
        }
    }

    public bool IsPlaying => playing;

    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        playing = true;
        if (!backend.CanPlay)
        {
            return;
        }

        if (!hasAlias && backend.TryDecode(clip, out var sound))
        {
            alias = Raylib_cs.Raylib.LoadSoundAlias(sound);
            hasAlias = true;
        }

        if (hasAlias)
        {
            Raylib_cs.Raylib.SetSoundVolume(alias, volume);
            Raylib_cs.Raylib.PlaySound(alias);
        }
    }

    public void Stop()
    {
        playing = false;
        if (hasAlias && backend.CanPlay)
        {
            Raylib_cs.Raylib.StopSound(alias);
        }
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        backend.PlayOneShot(clip, volume * volumeScale);
    }

    public void Dispose()
    {
        Stop();
        ReleaseAlias();
        backend.Forget(this);
    }

    internal void Update()
    {
        if (!playing || !hasAlias || Raylib_cs.Raylib.IsSoundPlaying(alias))
        {
            return;
        }

        if (Loop)
        {
            Raylib_cs.Raylib.PlaySound(alias);
        }
        else
        {
            playing = false;
        }
    }

    private void ReleaseAlias()
    {
        if (hasAlias && backend.CanPlay)
        {
            Raylib_cs.Raylib.UnloadSoundAlias(alias);
        }

        hasAlias = false;
    }
}
