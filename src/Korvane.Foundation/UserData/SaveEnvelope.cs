using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Korvane.Platform.Logging;
using MessagePack;

namespace Korvane.UserData;

/// <summary>What the envelope reader found when it checked the hash.</summary>
public enum SaveIntegrity
{
    /// <summary>Nothing was read yet.</summary>
    Unknown = 0,

    /// <summary>The stored hash matches the data.</summary>
    Verified = 1,

    /// <summary>The envelope was nil: a fresh tree, nothing to check.</summary>
    Nil = 2,

    /// <summary>The envelope carried no hash.</summary>
    MissingHash = 3,

    /// <summary>The stored hash differs from the data (or there was no data).</summary>
    Mismatch = 4,
}

/// <summary>Writes the saved tree's value; the envelope passes its own writer over a pooled buffer.</summary>
public delegate void SaveTreeWriter<TState>(TState state, ref MessagePackWriter writer, MessagePackSerializerOptions options);

/// <summary>Reads the saved tree's value in place from the captured "data" bytes.</summary>
public delegate void SaveTreeReader<TState>(TState state, ref MessagePackReader reader, MessagePackSerializerOptions options);

/// <summary>
/// The save envelope: a map of "version", "salt", "time", "data" and "hash". The tree is written
/// once into a pooled buffer, copied raw into the envelope and then reused, with the integrity
/// constant and the salt appended, as the hash input.
/// </summary>
public static class SaveEnvelope
{
    public const int FormatVersion = 2;

    internal const string HashMismatchMessage = "UdRoot - Hash mismatch";
    internal const string NoHashMessage = "UdRoot - No hash in input stream";
    internal const string Md5FailedMessage = "UdRoot - Failed to calculate MD5";

    private const int HashTextLength = 47;

    private static ReadOnlySpan<byte> HexDigits => "0123456789ABCDEF"u8;

    public static SavePool<ArrayBufferWriter<byte>> ArrayBufferWriterPool { get; } = new(static () => new ArrayBufferWriter<byte>(), static b => b.ResetWrittenCount());

    public static SavePool<byte[]> Byte16ArrayPool { get; } = new(static () => new byte[16], static a => Array.Clear(a));

    public static void Write<TState>(ref MessagePackWriter writer, TState state, SaveTreeWriter<TState> writeTree, MessagePackSerializerOptions options, SaveEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(writeTree);
        ArgumentNullException.ThrowIfNull(environment);
        var salt = environment.SaltSource();
        var time = environment.Clock.GetUtcNow().UtcDateTime;

        var buffer = ArrayBufferWriterPool.Get();
        var md5 = Byte16ArrayPool.Get();
        try
        {
            writer.WriteMapHeader(5);
            writer.Write("version");
            writer.WriteInt32(FormatVersion);
            writer.Write("salt");
            writer.WriteInt64(salt);
            writer.Write("time");
            writer.Write(time);

            writer.Write("data");
            var inner = new MessagePackWriter(buffer);
            writeTree(state, ref inner, options);
            inner.Flush();
            writer.WriteRaw(buffer.WrittenSpan);

            AppendHashSuffix(buffer, environment.HashSalt, salt);
            ComputeHash(buffer.WrittenSpan, md5, environment);

            writer.Write("hash");
            writer.WriteStringHeader(HashTextLength);
            FormatHash(md5, writer.GetSpan(HashTextLength));
            writer.Advance(HashTextLength);
        }
        finally
        {
            Byte16ArrayPool.Return(md5);
            ArrayBufferWriterPool.Return(buffer);
        }
    }

    /// <summary>
    /// Reads an envelope into the tree. A nil envelope is consumed and leaves the tree as built.
    /// A missing or wrong hash is logged and reported in the result; the tree stays loaded.
    /// Malformed bytes throw.
    /// </summary>
    public static SaveIntegrity Read<TState>(ref MessagePackReader reader, TState state, SaveTreeReader<TState> readTree, MessagePackSerializerOptions options, SaveEnvironment environment)
    {
        ArgumentNullException.ThrowIfNull(readTree);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(environment);
        if (reader.TryReadNil())
        {
            return SaveIntegrity.Nil;
        }

        options.Security.DepthStep(ref reader);
        var buffer = ArrayBufferWriterPool.Get();
        var md5 = Byte16ArrayPool.Get();
        try
        {
            string? storedHash = null;
            string? computedHash = null;
            var salt = 0;
            Span<byte> text = stackalloc byte[HashTextLength];
            var count = reader.ReadMapHeader();
            for (var i = 0; i < count; i++)
            {
                var key = reader.ReadString();
                switch (key)
                {
                    case "hash":
                        storedHash = reader.ReadString();
                        break;
                    case "salt":
                        salt = reader.ReadInt32();
                        break;
                    case "data":
                        if (reader.TryReadNil())
                        {
                            break;
                        }

                        var raw = reader.ReadRaw();
                        var dataReader = new MessagePackReader(raw);
                        readTree(state, ref dataReader, options);

                        buffer.ResetWrittenCount();
                        foreach (var segment in raw)
                        {
                            buffer.Write(segment.Span);
                        }

                        AppendHashSuffix(buffer, environment.HashSalt, salt);
                        ComputeHash(buffer.WrittenSpan, md5, environment);
                        FormatHash(md5, text);
                        computedHash = Encoding.ASCII.GetString(text);
                        break;
                    default:
                        reader.Skip();
                        break;
                }
            }

            if (storedHash is null)
            {
                Log.Error(NoHashMessage);
                return SaveIntegrity.MissingHash;
            }

            if (!string.Equals(storedHash, computedHash, StringComparison.Ordinal))
            {
                Log.Error(HashMismatchMessage);
                return SaveIntegrity.Mismatch;
            }

            return SaveIntegrity.Verified;
        }
        finally
        {
            reader.Depth--;
            Byte16ArrayPool.Return(md5);
            ArrayBufferWriterPool.Return(buffer);
        }
    }

    /// <summary>Appends the integrity constant (as a str) and the salt (shortest integer form).</summary>
    internal static void AppendHashSuffix(ArrayBufferWriter<byte> buffer, string hashSalt, int salt)
    {
        var suffix = new MessagePackWriter(buffer);
        suffix.Write(hashSalt);
        suffix.Write(salt);
        suffix.Flush();
    }

    // MD5 is what the file format stores: a check against damaged files, not a security measure.
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "The save format's corruption check is MD5 by definition.")]
    internal static void ComputeHash(ReadOnlySpan<byte> input, Span<byte> md5, SaveEnvironment environment)
    {
        if (environment.FailDigestForTests || !MD5.TryHashData(input, md5, out _))
        {
            Log.Error(Md5FailedMessage);
        }
    }

    /// <summary>The 16 bytes as uppercase hexadecimal pairs joined by "-".</summary>
    internal static void FormatHash(ReadOnlySpan<byte> md5, Span<byte> text)
    {
        for (var i = 0; i < 16; i++)
        {
            var at = i * 3;
            text[at] = HexDigits[md5[i] >> 4];
            text[at + 1] = HexDigits[md5[i] & 0xF];
            if (i < 15)
            {
                text[at + 2] = (byte)'-';
            }
        }
    }
}
