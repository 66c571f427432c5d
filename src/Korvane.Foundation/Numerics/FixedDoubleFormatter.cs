/*
 * Passes a FixedDouble through MessagePack as one integer; both directions use the raw units, so
 * no rounding occurs on the way.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Korvane.Numerics;

/// <summary>Saves a fixed-point number as its raw value in the smallest integer encoding.</summary>
public sealed class FixedDoubleFormatter : IMessagePackFormatter<FixedDouble>
{
    public static readonly FixedDoubleFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, FixedDouble value, MessagePackSerializerOptions options) =>
        writer.Write(value.rawValue);

    public FixedDouble Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // FixedDouble is a struct with no null form, so a nil fails here with its own message.
        if (reader.NextMessagePackType == MessagePackType.Nil)
        {
            throw new InvalidOperationException("typecode is null, struct not supported");
        }

        return new FixedDouble(reader.ReadInt64());
    }
}
