using Korvane.Platform.Logging;
using Korvane.Platform.Storage;
using Korvane.UserData;
using Xunit;
using Xunit.Abstractions;

namespace Korvane.Foundation.Tests.UserData;

/// <summary>
/// Walks every file operation of a start (load, the save after it, the backup) and of a later
/// save, from several states of the save folder, failing each operation once and failing it for
/// good, then starts again with a healthy disk. Whatever failed, the newest or the previous tree
/// loads, no unreadable file's bytes are gone, no good tree is lost, and a held backup is kept.
/// </summary>
[Collection(SaveLogCollection.Name)]
public sealed class SaveFaultInjectionTests
{
    private const string Dat = UserDataStatics.UserDataFilePath;
    private const string Tmp = UserDataStatics.UserDataTempFilePath;
    private const string Bak = UserDataStatics.UserDataBackupFilePath;
    private const long Committed = 3;

    private readonly ITestOutputHelper output;

    public SaveFaultInjectionTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// A state of the folder before the start; the files whose bytes must outlive it (unreadable
    /// ones, which nothing may destroy); given the tree the session resumed, the trees that must
    /// stay loadable as they are (a backup held while an unchecked tree is played).
    /// </summary>
    private sealed record State(string Name, Action<InMemoryStorage> Prepare, string[] KeepBytes, Func<long?, long[]>? KeepTrees = null);

    private static byte[] Tampered()
    {
        var bytes = SaveStart.SaveBytes(0x20);
        bytes[Array.IndexOf(bytes, (byte)0x20)] = 0x21;
        return bytes;
    }

    private static readonly State[] States =
    [
        new("good", s =>
        {
            var first = SaveStart.Load(s);
            first.CommitAndSave(1);
            SaveStart.Load(s).CommitAndSave(2);
        }, []),
        new("garbage main", s =>
        {
            s.SetFile(Dat, [0x85, 0xa7, 0x01, 0x02]);
            s.SetFile(Bak, SaveStart.SaveBytes(1));
        }, [Dat]),
        new("truncated main", s =>
        {
            s.SetFile(Dat, SaveStart.SaveBytes(2)[..50]);
            s.SetFile(Bak, SaveStart.SaveBytes(1));
        }, [Dat]),
        new("nil-prefixed main", s =>
        {
            s.SetFile(Dat, [0xc0, .. SaveStart.SaveBytes(2)]);
            s.SetFile(Bak, SaveStart.SaveBytes(1));
        }, [Dat]),
        new("hash-broken main", s =>
        {
            s.SetFile(Dat, Tampered());
            s.SetFile(Bak, SaveStart.SaveBytes(1));
        }, [], resumed => resumed == 0x21 ? [1] : []),
        new("temporary file only newer", s =>
        {
            s.SetFile(Dat, [0x85]);
            s.SetFile(Tmp, SaveStart.SaveBytes(2));
            s.SetFile(Bak, SaveStart.SaveBytes(1));
        }, [Dat]),
        new("backup only", s => s.SetFile(Bak, SaveStart.SaveBytes(1)), []),
        new("held backup with a broken main", s =>
        {
            s.SetFile(Dat, [0x92, 0x01]);
            s.SetFile(Bak, SaveStart.SaveBytes(1));
            s.SetFile(UserDataStatics.BackupHoldFilePath, [0x2e]);
        }, [Dat]),
        new("first start", _ => { }, []),
    ];

    /// <summary>The faulted session: a start, a committed change and its save.</summary>
    private static long Session(InMemoryStorage storage)
    {
        var start = SaveStart.Load(storage);
        var resumed = start.Data.Counter.Value;
        start.CommitAndSave(Committed);
        return resumed;
    }

    [Fact]
    public void Any_failure_of_any_file_operation_loses_no_save()
    {
        var scenarios = 0;
        var problems = new List<string>();
        var kinds = new HashSet<StorageOperation>();
        using var log = CaptureLogSink.Attach();
        foreach (var state in States)
        {
            var calls = CleanCalls(state);
            kinds.UnionWith(calls.Select(c => c.Operation));
            for (var index = 0; index < calls.Count; index++)
            {
                foreach (var persistent in new[] { false, true })
                {
                    scenarios++;
                    var problem = Walk(state, calls, index, persistent);
                    if (problem != null)
                    {
                        problems.Add($"{state.Name}, {(persistent ? "lasting" : "one")} failure of {calls[index]}: {problem}");
                    }
                }
            }
        }

        output.WriteLine($"{scenarios} scenarios walked over {States.Length} folder states, {problems.Count} failures");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
        Assert.Superset(new HashSet<StorageOperation> { StorageOperation.DirectoryExists, StorageOperation.Exists, StorageOperation.ReadAllBytes, StorageOperation.WriteAllBytes, StorageOperation.Move, StorageOperation.Copy, StorageOperation.Delete, StorageOperation.CreateDirectory }, kinds);
    }

    private static List<StorageCall> CleanCalls(State state)
    {
        var storage = new InMemoryStorage();
        state.Prepare(storage);
        storage.ClearCalls();
        Session(storage);
        return storage.Calls.ToList();
    }

    private static string? Walk(State state, List<StorageCall> calls, int index, bool persistent)
    {
        var storage = new InMemoryStorage();
        state.Prepare(storage);
        var before = Snapshot(storage);
        storage.ClearCalls();

        var target = calls[index];
        storage.FailCallAt(index, lasting: persistent);

        long? resumed = null;
        try
        {
            resumed = Session(storage);
        }
        catch (IOException) when (persistent && target.Operation is StorageOperation.DirectoryExists or StorageOperation.CreateDirectory)
        {
            // A save folder that can never be made stops the start, as it should.
        }
        catch (Exception e)
        {
            return "the session let " + e.GetType().Name + " out: " + e.Message;
        }

        storage.FailWhen = null;
        var next = SaveStart.Load(storage);
        if (next.Service.LoadedFrom is null && before.Values.Any(f => f.Counter >= 0))
        {
            return "the next start found no tree";
        }

        // The committed tree, the one the session resumed, or one that was on disk before it.
        var loaded = next.Data.Counter.Value;
        if (loaded != Committed && loaded != resumed && !before.Values.Any(f => f.Counter == loaded) && next.Service.LoadedFrom != null)
        {
            return $"the next start loaded {loaded}, neither the committed {Committed} nor the resumed {resumed}";
        }

        next.CommitAndSave(Committed + 1);
        SaveStart.Load(storage);
        var after = Snapshot(storage);
        foreach (var path in state.KeepBytes)
        {
            if (!after.Values.Any(f => f.Bytes.AsSpan().SequenceEqual(before[path].Bytes)))
            {
                return "the bytes of " + path + " are gone";
            }
        }

        foreach (var tree in state.KeepTrees?.Invoke(resumed) ?? [])
        {
            if (!after.Values.Any(f => f.Good && f.Counter == tree))
            {
                return $"the held tree {tree} is gone";
            }
        }

        foreach (var (path, file) in before.Where(f => f.Value.Good))
        {
            if (!after.Values.Any(f => f.Good && f.Counter >= file.Counter))
            {
                return $"the good tree {file.Counter} of {path} is gone";
            }
        }

        return null;
    }

    private sealed record FileState(byte[] Bytes, bool Good, long Counter);

    private static Dictionary<string, FileState> Snapshot(InMemoryStorage storage)
    {
        var files = new Dictionary<string, FileState>(StringComparer.Ordinal);
        foreach (var path in storage.Files)
        {
            var bytes = storage.GetFile(path)!;
            var good = false;
            long counter = -1;
            try
            {
                var root = UdRoot.FromMemory(a => new SaveGameData(a), bytes, UdRoot.Options, SaveStart.Environment);
                good = root.LoadIntegrity == SaveIntegrity.Verified;
                counter = root.Value.Counter.Value;
            }
            catch (MessagePack.MessagePackSerializationException)
            {
            }

            files[path] = new FileState(bytes, good, counter);
        }

        return files;
    }
}
