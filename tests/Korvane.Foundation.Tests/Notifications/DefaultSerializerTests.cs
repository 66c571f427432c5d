/*
 * Pins the binary format by comparing stored bytes with arrays written out by hand, and by feeding
 * hand-made files to the reader. Write wraps notifications as pending ones and serializes them,
 * ReadBack deserializes the same file name, and both work on one in-memory storage per test. A
 * file starts with a version byte and a four-byte count, followed by the records. A change to the
 * layout has to keep version 0 and version 1 files readable.
 */
using Korvane.Modules.Notifications.Dummy;
using Korvane.Notifications;
using Korvane.Platform.Logging;
using Korvane.Platform.Storage;
using Xunit;

namespace Korvane.Foundation.Tests.Notifications;

/// <summary>The pending-notifications file: its exact bytes, what reads back, and files that cannot be read.</summary>
public sealed class DefaultSerializerTests
{
    private const string FileName = GameNotificationsManager.DefaultFilename;

    private readonly InMemoryStorage storage = new();

    /// <summary>
    /// Makes a new serializer on each use, so a read after a write knows nothing but what is in
    /// storage.
    /// </summary>
    private DefaultSerializer Serializer => new(storage, FileName);

    /// <summary>
    /// The kind matters: the file holds bare ticks, and the reader has to give the time back as
    /// local.
    /// </summary>
    private static readonly DateTime Due = new(2025, 6, 1, 9, 30, 0, DateTimeKind.Local);

    private IList<IGameNotification>? ReadBack() => Serializer.Deserialize(new DummyNotificationsPlatform());

    private void Write(params DummyNotification[] notifications) =>
        Serializer.Serialize(notifications.Select(n => new PendingNotification(n)).ToList());

    [Fact]
    public void An_empty_list_is_five_bytes_and_reads_back_empty_and_a_missing_or_empty_file_reads_as_nothing()
    {
        // Null means that there is nothing to read, while a stored list without entries comes back
        // as an empty list. Callers can tell the two apart.
        Assert.Null(ReadBack());

        Write();
        Assert.Equal(new byte[] { 1, 0, 0, 0, 0 }, storage.GetFile(FileName));
        Assert.Empty(ReadBack()!);

        storage.SetFile(FileName, []);
        Assert.Null(ReadBack());
    }

    [Fact]
    public void A_record_without_id_and_badge_writes_two_zero_flags_and_nulls_as_empty_strings()
    {
        Write(new DummyNotification { Title = "T", DeliveryTime = Due });

        var bytes = storage.GetFile(FileName)!;
        // The record takes 24 bytes: 5 for version and count, 1 for the id flag, 5 for the four
        // strings, 3 for auto cancel, data and badge flag, 8 for the ticks and 2 for the icons. A
        // string is its length followed by its bytes, so null takes a single zero.
        byte[] expected =
        [
            1, 1, 0, 0, 0,          // version, count 1
            0,                      // no id
            1, (byte)'T', 0, 0, 0,  // title, body, subtitle, group
            0,                      // auto cancel
            0,                      // data
            0,                      // no badge
            .. BitConverter.GetBytes(Due.Ticks),
            0, 0,                   // icons
        ];
        Assert.Equal(expected, bytes);
    }

    [Fact]
    public void Every_field_reads_back_with_byte_counted_utf8_and_empty_icons_as_null()
    {
        var written = new DummyNotification
        {
            Id = 12,
            Title = "Énergie pleine ⚡",
            Body = "body",
            Subtitle = "sub",
            Group = "energy",
            ShouldAutoCancel = true,
            Data = "data",
            BadgeNumber = 3,
            DeliveryTime = Due,
            SmallIcon = null,
            LargeIcon = "large",
        };
        Write(written);

        var read = Assert.Single(ReadBack()!);
        Assert.Equal(
            (written.Id, written.Title, written.Body, written.Subtitle, written.Group, true, written.Data, written.BadgeNumber, (DateTime?)Due, (string?)null, written.LargeIcon),
            (read.Id, read.Title, read.Body, read.Subtitle, read.Group, read.ShouldAutoCancel, read.Data, read.BadgeNumber, read.DeliveryTime, read.SmallIcon, read.LargeIcon));
        Assert.Equal(DateTimeKind.Local, read.DeliveryTime!.Value.Kind);

        // The title's prefix counts its UTF-8 bytes (19), not its 16 letters.
        Assert.Equal(19, storage.GetFile(FileName)![10]);
    }

    [Fact]
    public void A_version_0_file_has_no_data_field()
    {
        // After the auto-cancel byte comes the badge flag at once. A reader that expected data
        // here would take that flag for an empty string and read the ticks one byte off.
        byte[] file =
        [
            0, 1, 0, 0, 0,
            1, 5, 0, 0, 0,
            1, (byte)'T', 0, 0, 0,
            1,
            0,
            .. BitConverter.GetBytes(Due.Ticks),
            0, 0,
        ];
        storage.SetFile(FileName, file);

        var read = Assert.Single(ReadBack()!);
        Assert.Equal((5, "T", true, (string?)null, (DateTime?)Due), (read.Id, read.Title, read.ShouldAutoCancel, read.Data, read.DeliveryTime));
    }

    public static TheoryData<string, byte[]> Unreadable()
    {
        // A valid 24-byte file that two of the cases damage: the ticks start at index 14, so
        // good[..14] keeps everything before them, and good[..^3] loses both icons and the last
        // byte of the ticks.
        byte[] good =
        [
            1, 1, 0, 0, 0,
            0, 1, (byte)'T', 0, 0, 0, 0, 0, 0,
            .. BitConverter.GetBytes(Due.Ticks),
            0, 0,
        ];
        return new()
        {
            { "cut short", good[..^3] },
            { "count past the end", [1, 0xFF, 0xFF, 0xFF, 0x7F] },
            { "negative count", [1, 0, 0, 0, 0x80] },
            { "string past the end", [1, 1, 0, 0, 0, 0, 0x7F, (byte)'T', .. new byte[16]] },
            { "unknown version", [7, 0, 0, 0, 0] },
            { "ticks out of range", [.. good[..14], .. BitConverter.GetBytes(long.MaxValue), 0, 0] },
            { "no count", [1, 0] },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_logged_removed_and_read_as_nothing(string fault, byte[] file)
    {
        storage.SetFile(FileName, file);
        using var log = CaptureLogSink.Attach();

        Assert.True(ReadBack() is null, fault);

        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(FileName, StringComparison.Ordinal));
        // With the file gone, the next read finds nothing instead of failing on the same bytes
        // again.
        Assert.Null(storage.GetFile(FileName));
    }

    [Fact]
    public void The_file_is_replaced_by_a_rename_so_a_failed_write_leaves_the_previous_one_whole()
    {
        Write(new DummyNotification { Title = "old", DeliveryTime = Due });
        var before = storage.GetFile(FileName);

        // The failure hits the write of the new content, before the rename, so the old file is
        // never opened for writing. The retry afterwards must succeed and leave no temporary file
        // behind.
        storage.FailWhen = call => call.Operation == StorageOperation.WriteAllBytes;
        Assert.ThrowsAny<IOException>(() => Write(new DummyNotification { Title = "new", DeliveryTime = Due }));
        storage.FailWhen = null;

        Assert.Equal(before, storage.GetFile(FileName));
        Write(new DummyNotification { Title = "new", DeliveryTime = Due });
        Assert.Equal(["new"], ReadBack()!.Select(n => n.Title));
        Assert.DoesNotContain(FileName + DefaultSerializer.TemporarySuffix, storage.Files);
    }
}
