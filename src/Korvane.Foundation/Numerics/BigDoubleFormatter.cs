using MessagePack;
using MessagePack.Formatters;

namespace Korvane.Numerics;

/// <summary>
/// Saves a big number as a float 32 while it fits one, and as its text form beyond that.
/// The float 32 form keeps only about seven digits; saves have always held it that way.
/// </summary>
public sealed class BigDoubleFormatter : IMessagePackFormatter<BigDouble>
{
    public static readonly BigDoubleFormatter Instance = new();

#pragma warning disable CA2211 // the bound is published under its historical name
    /// <summary>The largest single-precision float as a big number.</summary>
    public static readonly BigDouble floatMaxValue = new(3.4028234663852886, 38);
#pragma warning restore CA2211

    public void Serialize(ref MessagePackWriter writer, BigDouble value, MessagePackSerializerOptions options)
    {
        // Negative values beyond the float range would become -Infinity and read back as Zero,
        // so both ends of the range go to the text form.
        if (value < floatMaxValue && value > -floatMaxValue)
        {
            writer.Write(value.ToFloatUnsafe());
        }
        else
        {
            // Formatted on the stack: a save of many big numbers allocates no strings.
            Span<byte> text = stackalloc byte[BigDouble.MaxUtf8TextLength];
            if (value.TryFormatUtf8(text, out var length))
            {
                writer.WriteStringHeader(length);
                text[..length].CopyTo(writer.GetSpan(length));
                writer.Advance(length);
            }
            else
            {
                writer.Write(value.ToString());
            }
        }
    }

    public BigDouble Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.NextMessagePackType == MessagePackType.Nil)
        {
            throw new InvalidOperationException("typecode is null, struct not supported");
        }

        if (reader.NextMessagePackType == MessagePackType.Float)
        {
            return (double)reader.ReadSingle();
        }

        return BigDouble.Parse(reader.ReadString()!);
    }
}
