/*
 * Holds one text in two forms: built from a string it encodes the bytes at once; built from bytes
 * it decodes on the first read of Text and keeps the result.
 */
using System.Text;

namespace Korvane.Platform.Assets;

/// <summary>A text file of the content: its address, its bytes and their UTF-8 text (a byte-order mark is dropped).</summary>
public sealed class TextAsset
{
    private readonly byte[] bytes;
    private string? text;

    public TextAsset(string address, string text)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(text);
        Address = address;
        this.text = text;
        bytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(string address, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(bytes);
        Address = address;
        // The array is kept without a copy, so a later write to it shows in Bytes, but in Text
        // only before the first decode.
        this.bytes = bytes;
    }

    public string Address { get; }

    /// <summary>The last segment of the address.</summary>
    public string Name => Address[(Address.LastIndexOf('/') + 1)..];

    public string Text
    {
        get
        {
            if (text == null)
            {
                var span = bytes.AsSpan();
                // GetString would keep the mark as U+FEFF; EF BB BF 41 gives "A" here, while Bytes
                // still holds all four.
                if (span.StartsWith(Encoding.UTF8.Preamble))
                {
                    span = span[Encoding.UTF8.Preamble.Length..];
                }

                // Invalid UTF-8 does not throw here but becomes U+FFFD.
                text = Encoding.UTF8.GetString(span);
            }

            return text;
        }
    }

    public ReadOnlySpan<byte> Bytes => bytes;

    public override string ToString() => Address;
}
