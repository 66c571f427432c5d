using MessagePack;

namespace Korvane.UserData;

/// <summary>
/// Refuses save bytes that nest deeper than a saved tree ever does. Reading and skipping nested
/// values recurses, and a stack overflow cannot be caught in .NET: a damaged or crafted file
/// would crash every start. The walk here is iterative, so it is safe on any input.
/// </summary>
public static class SaveDepthGuard
{
    /// <summary>Real trees stay under about twenty levels; the envelope adds one.</summary>
    public const int MaxDepth = 64;

    public static void Check(ReadOnlyMemory<byte> bytes, int maxDepth = MaxDepth)
    {
        var reader = new MessagePackReader(bytes);
        if (reader.End)
        {
            return;
        }

        var outer = new Stack<long>();
        long pending = 1;
        while (true)
        {
            if (pending == 0)
            {
                if (outer.Count == 0)
                {
                    return;
                }

                pending = outer.Pop();
                continue;
            }

            pending--;
            long items;
            switch (reader.NextMessagePackType)
            {
                case MessagePackType.Array:
                    items = reader.ReadArrayHeader();
                    break;
                case MessagePackType.Map:
                    items = 2L * reader.ReadMapHeader();
                    break;
                default:
                    reader.Skip();
                    continue;
            }

            if (items == 0)
            {
                continue;
            }

            if (outer.Count + 1 > maxDepth)
            {
                throw new MessagePackSerializationException($"Save data nests deeper than {maxDepth} levels at byte {reader.Consumed}");
            }

            outer.Push(pending);
            pending = items;
        }
    }
}
