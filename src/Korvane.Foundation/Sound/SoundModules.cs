using Korvane.Collections;
using Korvane.DirtyDataEditor;
using Korvane.GameProperties;
using Korvane.Install;
using Korvane.Platform.Assets;
using Korvane.Platform.Audio;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;

namespace Korvane.Sound;

/// <summary>What the host hands the sound modules: the program's sound output. Null where there is none.</summary>
public static class SoundPlatform
{
    public static IAudioBackend? Audio { get; set; }

    /// <summary>The host's output, or silent sound (logged once per module) where the host gives none.</summary>
    internal static IAudioBackend Resolve(IAudioBackend? configured, string module)
    {
        if ((configured ?? Audio) is { } audio)
        {
            return audio;
        }

        Log.Warning(module + ": the program gives no sound output; sounds play silently");
        return new HeadlessAudio();
    }
}

/// <summary>
/// The sound definitions: "Configs/*/sound_effects" and "Configs/*/sound_tracks" of the definitions
/// label. The game's own definitions hold no sounds; a collection without files is empty.
/// </summary>
[ScriptableModule("Game Core")]
public sealed class SoundDefsModule : ScriptableModule
{
    public const string SoundEffectsPattern = "Configs/*/sound_effects";
    public const string SoundTracksPattern = "Configs/*/sound_tracks";

    // A setting of the module asset.
    public string configsLabel = "Configs";

    private LabelAssetCache<TextAsset>? cache;
    private Task? preload;

    /// <summary>Where the definitions are read; the process-wide asset system unless set.</summary>
    public IAssetSystem? Assets { get; init; }

    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<LookupCollection<SoundEffectDef>>();
        setup.Provides<LookupCollection<SoundTrackDef>>();
    }

    public override void PreInstall() => StartPreload();

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        await (preload ?? StartPreload());
        resolver.Register<LookupCollection<SoundEffectDef>>().To(cache!.GetLookup<SoundEffectDef>(SoundEffectsPattern, d => d.key));
        resolver.Register<LookupCollection<SoundTrackDef>>().To(cache!.GetLookup<SoundTrackDef>(SoundTracksPattern, d => d.key));
    }

    private Task StartPreload()
    {
        cache = Assets is null ? new LabelAssetCache<TextAsset>() : new LabelAssetCache<TextAsset>(Assets);
        preload = cache.Preload(configsLabel, loadOnDemand: true);
        return preload;
    }
}

/// <summary>
/// The base of the two sound modules: before the installs each starts preloading the sound assets of
/// its label (the first at once, the rest when first played); the service reads them through that cache.
/// </summary>
public abstract class SoundModuleBase : ScriptableModule, IScriptableModuleWithPriority
{
    // Settings of the module asset.
    public string soundAssetLabel = string.Empty;

    private Task? preload;

    public int Priority { get; set; } = ScriptableModulePriority.LATE;

    /// <summary>Where the sound assets are read; the process-wide asset system unless set.</summary>
    public IAssetSystem? Assets { get; init; }

    /// <summary>The sound output; the host's (<see cref="SoundPlatform.Audio"/>) unless set.</summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>The sound assets of the label; null before pre-install.</summary>
    public LabelAssetCache<SoundAsset>? Cache { get; private set; }

    public override void PreInstall() => StartPreload();

    protected async Task<LabelAssetCache<SoundAsset>> PreloadedCache()
    {
        await (preload ?? StartPreload());
        return Cache!;
    }

    protected IAudioBackend ResolveAudio() => SoundPlatform.Resolve(Audio, name);

    private Task StartPreload()
    {
        Cache = Assets is null ? new LabelAssetCache<SoundAsset>() : new LabelAssetCache<SoundAsset>(Assets);
        if (soundAssetLabel.Length == 0)
        {
            Log.Warning("Sound module '" + name + "' has no sound asset label; its sounds are not found");
            preload = Task.CompletedTask;
            return preload;
        }

        preload = Cache.Preload(soundAssetLabel, loadOnDemand: true);
        return preload;
    }
}

/// <summary>Installs <see cref="ISoundEffectService"/>.</summary>
[ScriptableModule("Game Core")]
public sealed class SoundEffectModule : SoundModuleBase
{
    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<ISoundEffectService>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var cache = await PreloadedCache();
        var service = new SoundEffectService(
            await resolver.Get<LookupCollection<SoundEffectDef>>(),
            await resolver.Get<GamePropertiesModel>(),
            cache,
            ResolveAudio());
        resolver.Register<ISoundEffectService>().To(service);
        service.Initialize();
    }
}

/// <summary>Installs <see cref="ISoundTrackService"/>.</summary>
[ScriptableModule("Game Core")]
public sealed class SoundTrackModule : SoundModuleBase
{
    public override void Setup(ModuleSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        setup.Provides<ISoundTrackService>();
    }

    public override async Task Install(Resolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        var cache = await PreloadedCache();
        var service = new SingleSoundTrackService(
            await resolver.Get<Lifetime>(),
            await resolver.Get<LookupCollection<SoundTrackDef>>(),
            await resolver.Get<GamePropertiesModel>(),
            cache,
            ResolveAudio());
        resolver.Register<ISoundTrackService>().To(service);
        service.Initialize();
    }
}
