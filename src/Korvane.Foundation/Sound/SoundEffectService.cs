using Korvane.Collections;
using Korvane.GameProperties;
using Korvane.Platform.Audio;
using Korvane.Platform.Logging;

namespace Korvane.Sound;

/// <summary>
/// Plays sound effects on one source, at the definition's volume times the player's volume; they
/// overlap freely. With the player's sound switch off nothing plays.
/// </summary>
public sealed class SoundEffectService : ISoundEffectService
{
    public const string AUDIO_ROOT_NAME = "Audio Root";

    /// <summary>The error for a key without a definition.</summary>
    public static string NotFound(string key) => "Sound - " + key + " was not found";

    private readonly LookupCollection<SoundEffectDef> soundsDef;
    private readonly GamePropertiesModel properties;
    private readonly ICache<SoundAsset> soundsCache;
    private readonly IAudioBackend audio;
    private IAudioSource? oneShotRoot;

    public SoundEffectService(LookupCollection<SoundEffectDef> soundsDef, GamePropertiesModel properties, ICache<SoundAsset> soundsCache, IAudioBackend audio)
    {
        ArgumentNullException.ThrowIfNull(soundsDef);
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(soundsCache);
        ArgumentNullException.ThrowIfNull(audio);
        this.soundsDef = soundsDef;
        this.properties = properties;
        this.soundsCache = soundsCache;
        this.audio = audio;
    }

    public void Initialize()
    {
        oneShotRoot = audio.CreateSource(AUDIO_ROOT_NAME);
        oneShotRoot.Volume = 1f;
    }

    public void PlayOneShot(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!soundsDef.TryGet(key, out var def))
        {
            Log.Error(SoundEffectService.NotFound(key));
            return;
        }

        if (!properties.Get(SoundGameProperties.Sound))
        {
            return;
        }

        var root = oneShotRoot ?? throw new InvalidOperationException("SoundEffectService: Initialize() was not called");
        if (SoundClips.Pick(soundsCache, def.audioFile, key) is { } clip)
        {
            root.PlayOneShot(clip, def.volume * properties.Get(SoundGameProperties.Volume));
        }
    }
}

/// <summary>Finds the clip of a definition's sound asset; a missing asset or one without clips is logged, naming both, and skipped.</summary>
internal static class SoundClips
{
    public static AudioClip? Pick(ICache<SoundAsset> cache, string path, string key)
    {
        SoundAsset? asset;
        if (cache is LabelAssetCache<SoundAsset> labelCache)
        {
            labelCache.TryGet(path, out asset);
        }
        else
        {
            asset = cache.Get(path);
        }

        if (asset is null)
        {
            Log.Error("Sound - clip '" + path + "' of '" + key + "' is not among the sound assets; nothing plays");
            return null;
        }

        var clip = asset.GetClip();
        if (clip is null)
        {
            Log.Error("Sound - clip '" + path + "' of '" + key + "' has no clip variants; nothing plays");
        }

        return clip;
    }
}
