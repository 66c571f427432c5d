using Korvane.DirtyDataEditor;
using Korvane.GameProperties;

namespace Korvane.Sound;

/// <summary>A one-shot sound effect: the sound asset it plays and its volume.</summary>
[DDEObject]
public sealed class SoundEffectDef
{
    [DDE("key")] public string key = null!;
    [DDE("audio_file")] public string audioFile = null!;
    [DDE("volume", 1f)] public float volume = 1f;
}

/// <summary>A music track: the sound asset it loops and its volume.</summary>
[DDEObject]
public sealed class SoundTrackDef
{
    [DDE("key")] public string key = null!;
    [DDE("audio_file")] public string audioFile = null!;
    [DDE("volume", 1f)] public float volume = 1f;
}

/// <summary>The player's sound settings.</summary>
public static class SoundGameProperties
{
    public static readonly BoolGamePropertyName Sound = new("Sound", true);
    public static readonly BoolGamePropertyName Music = new("Music", true);
    public static readonly FloatGamePropertyName Volume = new("Volume", 0.5f);
}

/// <summary>One-shot sounds by definition key.</summary>
public interface ISoundEffectService
{
    void PlayOneShot(string key);
}

/// <summary>One looping music track at a time, changed with a fade.</summary>
public interface ISoundTrackService
{
    void PlayTrack(string key);

    void StopTrack(string key);
}
