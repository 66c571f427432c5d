using Korvane.Platform.Assets;

namespace Korvane.Platform.Rendering;

/// <summary>The encoded bytes of a picture file (PNG and the like) and its extension, for the window to decode.</summary>
public sealed class TextureFile
{
    public const string Kind = "texture";

    public TextureFile(string address, string extension, byte[] bytes)
    {
        Address = address;
        Extension = extension;
        Bytes = bytes;
    }

    public string Address { get; }

    /// <summary>The file's extension with its dot, lower case (".png").</summary>
    public string Extension { get; }

    public byte[] Bytes { get; }

    public static void RegisterKind(AssetKindRegistry kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        kinds.Register(Kind, typeof(TextureFile), file => new TextureFile(file.Address, Path.GetExtension(file.RelativePath).ToLowerInvariant(), file.ReadAllBytes()));
    }
}
