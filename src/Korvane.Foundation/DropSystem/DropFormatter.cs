using Korvane.Numerics;
using Korvane.UserData;
using MessagePack;
using MessagePack.Formatters;

namespace Korvane.DropSystem;

/// <summary>
/// The saved form of a drop, wherever one is stored: an array of exactly four elements, the amount
/// type, the item type, the item key and the payload (an integer, a big number, or an array of
/// child drops in this same form).
/// </summary>
public sealed class DropFormatter : IMessagePackFormatter<Drop>
{
    public const string InvalidDropMessage = "invalid serialized drop";

    public static readonly DropFormatter Instance = new();

    private static int registered;

    private DropFormatter()
    {
    }

    /// <summary>Adds the formatter to the save format once per process; later calls do nothing.</summary>
    public static void RegisterWithSaveFormat()
    {
        if (Interlocked.Exchange(ref registered, 1) == 0)
        {
            MessagePackConfigurator.RegisterGameFormatter(Instance);
        }
    }

    public void Serialize(ref MessagePackWriter writer, Drop value, MessagePackSerializerOptions options)
    {
        // Checked before the first byte: a failure must not leave half a drop in the stream.
        var amountType = value.AmountType;
        if (amountType is not (DropAmountType.Int or DropAmountType.BigDouble or DropAmountType.LootBox))
        {
            throw new ArgumentOutOfRangeException(nameof(value), amountType, "Unknown drop amount type");
        }

        writer.WriteArrayHeader(4);
        writer.Write((int)amountType);
        writer.Write(value.GetItemType());
        writer.Write(value.ItemKey);
        switch (amountType)
        {
            case DropAmountType.Int:
                writer.Write(value.IntAmount);
                break;
            case DropAmountType.BigDouble:
                BigDoubleFormatter.Instance.Serialize(ref writer, value.BigDoubleAmount, options);
                break;
            default:
                var children = value.LootBoxDrops;
                writer.WriteArrayHeader(children.Length);
                foreach (var child in children)
                {
                    Serialize(ref writer, child, options);
                }

                break;
        }
    }

    public Drop Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        try
        {
            return Read(ref reader, options);
        }
        catch (EndOfStreamException e)
        {
            throw new MessagePackSerializationException(InvalidDropMessage + ": the data ends inside it", e);
        }
    }

    private static Drop Read(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.ReadArrayHeader() != 4)
        {
            throw new MessagePackSerializationException(InvalidDropMessage);
        }

        var amountType = (DropAmountType)reader.ReadInt32();
        var itemType = reader.ReadString()!;
        var itemKey = reader.ReadString()!;
        switch (amountType)
        {
            case DropAmountType.LootBox:
                var count = reader.ReadArrayHeader();
                var children = new Drop[count];
                for (var i = 0; i < count; i++)
                {
                    children[i] = Read(ref reader, options);
                }

                return Drop.LootBox(itemType, itemKey, children);
            case DropAmountType.BigDouble:
                return Drop.BigDouble(itemType, itemKey, BigDoubleFormatter.Instance.Deserialize(ref reader, options));
            case DropAmountType.Int:
                return Drop.Int(itemType, itemKey, reader.ReadInt32());
            default:
                throw new ArgumentOutOfRangeException(nameof(reader), amountType, "Unknown drop amount type");
        }
    }
}
