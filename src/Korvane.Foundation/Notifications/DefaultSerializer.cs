/*
 * Stores pending notifications in one file and turns that file back into notifications made by the
 * platform. Serialize builds the complete image in memory through Write before it touches storage,
 * while Deserialize loads the complete file and passes it to Read, which moves a Reader forward
 * field by field. Nothing in the file marks where a field begins, so Write and Read must agree on
 * order, widths and presence flags. Faults found in the bytes surface as InvalidDataException,
 * which Deserialize turns into a log entry, a deletion and a null result.
 */
using System.Buffers.Binary;
using System.Text;
using Korvane.Platform.Logging;
using Korvane.Platform.Storage;

namespace Korvane.Notifications;

/// <summary>
/// The file of the notifications handed to the system when the game last went to the background:
/// little-endian, a version byte, an int32 count, then one record per notification. Strings are a
/// 7-bit variable-length byte count and their UTF-8 bytes. The file is replaced by a rename, so a
/// reader finds either the previous file or the new one whole. A file that cannot be read as such
/// (cut short, a count or a length past its end, an unknown version) is logged and removed: the
/// game schedules its notifications again, which is worth more than a start that fails on it.
/// </summary>
public sealed class DefaultSerializer : IPendingNotificationsSerializer
{
    /// <summary>
    /// Written as the first byte. Read also accepts 0, whose records have no data string; a layout
    /// change needs a higher number, a branch in Read and a matching minimum record size.
    /// </summary>
    public const byte Version = 1;

    /// <summary>Suffix of the file written before it replaces the real one.</summary>
    public const string TemporarySuffix = ".tmp";

    // has-id, four strings, auto-cancel, has-badge, ticks, two strings: each at its smallest.
    private const int MinimumRecordSize = 1 + 4 + 1 + 1 + 8 + 2;

    /// <summary>
    /// Strict in both directions: bad bytes raise DecoderFallbackException, which the reader
    /// reports as a fault, instead of silently becoming replacement characters.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly IPersistentStorage storage;
    private readonly string filename;

    public DefaultSerializer(IPersistentStorage storage, string filename)
    {
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentException.ThrowIfNullOrEmpty(filename);
        this.storage = storage;
        this.filename = filename;
    }

    public void Serialize(IList<PendingNotification> notifications)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for the Length
        // read below.
        using (var writer = new BinaryWriter(buffer, Utf8, leaveOpen: true))
        {
            writer.Write(Version);
            writer.Write(notifications.Count);
            foreach (var pending in notifications)
            {
                Write(writer, pending.Notification);
            }
        }

        var temporary = filename + TemporarySuffix;
        // GetBuffer returns the stream's entire backing array, which can be longer than what was
        // written, so the span cuts it to Length. The flush comes before the move so that the real
        // name only ever receives finished content.
        storage.WriteAllBytes(temporary, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), flushToDisk: true);
        storage.Move(temporary, filename, overwrite: true);
    }

    public IList<IGameNotification>? Deserialize(IGameNotificationsPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (!storage.Exists(filename))
        {
            return null;
        }

        var bytes = storage.ReadAllBytes(filename);
        // An empty file gives null like a missing one, without a log entry or a deletion. A valid
        // file with a count of zero gives an empty list instead.
        if (bytes.Length == 0)
        {
            return null;
        }

        // Only format faults are handled here; a storage error from the read above reaches the
        // caller and leaves the file in place.
        try
        {
            return Read(bytes, platform);
        }
        catch (InvalidDataException e)
        {
            Log.Error("Pending notifications file '" + filename + "' is unreadable and is removed: " + e.Message);
            storage.Delete(filename);
            return null;
        }
    }

    private static void Write(BinaryWriter writer, IGameNotification notification)
    {
        // Thrown while the image is still in memory, so one untimed notification aborts the whole
        // save and the previous file stays.
        var deliveryTime = notification.DeliveryTime
            ?? throw new ArgumentException("Notification " + notification.Id + " has no delivery time; only timed notifications are stored", nameof(notification));
        writer.Write(notification.Id.HasValue);
        if (notification.Id is { } id)
        {
            writer.Write(id);
        }

        // Null and empty text are stored alike, as a zero length. Read gives back empty strings
        // for these fields and null only for the icons.
        writer.Write(notification.Title ?? string.Empty);
        writer.Write(notification.Body ?? string.Empty);
        writer.Write(notification.Subtitle ?? string.Empty);
        writer.Write(notification.Group ?? string.Empty);
        writer.Write(notification.ShouldAutoCancel);
        writer.Write(notification.Data ?? string.Empty);
        writer.Write(notification.BadgeNumber.HasValue);
        if (notification.BadgeNumber is { } badge)
        {
            writer.Write(badge);
        }

        // Only the ticks are stored, not the DateTimeKind; Read labels them as local time.
        writer.Write(deliveryTime.Ticks);
        writer.Write(notification.SmallIcon ?? string.Empty);
        writer.Write(notification.LargeIcon ?? string.Empty);
    }

    private static List<IGameNotification> Read(byte[] bytes, IGameNotificationsPlatform platform)
    {
        var reader = new Reader(bytes);
        var version = reader.Byte("version");
        if (version > Version)
        {
            throw new InvalidDataException("unknown version " + version);
        }

        var count = reader.Int32("count");
        // 17 bytes for version 0, and 18 for version 1, whose data string adds at least its length
        // byte. With 40 bytes left, version 1 allows 40 / 18 = 2 records, so a count of 3 is
        // rejected before the list is allocated.
        var minimum = MinimumRecordSize + (version == 0 ? 0 : 1);
        if (count < 0 || count > reader.Remaining / minimum)
        {
            throw new InvalidDataException("count " + count + " does not fit the " + reader.Remaining + " bytes that follow");
        }

        var result = new List<IGameNotification>(count);
        for (var i = 0; i < count; i++)
        {
            reader.Record = i;
            var notification = platform.CreateNotification();
            if (reader.Bool("has id"))
            {
                notification.Id = reader.Int32("id");
            }

            notification.Title = reader.String("title");
            notification.Body = reader.String("body");
            notification.Subtitle = reader.String("subtitle");
            notification.Group = reader.String("group");
            notification.ShouldAutoCancel = reader.Bool("auto cancel");
            if (version != 0)
            {
                notification.Data = reader.String("data");
            }

            if (reader.Bool("has badge"))
            {
                notification.BadgeNumber = reader.Int32("badge number");
            }

            var ticks = reader.Int64("delivery time");
            // Checked here because the DateTime constructor would throw
            // ArgumentOutOfRangeException, which Deserialize does not catch.
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            {
                throw new InvalidDataException("record " + i + ": delivery time " + ticks + " is out of range");
            }

            notification.DeliveryTime = new DateTime(ticks, DateTimeKind.Local);
            notification.SmallIcon = EmptyAsNull(reader.String("small icon"));
            notification.LargeIcon = EmptyAsNull(reader.String("large icon"));
            result.Add(notification);
        }

        return result;
    }

    private static string? EmptyAsNull(string value) => value.Length == 0 ? null : value;

    /// <summary>Reads fields off the file's bytes; running past the end names the field and its record.</summary>
    private sealed class Reader(byte[] bytes)
    {
        private int position;

        /// <summary>
        /// Zero-based index used in fault messages; -1 while the header is read, when no record is
        /// named.
        /// </summary>
        public int Record { get; set; } = -1;

        public int Remaining => bytes.Length - position;

        public byte Byte(string field) => Take(1, field)[0];

        public bool Bool(string field) => Byte(field) != 0;

        public int Int32(string field) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, field));

        public long Int64(string field) => BinaryPrimitives.ReadInt64LittleEndian(Take(8, field));

        public string String(string field)
        {
            // Each byte carries seven bits, lowest group first, and its high bit says another
            // follows. Bytes AC 02 give 44 + (2 << 7) = 300. Five bytes are the limit, and the
            // fifth can set the sign bit, hence the negative check below.
            var length = 0;
            for (var shift = 0; ; shift += 7)
            {
                if (shift > 28)
                {
                    throw Fault(field, "length prefix is too long");
                }

                var part = Byte(field);
                length |= (part & 0x7F) << shift;
                if ((part & 0x80) == 0)
                {
                    break;
                }
            }

            if (length < 0 || length > Remaining)
            {
                throw Fault(field, "length " + length + " runs past the end of the file");
            }

            try
            {
                return Utf8.GetString(Take(length, field));
            }
            catch (DecoderFallbackException)
            {
                throw Fault(field, "is not UTF-8");
            }
        }

        private ReadOnlySpan<byte> Take(int size, string field)
        {
            // Fields of every kind pass through this bounds check, and the position moves only
            // once it succeeds.
            if (size > Remaining)
            {
                throw Fault(field, "is cut short");
            }

            var span = bytes.AsSpan(position, size);
            position += size;
            return span;
        }

        private InvalidDataException Fault(string field, string problem) =>
            new((Record < 0 ? string.Empty : "record " + Record + ": ") + field + " " + problem);
    }
}
