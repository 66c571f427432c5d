using Korvane.Platform.Logging;
using Raylib_cs;

namespace Korvane.Platform.Raylib.Audio;

/// <summary>A loaded sound; an empty clip (from a machine without an audio device) plays nothing.</summary>
public readonly struct SoundClip : IEquatable<SoundClip>
{
    internal SoundClip(Sound sound)
    {
        Sound = sound;
        IsLoaded = true;
    }

    public bool IsLoaded { get; }

    internal Sound Sound { get; }

    public static bool operator ==(SoundClip left, SoundClip right) => left.Equals(right);

    public static bool operator !=(SoundClip left, SoundClip right) => !left.Equals(right);

    public bool Equals(SoundClip other) => IsLoaded == other.IsLoaded && Sound.Stream.Buffer == other.Sound.Stream.Buffer;

    public override bool Equals(object? obj) => obj is SoundClip other && Equals(other);

    public override int GetHashCode() => Sound.Stream.Buffer.GetHashCode();
}

/// <summary>
/// Sound output. A machine without an audio device (a server, CI) still runs the game: when the
/// device did not start, loading gives empty clips and every play call does nothing.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    private readonly List<SoundClip> loaded = new();
    private bool disposed;

    public RaylibAudio()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        IsReady = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            Log.Warning("No audio device: the game runs without sound.");
        }
    }

    public bool IsReady { get; }

    /// <summary>Loads a WAV, OGG, MP3 or FLAC file. A missing file is an error even without a device.</summary>
    public SoundClip Load(string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Sound file not found: '{path}'.", path);
        }

        if (!IsReady)
        {
            return default;
        }

        var sound = Raylib_cs.Raylib.LoadSound(path);
        if (!Raylib_cs.Raylib.IsSoundValid(sound))
        {
            throw new InvalidDataException($"Sound file '{path}' could not be decoded.");
        }

        var clip = new SoundClip(sound);
        loaded.Add(clip);
        return clip;
    }

    public void Play(SoundClip clip)
    {
        if (CanPlay(clip))
        {
            Raylib_cs.Raylib.PlaySound(clip.Sound);
        }
    }

    public void Stop(SoundClip clip)
    {
        if (CanPlay(clip))
        {
            Raylib_cs.Raylib.StopSound(clip.Sound);
        }
    }

    public bool IsPlaying(SoundClip clip) => CanPlay(clip) && Raylib_cs.Raylib.IsSoundPlaying(clip.Sound);

    /// <summary>Sets the volume of one clip, from 0 (silent) to 1.</summary>
    public void SetVolume(SoundClip clip, float volume)
    {
        if (CanPlay(clip))
        {
            Raylib_cs.Raylib.SetSoundVolume(clip.Sound, Math.Clamp(volume, 0f, 1f));
        }
    }

    /// <summary>Sets the volume of all sound, from 0 (silent) to 1.</summary>
    public void SetMasterVolume(float volume)
    {
        if (IsReady && !disposed)
        {
            Raylib_cs.Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (IsReady)
        {
            foreach (var clip in loaded)
            {
                Raylib_cs.Raylib.UnloadSound(clip.Sound);
            }

            Raylib_cs.Raylib.CloseAudioDevice();
        }

        loaded.Clear();
    }

    // An empty clip, a missing device or a closed device: the call does nothing.
    private bool CanPlay(SoundClip clip) => IsReady && !disposed && clip.IsLoaded;
}
