using Korvane.Platform.Assets;
using Korvane.Platform.Random;

namespace Korvane.Platform.Audio;

/// <summary>A sound the game plays by path: one of its clip variants, picked at random each time.</summary>
public sealed class SoundAsset
{
    /// <summary>The catalogue kind of a sound file: the file is one clip (WAV, OGG, MP3 or FLAC).</summary>
    public const string Kind = "sound";

    public SoundAsset(params AudioClip[] clipVariants)
    {
        ArgumentNullException.ThrowIfNull(clipVariants);
        this.clipVariants = clipVariants;
    }

    // The asset's one field.
    public readonly AudioClip[] clipVariants;

    /// <summary>A variant chosen uniformly; null for an asset without clips.</summary>
    public AudioClip? GetClip() =>
        clipVariants.Length == 0 ? null : clipVariants[EngineRandom.Range(0, clipVariants.Length)];

    /// <summary>The loader of the "sound" kind; the clip's bytes are read when it is first played.</summary>
    public static SoundAsset Load(AssetFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var type = Path.GetExtension(file.RelativePath);
        if (type.Length == 0)
        {
            throw new InvalidDataException("Sound '" + file.Address + "': file '" + file.RelativePath + "' has no extension to tell its format");
        }

        return new SoundAsset(new AudioClip(file.Address, type.ToLowerInvariant(), file.ReadAllBytes));
    }
}
