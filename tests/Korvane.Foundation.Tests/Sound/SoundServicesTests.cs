/*
 * Checks the sound effect service, the single-track music service and the modules that install
 * them, without real audio output. Most tests build a service through Effects or Music, which
 * parse the definition texts and preload the clips, then look up the service's audio source by
 * name and compare what it recorded. Time moves by hand: Run advances the shared tween manager
 * that carries the music fades, and SetBool writes a switch and ticks the game. The installation
 * test instead lets the modules work from the catalogue.
 */
using Korvane.Collections;
using Korvane.DirtyDataEditor;
using Korvane.Foundation.Tests.GameProperties;
using Korvane.Foundation.Tests.Install;
using Korvane.Foundation.Tests.Notifications;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Platform.Assets;
using Korvane.Platform.Audio;
using Korvane.Platform.Logging;
using Korvane.Platform.Random;
using Korvane.Platform.Reactive;
using Korvane.Platform.Tweening;
using Korvane.Sound;
using Xunit;

namespace Korvane.Foundation.Tests.Sound;

/// <summary>
/// Sound effects and music over the silent sound output: the sources remember what they were asked
/// to play, and the fades run on a tween manager the test steps by hand.
/// </summary>
public sealed class SoundServicesTests : IDisposable
{
    // Opened before the fields below are made: what the constructor sets process-wide stays with this test.
    private readonly IDisposable processScope = Korvane.Platform.Scoping.ProcessScope.Enter();

    private const string Label = "Sounds";

    /// <summary>
    /// "lost" names a path the constructor never adds to the catalogue, which gives the
    /// missing-clip test a known key without a clip.
    /// </summary>
    private const string EffectsText = """
        ---
        key: "click"
        audio_file: "Audio/click"
        volume: 0.8
        ---
        key: "lost"
        audio_file: "Audio/none"
        """;

    /// <summary>
    /// "menu" states no volume and is expected to settle at 0.5, the player's volume alone;
    /// "battle" settles at 0.6 * 0.5 = 0.3.
    /// </summary>
    private const string TracksText = """
        ---
        key: "menu"
        audio_file: "Audio/menu"
        ---
        key: "battle"
        audio_file: "Audio/battle"
        volume: 0.6
        """;

    private readonly GamePropertiesFixture game = new();
    private readonly HeadlessAudio audio = new();
    private readonly TweenManager tweens = new();
    private readonly CaptureLogSink log = CaptureLogSink.Attach();
    private readonly InMemoryAssetCatalogue catalogue = new();
    private readonly AudioClip click = Clip("click");
    private readonly AudioClip menu = Clip("menu");
    private readonly AudioClip battle = Clip("battle");

    public SoundServicesTests()
    {
        catalogue.Add("Audio/click", new SoundAsset(click), Label)
            .Add("Audio/menu", new SoundAsset(menu), Label)
            .Add("Audio/battle", new SoundAsset(battle), Label)
            .AddText("Configs/base/sound_effects", EffectsText, "Configs")
            .AddText("Configs/base/sound_tracks", TracksText, "Configs");
    }

    public void Dispose()
    {
        log.Dispose();
        game.Dispose();
        processScope.Dispose();
    }

    private static AudioClip Clip(string name) => new(name, ".wav", () => []);

    /// <summary>
    /// Fails unless exactly one source bears the name, so the service must have been created first.
    /// </summary>
    private HeadlessAudioSource Source(string name) => Assert.Single(audio.Sources, s => s.Name == name);

    /// <summary>
    /// One game tick lets the preload finish; the assert ends the test here if it has not, before a
    /// service is built on a half-loaded cache.
    /// </summary>
    private LabelAssetCache<SoundAsset> Cache()
    {
        var cache = new LabelAssetCache<SoundAsset>(catalogue);
        var preload = cache.Preload(Label, loadOnDemand: true);
        game.Tick();
        Assert.True(preload.IsCompletedSuccessfully);
        return cache;
    }

    /// <summary>
    /// Parses the text directly, bypassing the catalogue, and indexes the definitions by the given
    /// key.
    /// </summary>
    private static LookupCollection<T> Defs<T>(string text, Func<T, string> key) => new(DirtyDataParser.ParseList<T>(text), key);

    private SoundEffectService Effects()
    {
        var service = new SoundEffectService(Defs<SoundEffectDef>(EffectsText, d => d.key), game.Model, Cache(), audio);
        service.Initialize();
        return service;
    }

    /// <summary>
    /// The fades run on the tweens field, so a test must call Run to move them.
    /// </summary>
    private SingleSoundTrackService Music()
    {
        var service = new SingleSoundTrackService(game.Owner.Lifetime, Defs<SoundTrackDef>(TracksText, d => d.key), game.Model, Cache(), audio, tweens);
        service.Initialize();
        return service;
    }

    /// <summary>
    /// The tick follows the write so that a caller can assert the service's reaction as soon as
    /// this returns.
    /// </summary>
    private void SetBool(BoolGamePropertyName name, bool value)
    {
        game.Write(d => d.SetBool(name.Name, value));
        game.Tick();
    }

    /// <summary>
    /// Passes the same delta for both arguments, in one update however long the time:
    /// Run(TRANSITION_DURATION) covers a whole fade in a single step.
    /// </summary>
    private void Run(float seconds) => tweens.Update(seconds, seconds);

    [Fact]
    public void A_one_shot_plays_at_its_volume_times_the_players_and_the_sound_switch_silences_it()
    {
        var effects = Effects();
        effects.PlayOneShot("click");
        effects.PlayOneShot("click");

        var root = Source(SoundEffectService.AUDIO_ROOT_NAME);
        Assert.Equal([(click, 0.8f * 0.5f), (click, 0.8f * 0.5f)], root.OneShots);

        SetBool(SoundGameProperties.Sound, false);
        effects.PlayOneShot("click");
        Assert.Equal(2, root.OneShots.Count);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_unknown_key_and_a_missing_clip_are_logged_by_name_and_play_nothing()
    {
        var effects = Effects();
        effects.PlayOneShot("nope");
        effects.PlayOneShot("lost");
        var errors = log.Messages(LogLevel.Error).ToList();

        Assert.Empty(Source(SoundEffectService.AUDIO_ROOT_NAME).OneShots);
        // Errors come in call order: first the unknown key, then the known key without a clip,
        // whose message names both the path and the key.
        Assert.Equal("Sound - nope was not found", errors[0]);
        Assert.Contains("'Audio/none' of 'lost'", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_sound_picks_each_variant_through_the_random_source()
    {
        var asset = new SoundAsset(click, menu, battle);
        var draws = new List<(int, int)>();
        // The fake answers 2 to each draw and records the range. Three clips give the range (0,
        // 3), so the upper bound is exclusive and index 2 picks battle.
        using var random = EngineRandom.Use(new FakeRandom { NextIntInRange = (min, max) => { draws.Add((min, max)); return 2; } });

        Assert.Same(battle, asset.GetClip());
        Assert.Equal([(0, 3)], draws);
        Assert.Null(new SoundAsset().GetClip());
    }

    [Fact]
    public void The_first_track_fades_in_and_asking_for_it_again_changes_nothing()
    {
        var music = Music();
        var source = Source(SingleSoundTrackService.AUDIO_SOURCE_NAME);
        Assert.True(source.Loop);

        music.PlayTrack("menu");
        // With no earlier track to fade out, the clip starts at once, at volume 0.
        Assert.Equal((menu, true, 0f), (source.Clip, source.IsPlaying, source.Volume));
        Run(SingleSoundTrackService.TRANSITION_DURATION);
        Assert.Equal(0.5f, source.Volume, 4);

        music.PlayTrack("menu");
        Run(1f);
        // A restart would raise PlayCount to 2; neither it nor the volume moves, even after more
        // time has passed.
        Assert.Equal((1, 0.5f), (source.PlayCount, source.Volume));
    }

    [Fact]
    public void Switching_fades_the_old_track_out_then_the_new_one_in_to_its_volume_times_the_players()
    {
        var music = Music();
        var source = Source(SingleSoundTrackService.AUDIO_SOURCE_NAME);
        music.PlayTrack("menu");
        Run(SingleSoundTrackService.TRANSITION_DURATION);

        music.PlayTrack("battle");
        Run(SingleSoundTrackService.TRANSITION_DURATION / 2);
        Assert.Same(menu, source.Clip);
        Assert.InRange(source.Volume, 0.01f, 0.49f);

        Run(SingleSoundTrackService.TRANSITION_DURATION / 2);
        // The fade-out has used up its full duration. The clip is swapped at silence, and the new
        // track needs another full duration to reach 0.3.
        Assert.Equal((battle, 0f, "battle"), (source.Clip, source.Volume, music.CurrentTrack));

        Run(SingleSoundTrackService.TRANSITION_DURATION);
        Assert.Equal(0.6f * 0.5f, source.Volume, 4);
        Assert.Equal(0.6f * 0.5f, music.TargetVolume, 4);
    }

    [Fact]
    public void The_music_switch_mutes_at_once_cutting_a_fade_and_restores_the_last_target_at_once()
    {
        var music = Music();
        var source = Source(SingleSoundTrackService.AUDIO_SOURCE_NAME);
        music.PlayTrack("menu");
        Run(1f);

        SetBool(SoundGameProperties.Music, false);
        Assert.Equal(0f, source.Volume);
        // A full transition of extra time shows that the cut fade no longer writes to the volume.
        Run(SingleSoundTrackService.TRANSITION_DURATION);
        Assert.Equal(0f, source.Volume);

        SetBool(SoundGameProperties.Music, true);
        // The volume jumps straight to the target of 0.5, with no Run in between.
        Assert.Equal(0.5f, source.Volume, 4);

        // A track started while muted fades to silence.
        SetBool(SoundGameProperties.Music, false);
        music.StopTrack("menu");
        music.PlayTrack("battle");
        Run(SingleSoundTrackService.TRANSITION_DURATION);
        Assert.Equal((battle, 0f), (source.Clip, source.Volume));
    }

    [Fact]
    public void Stopping_needs_the_current_key_and_keeps_it_current_so_playing_it_again_is_ignored()
    {
        var music = Music();
        var source = Source(SingleSoundTrackService.AUDIO_SOURCE_NAME);
        music.PlayTrack("menu");

        music.StopTrack("battle");
        Assert.True(source.IsPlaying);

        music.StopTrack("menu");
        music.PlayTrack("menu");
        // Stopping leaves "menu" as the current key, so the second PlayTrack sees the same key and
        // starts nothing: PlayCount stays 1.
        Assert.Equal((false, "menu", 1), (source.IsPlaying, music.CurrentTrack, source.PlayCount));

        music.PlayTrack("nope");
        // Single also shows that the ignored stop and the repeated play logged no error.
        Assert.Equal("Sound - nope was not found", Assert.Single(log.Messages(LogLevel.Error)));
    }

    [Fact]
    public async Task The_modules_read_their_definitions_and_label_and_install_both_services()
    {
        // Both sound modules stand ahead of SoundDefsModule, so array order alone does not put the
        // definitions first; the last assert pins the effect module's LATE priority.
        IScriptableModule[] modules =
        [
            new SoundEffectModule { soundAssetLabel = Label, Assets = catalogue, Audio = audio },
            new SoundTrackModule { soundAssetLabel = Label, Assets = catalogue, Audio = audio },
            new SoundDefsModule { Assets = catalogue },
            new GamePropertiesModule(),
            ServiceModulesHost.Supplies(game),
        ];
        await ServiceModulesHost.Install(game, modules);
        ((ISoundEffectService)game.App.Container.Get(typeof(ISoundEffectService))).PlayOneShot("click");
        ((ISoundTrackService)game.App.Container.Get(typeof(ISoundTrackService))).PlayTrack("battle");

        // 0.8f * 0.5f is exactly 0.4f, since halving such a float loses nothing, so no tolerance
        // is needed.
        Assert.Equal([(click, 0.4f)], Source(SoundEffectService.AUDIO_ROOT_NAME).OneShots);
        Assert.Same(battle, Source(SingleSoundTrackService.AUDIO_SOURCE_NAME).Clip);
        Assert.Equal(ScriptableModulePriority.LATE, ScriptableModulePriority.GetPriority(modules[0]));
    }
}
