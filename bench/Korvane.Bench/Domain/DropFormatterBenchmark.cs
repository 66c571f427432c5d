/*
 * Measures writing a fixed set of drops with DropFormatter and reading them back. Setup builds the
 * drops, runs Write once and keeps a copy of the bytes, which Read decodes from the start on each
 * call.
 */
using System.Buffers;
using BenchmarkDotNet.Attributes;
using Korvane.DropSystem;
using Korvane.UserData;
using MessagePack;

namespace Korvane.Bench.Domain;

/// <summary>1,000 drops (integers, big numbers and small boxes) written and read through the drop formatter.</summary>
[MemoryDiagnoser]
public class DropFormatterBenchmark
{
    private const int Drops = 1000;

    private readonly Drop[] drops = new Drop[Drops];
    private readonly ArrayBufferWriter<byte> buffer = new(64 * 1024);
    private byte[] written = [];

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Drops; i++)
        {
            // The kinds rotate by index: 3 gives 21 coins, 4 gives 6.0 gems, and 5 gives a box
            // holding 5 energy and one card.
            drops[i] = (i % 3) switch
            {
                0 => Drop.Int("currency", "coins", i * 7),
                1 => Drop.BigDouble("currency", "gems", i * 1.5),
                _ => Drop.LootBox("congratulations", "daily_reward", [Drop.Int("currency", "energy", i), Drop.Int("broken_card", "white_knight", 1)]),
            };
        }

        Write();
        // The copy is needed because later Write calls reuse the buffer's memory.
        written = buffer.WrittenSpan.ToArray();
    }

    [Benchmark]
    public int Write()
    {
        // Without this rewind the buffer would grow on every call.
        buffer.ResetWrittenCount();
        var writer = new MessagePackWriter(buffer);
        var options = MessagePackConfigurator.Options;
        foreach (var drop in drops)
        {
            DropFormatter.Instance.Serialize(ref writer, drop, options);
        }

        // Bytes still held by the writer reach the buffer only here, so WrittenCount is read
        // afterwards.
        writer.Flush();
        return buffer.WrittenCount;
    }

    [Benchmark]
    public int Read()
    {
        var reader = new MessagePackReader(written);
        var options = MessagePackConfigurator.Options;
        var sum = 0;
        for (var i = 0; i < Drops; i++)
        {
            sum += (int)DropFormatter.Instance.Deserialize(ref reader, options).AmountType;
        }

        return sum;
    }
}
