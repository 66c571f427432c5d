/*
 * Measures saving and loading of a stress tree, both as separate phases and through the user data
 * service. Setup fills two trees with the same steps: one in root for the phase benchmarks, one
 * inside the service for the full save. It also fills the buffers that later phases read, so Hash
 * and WriteFiles work even when the benchmarks that produce their input have not run. All file
 * work happens in one temporary folder, which Cleanup deletes.
 */
using System.Buffers;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Korvane.Analytics;
using Korvane.Platform.Storage;
using Korvane.SaveStress;
using Korvane.UserData;
using MessagePack;

namespace Korvane.Bench.Saving;

/// <summary>
/// The save of the kill test's tree (about 2,000 nodes), phase by phase: writing the tree into a pooled
/// buffer, hashing it, the whole envelope, the file write (flushed temporary file renamed over
/// the main file) and the full service save. <see cref="SerializeContract"/> is the peer of
/// <see cref="SerializeTree"/>: a plain MessagePack contract holding the same values, which writes
/// the same bytes (checked at set-up).
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    /// <summary>
    /// Written by SerializeTree and read by Hash, which covers whatever the last serialization left
    /// here.
    /// </summary>
    private readonly ArrayBufferWriter<byte> treeBuffer = new();
    private readonly ArrayBufferWriter<byte> contractBuffer = new();
    private readonly ArrayBufferWriter<byte> envelopeBuffer = new();
    private readonly ArrayBufferWriter<byte> hashInput = new();
    private readonly byte[] md5 = new byte[16];
    private UdRoot<StressData> root = null!;
    private StressDataContract contract = null!;
    private FileStorage storage = null!;
    private UserDataService<StressData> service = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Runs before anything is serialized, so all later calls see the same MessagePack
        // configuration.
        MessagePackConfigurator.ConfigureMessagePack();
        root = UdRoot.Create(a => new StressData(a));
        using (root.BeginTransactionScope("fill"))
        {
            for (var i = 0; i < 2000; i++)
            {
                root.Value.Apply(i);
            }
        }

        // The process id keeps the folders of benchmark processes running at the same time apart.
        folder = Path.Combine(Path.GetTempPath(), "korvane-bench-save-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        storage = new FileStorage(folder);
        service = new UserDataService<StressData>(new NullAnalytics(), a => new StressData(a), storage, _ => Task.CompletedTask);
        // Blocks because this set-up method is synchronous. The service's tree is used only after
        // the load has finished.
        service.LoadOrCreateUserData().GetAwaiter().GetResult();
        using (service.UserData.BeginTransactionScope("fill"))
        {
            for (var i = 0; i < 2000; i++)
            {
                service.UserData.Value.Apply(i);
            }
        }

        // Puts a save file in place, which Load needs when it runs on its own.
        service.SaveUserData();
        SerializeTree();
        // Copies the values after the tree is filled. Later changes to root would make the two
        // serializations differ.
        contract = StressDataContract.From(root.Value);
        SerializeContract();
        if (!treeBuffer.WrittenSpan.SequenceEqual(contractBuffer.WrittenSpan))
        {
            throw new InvalidOperationException("The contract peer does not write the tree's bytes");
        }

        // Leaves a complete envelope in the buffer for WriteFiles, which does not build one
        // itself.
        UdRoot.Serialize(root, envelopeBuffer);
        Console.WriteLine($"// nodes {StressData.NodeCount}, tree {treeBuffer.WrittenCount} bytes, envelope {envelopeBuffer.WrittenCount} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark]
    public int SerializeTree()
    {
        // Resets the position but keeps the capacity, so repeated runs do not grow the buffer
        // again.
        treeBuffer.ResetWrittenCount();
        var writer = new MessagePackWriter(treeBuffer);
        root.Value.Serialize(ref writer, UdRoot.Options);
        // The writer holds back its last bytes until Flush, so WrittenCount is right only after
        // this call.
        writer.Flush();
        return treeBuffer.WrittenCount;
    }

    [Benchmark]
    public int SerializeContract()
    {
        contractBuffer.ResetWrittenCount();
        var writer = new MessagePackWriter(contractBuffer);
        MessagePackSerializer.Serialize(ref writer, contract, UdRoot.Options);
        writer.Flush();
        return contractBuffer.WrittenCount;
    }

    [Benchmark]
    public byte Hash()
    {
        // The hash input as the envelope builds it: tree bytes, integrity constant, salt.
        hashInput.ResetWrittenCount();
        // Copying the tree bytes is part of the measured time, as is formatting the hash at the
        // end.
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
        // The temporary file is written and flushed first, so the main file is replaced only by
        // complete content. The move uses up the temporary file, and the next invocation writes it
        // again.
        storage.WriteAllBytes(UserDataStatics.UserDataTempFilePath, envelopeBuffer.WrittenSpan, flushToDisk: true);
        storage.Move(UserDataStatics.UserDataTempFilePath, UserDataStatics.UserDataFilePath, overwrite: true);
    }

    /// <summary>
    /// Saves the service's own tree, not root, and includes everything the service does around the
    /// write.
    /// </summary>
    [Benchmark]
    public void SaveUserData() => service.SaveUserData();

    [Benchmark]
    public long Load()
    {
        // Covers both reading the file and rebuilding the tree. The returned counter makes the
        // result used.
        var bytes = storage.ReadAllBytes(UserDataStatics.UserDataFilePath);
        return UdRoot.FromMemory(a => new StressData(a), bytes).Value.Counter.Value;
    }

    /// <summary>
    /// Drops every event, so analytics add no work to the service's timings.
    /// </summary>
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
