using System.Buffers;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Korvane.Analytics;
using Korvane.Numerics;
using Korvane.Platform.Storage;
using Korvane.UserData;
using MessagePack;

namespace Korvane.Bench.Saving;

/// <summary>
/// The save of a tree of about 2,000 nodes, phase by phase: writing the tree into a pooled
/// buffer, hashing it, the whole envelope, the file write (flushed temporary file renamed over
/// the main file) and the full service save.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly ArrayBufferWriter<byte> treeBuffer = new();
    private readonly ArrayBufferWriter<byte> envelopeBuffer = new();
    private readonly ArrayBufferWriter<byte> hashInput = new();
    private readonly byte[] md5 = new byte[16];
    private UdRoot<BenchData> root = null!;
    private FileStorage storage = null!;
    private UserDataService<BenchData> service = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        MessagePackConfigurator.ConfigureMessagePack();
        root = UdRoot.Create(a => new BenchData(a));
        using (root.BeginTransactionScope("fill"))
        {
            for (var i = 0; i < 2000; i++)
            {
                root.Value.Apply(i);
            }
        }

        folder = Path.Combine(Path.GetTempPath(), "korvane-bench-save-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        storage = new FileStorage(folder);
        service = new UserDataService<BenchData>(new NullAnalytics(), a => new BenchData(a), storage, _ => Task.CompletedTask);
        service.LoadOrCreateUserData().GetAwaiter().GetResult();
        using (service.UserData.BeginTransactionScope("fill"))
        {
            for (var i = 0; i < 2000; i++)
            {
                service.UserData.Value.Apply(i);
            }
        }

        service.SaveUserData();
        SerializeTree();
        UdRoot.Serialize(root, envelopeBuffer);
        Console.WriteLine($"// nodes {BenchData.NodeCount}, tree {treeBuffer.WrittenCount} bytes, envelope {envelopeBuffer.WrittenCount} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int SerializeTree()
    {
        treeBuffer.ResetWrittenCount();
        var writer = new MessagePackWriter(treeBuffer);
        root.Value.Serialize(ref writer, UdRoot.Options);
        writer.Flush();
        return treeBuffer.WrittenCount;
    }

    [Benchmark]
    public byte Hash()
    {
        // The hash input as the envelope builds it: tree bytes, integrity constant, salt.
        hashInput.ResetWrittenCount();
        hashInput.Write(treeBuffer.WrittenSpan);
        SaveEnvelope.AppendHashSuffix(hashInput, SaveEnvironment.BuiltInHashSalt, -123456);
        SaveEnvelope.ComputeHash(hashInput.WrittenSpan, md5, SaveEnvironment.Default);
        Span<byte> text = stackalloc byte[47];
        SaveEnvelope.FormatHash(md5, text);
        return text[0];
    }

    [Benchmark]
    public int Envelope()
    {
        envelopeBuffer.ResetWrittenCount();
        UdRoot.Serialize(root, envelopeBuffer);
        return envelopeBuffer.WrittenCount;
    }

    [Benchmark]
    public void WriteFiles()
    {
        storage.WriteAllBytes(UserDataStatics.UserDataTempFilePath, envelopeBuffer.WrittenSpan, flushToDisk: true);
        storage.Move(UserDataStatics.UserDataTempFilePath, UserDataStatics.UserDataFilePath, overwrite: true);
    }

    [Benchmark]
    public void SaveUserData() => service.SaveUserData();

    [Benchmark]
    public long Load()
    {
        var bytes = storage.ReadAllBytes(UserDataStatics.UserDataFilePath);
        return UdRoot.FromMemory(a => new BenchData(a), bytes).Value.Counter.Value;
    }

    private sealed class NullAnalytics : IAnalytics
    {
        public void Send(IAnalyticsEvent evt)
        {
        }

        public void Send(string name, params AnalyticsArg[] args)
        {
        }

        public void Flush()
        {
        }
    }
}

/// <summary>About 2,000 nodes: a counter and 40 sections of 45 amounts and 4 other values.</summary>
public sealed class BenchData : UdObject
{
    private const int SectionCount = 40;

    public BenchData(UdArgs args)
        : base(args)
    {
        Counter = new UdValue<long>(Child("counter"));
        for (var i = 0; i < SectionCount; i++)
        {
            Sections.Add(new BenchSection(Child("section_" + i.ToString(CultureInfo.InvariantCulture))));
        }
    }

    public static int NodeCount => 2 + (SectionCount * (1 + BenchSection.AmountCount + 4));

    public UdValue<long> Counter { get; }

    public List<BenchSection> Sections { get; } = new();

    public void Apply(long counter)
    {
        Counter.Value = counter;
        var section = Sections[(int)(counter % SectionCount)];
        section.Amounts[(int)(counter % BenchSection.AmountCount)].Value = counter * 7919;
        section.Gold.Value = BigDouble.Create(1.25, counter % 300);
        section.Name.Value = "section " + counter.ToString(CultureInfo.InvariantCulture);
    }
}

public sealed class BenchSection : UdObject
{
    public const int AmountCount = 45;

    public BenchSection(UdArgs args)
        : base(args)
    {
        for (var i = 0; i < AmountCount; i++)
        {
            Amounts.Add(new UdValue<long>(Child("a" + i.ToString(CultureInfo.InvariantCulture)), i * 1000L));
        }

        Gold = new UdValue<BigDouble>(Child("gold"), BigDouble.Create(9.5, 12));
        Name = new UdValue<string>(Child("name"), "section");
        Unlocked = new UdValue<bool>(Child("unlocked"), true);
        Time = new UdValue<GameTime>(Child("time"));
    }

    public List<UdValue<long>> Amounts { get; } = new();

    public UdValue<BigDouble> Gold { get; }

    public UdValue<string> Name { get; }

    public UdValue<bool> Unlocked { get; }

    public UdValue<GameTime> Time { get; }
}
