/*
 * Checks the save envelope byte for byte and by round trip, using a one-field tree so that
 * expected output can be written out by hand. Save and Load drive SaveEnvelope.Write and
 * SaveEnvelope.Read, while Env pins the salt and the clock to make the output repeatable. Damaged
 * input is assembled with Envelope and Pack and goes through the same Load, which yields both the
 * tree and the integrity verdict. Further tests cover the pool, the depth guard, the check of
 * HashSalt and the allocations of a warmed-up save. Tests that capture the log compare its errors
 * too, so the classes join one collection that does not run in parallel.
 */
using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Korvane.Platform.Logging;
using Korvane.UserData;
using MessagePack;
using Xunit;

namespace Korvane.Foundation.Tests.UserData;

/// <summary>The envelope over a tiny stand-in tree: a map {"a": value}.</summary>
[Collection(SaveLogCollection.Name)]
public class SaveEnvelopeTests
{
    /// <summary>
    /// These 24 characters are hashed as a MessagePack string, whose header is 0xa0 + 24 = 0xb8.
    /// The expected digests below spell that byte out, so a change of length here must change it
    /// there.
    /// </summary>
    private const string TestSalt = "abcdefghijklmnopqrstuvwx";
    private static readonly DateTimeOffset Time = new(2024, 1, 2, 3, 4, 5, TimeSpan.Zero);

    /// <summary>
    /// A defaults to 1, so a new Tree() serializes to 81 A1 61 01, the data bytes that the salt
    /// test hashes.
    /// </summary>
    private sealed class Tree
    {
        public int A { get; set; } = 1;

        public bool Read { get; set; }
    }

    private static SaveEnvironment Env(int salt, bool failDigest = false) => new()
    {
        HashSalt = TestSalt,
        SaltSource = () => salt,
        Clock = new FakeClock { UtcNow = Time },
        FailDigestForTests = failDigest,
    };

    private static readonly SaveTreeWriter<Tree> WriteTree = static (t, ref w, o) =>
    {
        w.WriteMapHeader(1);
        w.Write("a");
        w.Write(t.A);
    };

    /// <summary>
    /// The value of an unknown key has to be skipped, or the loop would take that value for the
    /// next key.
    /// </summary>
    private static readonly SaveTreeReader<Tree> ReadTree = static (t, ref r, o) =>
    {
        t.Read = true;
        var n = r.ReadMapHeader();
        for (var i = 0; i < n; i++)
        {
            if (r.ReadString() == "a")
            {
                t.A = r.ReadInt32();
            }
            else
            {
                r.Skip();
            }
        }
    };

    private static byte[] Save(Tree tree, SaveEnvironment env)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        SaveEnvelope.Write(ref writer, tree, WriteTree, MessagePackSerializerOptions.Standard, env);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static (Tree Tree, SaveIntegrity Integrity) Load(byte[] bytes, SaveEnvironment env)
    {
        // The tests store no -5, so finding it after a load proves that the tree reader never
        // assigned A.
        var tree = new Tree { A = -5 };
        var reader = new MessagePackReader(bytes);
        var integrity = SaveEnvelope.Read(ref reader, tree, ReadTree, MessagePackSerializerOptions.Standard, env);
        return (tree, integrity);
    }

#pragma warning disable CA5351 // the format under test is MD5
    /// <summary>
    /// The 16 digest bytes become 32 upper-case hex digits joined by 15 dashes, 47 characters in
    /// all.
    /// </summary>
    private static string Md5Text(params byte[][] parts) => BitConverter.ToString(MD5.HashData(parts.SelectMany(p => p).ToArray()));

#pragma warning restore CA5351

    private static byte[] Str(string s) => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void Envelope_bytes_are_exact()
    {
        var bytes = Save(new Tree { A = 1 }, Env(-1));

        var data = new byte[] { 0x81, 0xa1, (byte)'a', 0x01 };
        // The digest runs over the tree bytes, then HashSalt as a string with its header, then the
        // salt in its shortest form, which for -1 is the single byte FF.
        var hash = Md5Text(data, [0xb8], Str(TestSalt), [0xff]);
        var seconds = (uint)Time.ToUnixTimeSeconds();
        // 0x85 opens a map of five entries and 0xa7 announces a seven-byte key. Below, the last
        // byte of each value's range is likewise the header of the key that follows.
        var expected = new List<byte> { 0x85, 0xa7 };
        expected.AddRange(Str("version"));
        // The version takes the full int32 form (D2 and four big-endian bytes), although 2 would
        // fit in one byte.
        expected.AddRange([0xd2, 0, 0, 0, 2, 0xa4]);
        expected.AddRange(Str("salt"));
        expected.AddRange([0xd3, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xa4]);
        expected.AddRange(Str("time"));
        // D6 FF is MessagePack's 32-bit timestamp: a four-byte extension of type -1 holding
        // big-endian Unix seconds.
        expected.AddRange([0xd6, 0xff, (byte)(seconds >> 24), (byte)(seconds >> 16), (byte)(seconds >> 8), (byte)seconds, 0xa4]);
        expected.AddRange(Str("data"));
        // The tree is embedded as plain MessagePack, with no binary header around it.
        expected.AddRange(data);
        expected.Add(0xa4);
        expected.AddRange(Str("hash"));
        // A 47-byte string is too long for the one-byte header, which ends at 31, so it gets D9
        // and the length 2F.
        expected.AddRange([0xd9, 0x2f]);
        expected.AddRange(Str(hash));

        Assert.Equal(47, hash.Length);
        Assert.Equal(Convert.ToHexString(expected.ToArray()), Convert.ToHexString(bytes));
    }

    /// <summary>
    /// The cases sit on both sides of encoding boundaries: -32 still fits in one byte (E0), while
    /// -33 needs D0 DF. The stored form stays eight bytes wide, sign-extended, whatever the hashed
    /// form is.
    /// </summary>
    [Theory]
    [InlineData(5, "05", "0000000000000005")]
    [InlineData(-1, "FF", "FFFFFFFFFFFFFFFF")]
    [InlineData(-32, "E0", "FFFFFFFFFFFFFFE0")]
    [InlineData(-33, "D0DF", "FFFFFFFFFFFFFFDF")]
    [InlineData(200, "CCC8", "00000000000000C8")]
    [InlineData(70000, "CE00011170", "0000000000011170")]
    [InlineData(int.MinValue, "D280000000", "FFFFFFFF80000000")]
    public void Salt_is_stored_as_int64_and_hashed_in_its_shortest_form(int salt, string hashed, string stored)
    {
        var bytes = Save(new Tree(), Env(salt));
        var hex = Convert.ToHexString(bytes);
        // The prefix is the header and letters of "salt" followed by D3, the int64 marker, so a
        // shorter stored form would not match.
        Assert.Contains("A473616C74D3" + stored, hex, StringComparison.Ordinal);

        var data = new byte[] { 0x81, 0xa1, (byte)'a', 0x01 };
        var hash = Md5Text(data, [0xb8], Str(TestSalt), Convert.FromHexString(hashed));
        // EndsWith also pins the hash as the last entry of the envelope.
        Assert.EndsWith(Convert.ToHexString(Str(hash)), hex, StringComparison.Ordinal);
    }

    [Fact]
    public void Round_trip_verifies_and_two_saves_differ()
    {
        using var log = CaptureLogSink.Attach();
        var first = Save(new Tree { A = 77 }, Env(11));
        var second = Save(new Tree { A = 77 }, new SaveEnvironment { HashSalt = TestSalt, SaltSource = () => 12, Clock = new FakeClock { UtcNow = Time.AddSeconds(1) } });
        Assert.NotEqual(first, second);

        foreach (var bytes in new[] { first, second })
        {
            // The environment's salt source gives 0 here, while the saves used 11 and 12, so
            // verification has to take the salt from the envelope itself.
            var (tree, integrity) = Load(bytes, Env(0));
            Assert.Equal(SaveIntegrity.Verified, integrity);
            Assert.Equal(77, tree.A);
        }

        Assert.DoesNotContain(log.Errors, m => m.StartsWith("UdRoot", StringComparison.Ordinal));
    }

    /// <summary>Hand-built envelopes: each entry is (key, raw value bytes).</summary>
    private static byte[] Envelope(params (string Key, byte[] Value)[] entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        w.WriteMapHeader(entries.Length);
        foreach (var (key, value) in entries)
        {
            w.Write(key);
            // The value is copied without a check, so each entry must supply exactly one complete
            // MessagePack value, or the entries after it shift.
            w.WriteRaw(value);
        }

        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// A custom delegate is needed because Action cannot pass the writer by ref.
    /// </summary>
    private delegate void PackAction(ref MessagePackWriter w);

    private static byte[] Pack(PackAction write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        write(ref w);
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    public static TheoryData<string, int, SaveIntegrity, string?> Damaged()
    {
        var data = new byte[] { 0x81, 0xa1, (byte)'a', 0x09 };
        // This digest matches A = 9 with salt 3 only. The rows below break that match by changing
        // the data, moving the salt behind it or leaving entries out.
        var good = Md5Text(data, [0xb8], Str(TestSalt), [0x03]);
        var goodHash = Pack((ref MessagePackWriter w) => w.Write(good));
        // WriteInt64 forces the nine-byte form that a real save stores, while the digest above
        // uses the one-byte 03. The second row stores 03 directly and must verify as well.
        var salt = Pack((ref MessagePackWriter w) => w.WriteInt64(3));
        // Each row holds the envelope, the A expected after loading, the verdict and the logged
        // error. A failed hash does not discard the tree: changed data still loads as 8. Nil or
        // absent data leaves A at -5.
        return new TheoryData<string, int, SaveIntegrity, string?>
        {
            { Convert.ToHexString(Envelope(("version", [0x07]), ("salt", salt), ("data", data), ("hash", goodHash))), 9, SaveIntegrity.Verified, null },
            { Convert.ToHexString(Envelope(("salt", [0x03]), ("data", data), ("hash", goodHash), ("extra", [0x91, 0x01]))), 9, SaveIntegrity.Verified, null },
            { Convert.ToHexString(Envelope(("salt", salt), ("data", data))), 9, SaveIntegrity.MissingHash, "UdRoot - No hash in input stream" },
            { Convert.ToHexString(Envelope(("salt", salt), ("data", [0x81, 0xa1, (byte)'a', 0x08]), ("hash", goodHash))), 8, SaveIntegrity.Mismatch, "UdRoot - Hash mismatch" },
            { Convert.ToHexString(Envelope(("data", data), ("hash", goodHash), ("salt", salt))), 9, SaveIntegrity.Mismatch, "UdRoot - Hash mismatch" },
            { Convert.ToHexString(Envelope(("salt", salt), ("data", [0xc0]), ("hash", goodHash))), -5, SaveIntegrity.Mismatch, "UdRoot - Hash mismatch" },
            { Convert.ToHexString(Envelope(("hash", goodHash))), -5, SaveIntegrity.Mismatch, "UdRoot - Hash mismatch" },
            { Convert.ToHexString(Envelope()), -5, SaveIntegrity.MissingHash, "UdRoot - No hash in input stream" },
            { "C0", -5, SaveIntegrity.Nil, null },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Reader_checks_the_hash_and_only_logs_failures(string hex, int expectedA, SaveIntegrity expected, string? error)
    {
        using var log = CaptureLogSink.Attach();
        var (tree, integrity) = Load(Convert.FromHexString(hex), Env(0));
        Assert.Equal(expected, integrity);
        Assert.Equal(expectedA, tree.A);
        var logged = log.Errors.Where(m => m.StartsWith("UdRoot", StringComparison.Ordinal)).ToList();
        // The whole list is compared, so a failure must log exactly one UdRoot error and a null
        // expectation allows none.
        Assert.Equal(error is null ? [] : new[] { error }, logged);
    }

    [Theory]
    [InlineData("81A4686173680")]
    [InlineData("91")]
    [InlineData("8101C0")]
    [InlineData("81A473616C74CF0000000100000000")]
    [InlineData("")]
    public void Malformed_envelopes_throw(string hex)
    {
        // An odd number of digits is padded, because FromHexString would throw on it and the test
        // would pass without reaching the reader. The first case thus becomes a "hash" entry
        // holding the integer 0. The others include an array instead of a map, an integer key and
        // a salt of 2^32, beyond the int range.
        Assert.ThrowsAny<Exception>(() => Load(Convert.FromHexString(hex.Length % 2 == 0 ? hex : hex + "0"), Env(0)));
    }

    [Fact]
    public void A_digest_failure_is_logged_and_the_hash_is_still_written()
    {
        using var log = CaptureLogSink.Attach();
        var bytes = Save(new Tree(), Env(1, failDigest: true));
        Assert.Contains("UdRoot - Failed to calculate MD5", log.Errors);
        // Only the key and the 47-byte string header are checked, not the text written when the
        // digest fails.
        Assert.Contains(Convert.ToHexString(Str("hash")) + "D92F", Convert.ToHexString(bytes), StringComparison.Ordinal);
    }

    [Fact]
    public void Pools_get_back_what_they_lent_and_refuse_double_returns()
    {
        var pool = new SavePool<byte[]>(() => new byte[16], a => Array.Clear(a));
        var a = pool.Get();
        a[0] = 7;
        pool.Return(a);
        Assert.Throws<InvalidOperationException>(() => pool.Return(a));
        // Getting the same array back, with the 7 cleared, shows that the refused second return
        // left the pool usable and that the reset action ran.
        var again = pool.Get();
        Assert.Same(a, again);
        Assert.Equal(0, again[0]);
    }

    [Theory]
    [InlineData(SaveDepthGuard.MaxDepth, false)]
    [InlineData(SaveDepthGuard.MaxDepth + 1, true)]
    [InlineData(1_000_000, true)]
    public void Depth_guard_refuses_deep_nesting_without_recursing(int depth, bool refused)
    {
        // Each 0x91 opens a one-element array and the final 01 is the innermost value, so depth +
        // 1 bytes nest exactly depth levels. At a million levels a recursive check could overflow
        // the stack, which would end the test process instead of failing one test.
        var bytes = new byte[depth + 1];
        Array.Fill(bytes, (byte)0x91, 0, depth);
        bytes[depth] = 0x01;
        var check = () => SaveDepthGuard.Check(bytes);
        if (refused)
        {
            var e = Assert.Throws<MessagePackSerializationException>(check);
            Assert.StartsWith($"Save data nests deeper than {SaveDepthGuard.MaxDepth} levels", e.Message, StringComparison.Ordinal);
        }
        else
        {
            check();
        }
    }

    /// <summary>
    /// Two of the values have the same 24 characters in length as the accepted constant, so they
    /// must be refused for their upper-case letters and for the "!".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWX")]
    [InlineData("abcdefghijklmnopqrstuvw!")]
    public void Integrity_constant_is_validated_and_never_echoed(string value)
    {
        var e = Assert.Throws<ArgumentException>(() => new SaveEnvironment { HashSalt = value });
        // An empty value is left out because every string contains the empty string.
        if (value.Length > 0)
        {
            Assert.DoesNotContain(value, e.Message, StringComparison.Ordinal);
        }

        // The built-in constant must pass the same validation; an exception here fails the test.
        SaveEnvironment.Validate(SaveEnvironment.BuiltInHashSalt);
    }
}

/// <summary>
/// Classes that name this collection run one after another and not beside parallel collections,
/// which keeps other tests out of the captured log and the allocation count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SaveLogCollection
{
    public const string Name = "Save log";
}

[Collection(SaveLogCollection.Name)]
public class SaveAllocationTests
{
    private sealed class Plain : UdObject
    {
        public Plain(UdArgs args)
            : base(args)
        {
            // Two hundred numbers, a string and a BigDouble make an allocation per field, or per
            // kind of field, show up in the total.
            for (var i = 0; i < 200; i++)
            {
                Values.Add(new UdValue<long>(Child("v" + i), i * 1000L));
            }

            Name = new UdValue<string>(Child("name"), "hero");
            Gold = new UdValue<Korvane.Numerics.BigDouble>(Child("gold"), Korvane.Numerics.BigDouble.Create(1.5, 12));
        }

        public List<UdValue<long>> Values { get; } = new();

        public UdValue<string> Name { get; }

        public UdValue<Korvane.Numerics.BigDouble> Gold { get; }
    }

    [Fact]
    public void Writing_the_envelope_allocates_nothing_after_warm_up()
    {
        var root = UdRoot.Create(a => new Plain(a));
        root.SaveEnvironment = new SaveEnvironment { SaltSource = () => 5 };
        // The 64 KB are reserved up front so that growth of the output buffer is not counted
        // against the serializer.
        var output = new ArrayBufferWriter<byte>(1 << 16);
        // The warm-up rounds let caches and pools fill first; only the steps after them have to be
        // free of allocations.
        var allocated = SteadyState.AllocatedBytes(
            () =>
            {
                // Rewinding keeps the buffer for reuse, so each step overwrites the last output
                // instead of appending to it.
                output.ResetWrittenCount();
                UdRoot.Serialize(root, output);
            },
            warmup: 3,
            stepsPerRound: 10);

        Assert.Equal(0, allocated);
    }
}
