using Korvane.Collections;
using Korvane.GameProperties;
using Korvane.Platform.Audio;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.Platform.Tweening;

namespace Korvane.Sound;

/// <summary>
/// One looping music track. A new track fades the playing one out, then fades in to the definition's
/// volume times the player's volume; the player's music switch mutes at once (cutting a fade) and
/// unmutes to the last target at once. The current track is not restarted by asking for it again,
/// even after it was stopped.
/// </summary>
public sealed class SingleSoundTrackService : ISoundTrackService
{
    public const string AUDIO_SOURCE_NAME = "Sound Track Source";
    public const float TRANSITION_DURATION = 3.5f;

    private readonly Lifetime lifetime;
    private readonly LookupCollection<SoundTrackDef> soundTracksDef;
    private readonly GamePropertiesModel properties;
    private readonly ICache<SoundAsset> clipsCache;
    private readonly IAudioBackend audio;
    private readonly TweenManager tweens;
    private IAudioSource? audioSource;
    private string? currentTrack;
    private float targetVolume = 1f;
    private Tween? transition;

    public SingleSoundTrackService(
        Lifetime lifetime,
        LookupCollection<SoundTrackDef> soundTracksDef,
        GamePropertiesModel properties,
        ICache<SoundAsset> clipsCache,
        IAudioBackend audio,
        TweenManager? tweens = null)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        ArgumentNullException.ThrowIfNull(soundTracksDef);
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(clipsCache);
        ArgumentNullException.ThrowIfNull(audio);
        this.lifetime = lifetime;
        this.soundTracksDef = soundTracksDef;
        this.properties = properties;
        this.clipsCache = clipsCache;
        this.audio = audio;
        this.tweens = tweens ?? TweenManager.Default;
    }

    /// <summary>The key of the last track started; kept after a stop.</summary>
    public string? CurrentTrack => currentTrack;

    public float TargetVolume => targetVolume;

    public void Initialize()
    {
        var source = audio.CreateSource(AUDIO_SOURCE_NAME);
        source.Volume = 1f;
        source.Loop = true;
        audioSource = source;
        lifetime.Register(() =>
        {
            StopTransition();
            source.Dispose();
        });
        Reactive.Reaction(
            lifetime,
            () => properties.Get(SoundGameProperties.Music),
            musicOn =>
            {
                StopTransition();
                source.Volume = musicOn ? targetVolume : 0f;
            },
            fireImmediately: true);
    }

    public void PlayTrack(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!soundTracksDef.TryGet(key, out var def))
        {
            Log.Error(SoundEffectService.NotFound(key));
            return;
        }

        if (string.Equals(key, currentTrack, StringComparison.Ordinal))
        {
            return;
        }

        var source = Source;
        StopTransition();
        if (source.IsPlaying)
        {
            transition = tweens.Start(new FloatTween(source, () => source.Volume, v => source.Volume = v, 0f, TRANSITION_DURATION));
            transition.OnComplete(() => StartTrack(source, def));
        }
        else
        {
            StartTrack(source, def);
        }
    }

    public void StopTrack(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var source = Source;
        if (string.Equals(key, currentTrack, StringComparison.Ordinal) && source.IsPlaying)
        {
            StopTransition();
            source.Stop();
        }
    }

    private IAudioSource Source => audioSource ?? throw new InvalidOperationException("SingleSoundTrackService: Initialize() was not called");

    private void StartTrack(IAudioSource source, SoundTrackDef def)
    {
        currentTrack = def.key;
        var clip = SoundClips.Pick(clipsCache, def.audioFile, def.key);
        source.Volume = 0f;
        targetVolume = def.volume * properties.Get(SoundGameProperties.Volume);
        var to = properties.Get(SoundGameProperties.Music) ? targetVolume : 0f;
        transition = tweens.Start(new FloatTween(source, () => source.Volume, v => source.Volume = v, to, TRANSITION_DURATION));
        if (clip is null)
        {
            source.Stop();
            return;
        }

        source.Clip = clip;
        source.Play();
    }

    // A stopped fade does not run its completion: the track it was to start does not start.
    private void StopTransition()
    {
        transition?.Kill(complete: false);
        transition = null;
    }
}
