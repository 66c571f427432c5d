/*
 * Tests the preference store in its memory and file forms, with the weight on what happens to the
 * file when the disk fails or the content is broken. InMemoryStorage plays the disk: it records
 * calls, can refuse chosen operations and keeps its files between FilePreferences instances, so a
 * second instance on the same storage acts as a restart. The first class checks chosen cases by
 * hand. The second lists the storage calls of a short session and then fails them one by one.
 */
using System.Text;
using Korvane.Platform.Logging;
using Korvane.Platform.Preferences;
using Korvane.Platform.Storage;
using Platform.Tests.Reactive;
using Xunit;

namespace Platform.Tests.Preferences;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, so the errors captured in one test are not
/// mixed with those of another in the collection.
/// </summary>
[Collection(GlobalLogCollection.Name)]
public sealed class PreferencesTests
{
    public static TheoryData<string> Kinds => new() { "memory", "file" };

    /// <summary>
    /// The memory form ignores the storage argument.
    /// </summary>
    private static IPreferences Create(string kind, InMemoryStorage storage) =>
        kind == "memory" ? new InMemoryPreferences() : new FilePreferences(storage);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_read_back_by_kind_and_the_other_kind_reads_as_the_default(string kind)
    {
        var prefs = Create(kind, new InMemoryStorage());

        Assert.False(prefs.HasKey("a"));
        Assert.Equal(1, prefs.GetInt("a", 1));
        Assert.Equal("x", prefs.GetString("a", "x"));
        Assert.Equal(string.Empty, prefs.GetString("a"));

        prefs.SetInt("a", 0);
        prefs.SetString("b", "text");
        Assert.True(prefs.HasKey("a"));
        // A stored 0 must not be taken for a missing key, so the default of 1 is not returned.
        Assert.Equal(0, prefs.GetInt("a", 1));
        // An int is not converted to text; reading it as the other kind acts as if the key were
        // absent.
        Assert.Equal("dflt", prefs.GetString("a", "dflt"));
        Assert.Equal("text", prefs.GetString("b"));
        Assert.Equal(7, prefs.GetInt("b", 7));

        // A key changes kind when written as the other kind.
        prefs.SetString("a", "now text");
        Assert.Equal(5, prefs.GetInt("a", 5));
        Assert.Equal("now text", prefs.GetString("a"));
    }

    [Fact]
    public void The_file_form_survives_a_restart_and_every_write_replaces_the_file_through_a_flushed_temporary_file()
    {
        var storage = new InMemoryStorage();
        var first = new FilePreferences(storage);
        // Opening the preferences already touches the storage, so those calls are cleared to make
        // the first write start at index 0.
        storage.ClearCalls();
        first.SetInt("Korvane_ShowUserDataSelectorOnce", 0);
        // A quote, a line break and a non-ASCII letter check that escaping and encoding survive
        // the round trip.
        first.SetString("name", "q\"uote\n\u00e9");
        first.SetInt("min", int.MinValue);

        // The first two calls belong to the first SetInt. The full content goes to a temporary
        // file which then replaces the real one, so a failed write cannot leave the real file half
        // written.
        Assert.Equal(
            new[] { StorageOperation.WriteAllBytes, StorageOperation.Move },
            storage.Calls.Take(2).Select(c => c.Operation));
        Assert.Equal("preferences.json.tmp", storage.Calls[0].Path);
        Assert.Equal("preferences.json", storage.Calls[1].Destination);
        Assert.DoesNotContain("preferences.json.tmp", storage.Files);

        var second = new FilePreferences(storage);
        Assert.Equal(0, second.GetInt("Korvane_ShowUserDataSelectorOnce", 1));
        Assert.Equal("q\"uote\n\u00e9", second.GetString("name"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
    }

    /// <summary>
    /// The two cases fail on either side of the temporary file: before it is complete, and after it
    /// is written but not yet moved into place.
    /// </summary>
    [Theory]
    [InlineData(StorageOperation.WriteAllBytes)]
    [InlineData(StorageOperation.Move)]
    public void A_refused_write_keeps_the_value_leaves_the_file_whole_and_is_tried_again_at_the_next_change(StorageOperation refused)
    {
        var storage = new InMemoryStorage();
        var prefs = new FilePreferences(storage);
        prefs.SetInt("kept", 1);
        var before = storage.GetFile("preferences.json");
        // The refusal lasts until FailWhen is cleared, so both changes below meet it.
        storage.FailWhen = call => call.Operation == refused;
        using var log = CaptureLogSink.Attach();

        // Two changes while the disk refuses: neither throws, one error says so, the file stays as it was.
        prefs.SetInt("pending", 2);
        prefs.SetString("also pending", "x");
        Assert.Equal(2, prefs.GetInt("pending"));
        var error = Assert.Single(log.Errors);
        Assert.Contains("Preferences file '/persistent/preferences.json' could not be written", error, StringComparison.Ordinal);
        Assert.Equal(before, storage.GetFile("preferences.json"));
        // When the move is refused the temporary file does exist for a moment, so it has to be
        // cleaned up.
        Assert.Null(storage.GetFile("preferences.json.tmp"));

        // Once the disk takes it again, the host's write at quit (or the next change) writes everything kept in memory.
        storage.FailWhen = null;
        Assert.True(prefs.HasPendingWrite);
        prefs.WritePending();
        Assert.False(prefs.HasPendingWrite);
        var reloaded = new FilePreferences(storage);
        Assert.Equal((1, 2, "x"), (reloaded.GetInt("kept"), reloaded.GetInt("pending"), reloaded.GetString("also pending")));
        // The later success adds no error, so the count is still the one from the refused writes.
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The cases go from text that is not JSON, through a wrong top level, to values of an
    /// unsupported kind. In the last two, one bad key condemns the file even though 'a' is a valid
    /// int.
    /// </summary>
    [Theory]
    [InlineData("{not json", "preferences.json")]
    [InlineData("[1, 2]", "the top level is not an object")]
    [InlineData("{\"a\": 1, \"b\": 1.5}", "key 'b' holds neither a 32-bit int nor a string")]
    [InlineData("{\"a\": 1, \"b\": true}", "key 'b'")]
    public void A_broken_file_is_reported_kept_aside_and_never_overwritten(string content, string reported)
    {
        var storage = new InMemoryStorage();
        storage.SetFile("preferences.json", Encoding.UTF8.GetBytes(content));
        using var log = CaptureLogSink.Attach();

        var prefs = new FilePreferences(storage);

        var error = Assert.Single(log.Errors);
        Assert.Contains("Preferences file 'preferences.json' is broken", error, StringComparison.Ordinal);
        Assert.Contains(reported, error, StringComparison.Ordinal);
        // Nothing is salvaged from a broken file, not even its readable keys.
        Assert.False(prefs.HasKey("a"));
        Assert.Equal(content, Encoding.UTF8.GetString(storage.GetFile("preferences.json.broken")!));

        // This creates a new preferences file under the usual name, and the copy kept aside must
        // not change with it.
        prefs.SetInt("fresh", 1);
        Assert.Equal(content, Encoding.UTF8.GetString(storage.GetFile("preferences.json.broken")!));
    }

    /// <summary>
    /// Several of these look like JSON at first sight and fail only when a key or text is decoded.
    /// Half a surrogate pair is a legal escape but not valid text, and the raw bytes are not valid
    /// UTF-8. They are built byte by byte because a C# string could not carry them through the
    /// encoder.
    /// </summary>
    public static TheoryData<string, byte[]> MalformedFiles => new()
    {
        { "lone surrogate escape in a text", Encoding.UTF8.GetBytes("{\"a\": \"\\ud800\"}") },
        { "lone surrogate escape in a key", Encoding.UTF8.GetBytes("{\"\\udc00\": 1}") },
        { "invalid UTF-8 in a text", new byte[] { (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xff, 0xfe, (byte)'"', (byte)'}' } },
        { "invalid UTF-8 in a key", new byte[] { (byte)'{', (byte)'"', 0xc3, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
        { "nested too deep", Encoding.UTF8.GetBytes("{\"a\":" + new string('[', 5000) + "}") },
        { "cut short", Encoding.UTF8.GetBytes("{\"a\": 1") },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Every_malformed_file_is_moved_aside_with_one_log_line_and_the_preferences_start_empty(string what, byte[] content)
    {
        var storage = new InMemoryStorage();
        storage.SetFile("preferences.json", content);
        using var log = CaptureLogSink.Attach();

        var prefs = new FilePreferences(storage);

        // A plain count is used instead of Assert.Single so that a failure names the case.
        Assert.True(log.Errors.Count() == 1, what);
        Assert.False(prefs.HasKey("a"), what);
        Assert.Equal(content, storage.GetFile("preferences.json.broken"));
        // The file is moved, not copied, so its old name is free for the next write.
        Assert.False(storage.Exists("preferences.json"));
    }

    [Fact]
    public void Each_broken_file_is_kept_numbered_as_the_saves_are()
    {
        var storage = new InMemoryStorage();
        for (var i = 0; i < 3; i++)
        {
            storage.SetFile("preferences.json", Encoding.UTF8.GetBytes("broken " + i));
            // Creating the instance is the whole step: its constructor reads the file and moves it
            // aside. The first keeps the plain suffix, and later ones count up from 1 without
            // replacing an earlier one.
            _ = new FilePreferences(storage);
        }

        Assert.Equal("broken 0", Encoding.UTF8.GetString(storage.GetFile("preferences.json.broken")!));
        Assert.Equal("broken 1", Encoding.UTF8.GetString(storage.GetFile("preferences.json.broken.1")!));
        Assert.Equal("broken 2", Encoding.UTF8.GetString(storage.GetFile("preferences.json.broken.2")!));
    }

    [Fact]
    public void After_a_refused_read_writes_wait_until_the_file_is_read_and_then_keep_its_keys()
    {
        var storage = new InMemoryStorage();
        var first = new FilePreferences(storage);
        first.SetInt("kept", 1);
        first.SetString("overwritten", "old");
        var before = storage.GetFile("preferences.json");

        // Reads fail here while writes would still succeed, which is the dangerous mix: writing
        // now would replace keys that were never loaded.
        storage.FailWhen = c => c.Operation == StorageOperation.ReadAllBytes;
        using var log = CaptureLogSink.Attach();
        var prefs = new FilePreferences(storage);
        prefs.SetString("overwritten", "new");
        prefs.SetInt("added", 2);
        // Both changes are held in memory, and the file is untouched.
        Assert.Equal(before, storage.GetFile("preferences.json"));

        // The disk answers again: the next write reads the file first and merges this run's changes over it.
        storage.FailWhen = null;
        // The file supplies 'kept', this run's value wins for 'overwritten', and the two new keys
        // are added.
        prefs.SetInt("later", 3);
        var reloaded = new FilePreferences(storage);
        Assert.Equal(1, reloaded.GetInt("kept"));
        Assert.Equal("new", reloaded.GetString("overwritten"));
        Assert.Equal(2, reloaded.GetInt("added"));
        Assert.Equal(3, reloaded.GetInt("later"));

        // A file that cannot even be checked is treated the same way.
        storage.FailWhen = c => c.Operation == StorageOperation.Exists;
        // With the existence check refused, the store cannot tell a missing file from an unread
        // one, so it must not write as if the file were absent. The 1 read back below shows that
        // the 9 never reached the disk.
        var unchecked_ = new FilePreferences(storage);
        unchecked_.SetInt("kept", 9);
        storage.FailWhen = null;
        Assert.Equal(1, new FilePreferences(storage).GetInt("kept"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads_like_one_without()
    {
        var storage = new InMemoryStorage();
        // The mark comes before the opening brace and has to be skipped, or a good file would be
        // reported as broken and moved aside.
        storage.SetFile("preferences.json", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"a\": 4, \"b\": \"x\"}")).ToArray());
        using var log = CaptureLogSink.Attach();

        var prefs = new FilePreferences(storage);
        Assert.Empty(log.Errors);
        Assert.Equal((4, "x"), (prefs.GetInt("a"), prefs.GetString("b")));
        Assert.False(storage.Exists("preferences.json.broken"));
    }

    [Fact]
    public void The_file_form_works_on_a_real_folder()
    {
        using var folder = new TestFolder(nameof(The_file_form_works_on_a_real_folder));
        var storage = new FileStorage(folder.Path);
        new FilePreferences(storage).SetString("k", "v");
        // This instance loads 'k' before it writes, so the complete file it writes holds both
        // keys.
        new FilePreferences(storage).SetInt("n", 3);

        var reloaded = new FilePreferences(storage);
        Assert.Equal("v", reloaded.GetString("k"));
        Assert.Equal(3, reloaded.GetInt("n"));
        // A single file in the folder shows that the temporary one was moved away on a real disk
        // too.
        Assert.Equal(new[] { "preferences.json" }, System.IO.Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }
}

/// <summary>
/// Fails each file operation of opening the preferences and writing two keys, once and for good,
/// from several states of the file, then opens them with a healthy disk: nothing escapes but a
/// write's own disk error, no key that was on disk is dropped, and a broken file's bytes stay.
/// </summary>
[Collection(GlobalLogCollection.Name)]
public sealed class PreferencesFaultInjectionTests
{
    /// <summary>
    /// Within this class the name hides System.IO.File.
    /// </summary>
    private const string File = FilePreferences.DefaultFileName;

    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public PreferencesFaultInjectionTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Readable marks the states whose key 'a' must survive. The others either hold bytes that must
    /// be preserved or, with null content, have no file at all.
    /// </summary>
    private static readonly (string Name, byte[]? Content, bool Readable)[] States =
    [
        ("good", Encoding.UTF8.GetBytes("{\"a\": 1, \"b\": \"x\"}"), true),
        ("byte-order mark", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("{\"a\": 1}")], true),
        ("broken", Encoding.UTF8.GetBytes("{\"a\": 1"), false),
        ("lone surrogate", Encoding.UTF8.GetBytes("{\"a\": \"\\ud800\"}"), false),
        ("absent", null, false),
    ];

    private static InMemoryStorage Prepared(byte[]? content)
    {
        var storage = new InMemoryStorage();
        if (content != null)
        {
            storage.SetFile(File, content);
        }

        return storage;
    }

    /// <summary>
    /// The constructor stands outside the try blocks, so an exception while opening counts as a
    /// problem. A write may let out an IOException; any other type escapes and is reported. The
    /// second write still runs after the first was refused, which exercises the retry.
    /// </summary>
    private static void Session(InMemoryStorage storage)
    {
        var prefs = new FilePreferences(storage);
        try
        {
            prefs.SetInt("c", 2);
        }
        catch (IOException)
        {
            // A write the disk refused; the next one tries again.
        }

        try
        {
            prefs.SetString("b", "y");
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Any_failure_of_any_file_operation_drops_no_key_and_keeps_every_broken_file()
    {
        var scenarios = 0;
        var problems = new List<string>();
        using var log = CaptureLogSink.Attach();
        foreach (var (name, content, readable) in States)
        {
            // A run on a healthy disk lists the calls of a session, and each index in that list
            // becomes a point of failure. A new storage call in FilePreferences is thus covered
            // without changing the test.
            var clean = Prepared(content);
            clean.ClearCalls();
            Session(clean);
            var calls = clean.Calls;
            for (var index = 0; index < calls.Count; index++)
            {
                // A single failure lets later calls recover, while a lasting one keeps the disk
                // refusing to the end of the session.
                foreach (var persistent in new[] { false, true })
                {
                    scenarios++;
                    var storage = Prepared(content);
                    var target = calls[index];
                    storage.FailCallAt(index, lasting: persistent);

                    var problem = Record.Exception(() => Session(storage)) is { } escaped ? "the session let " + escaped.GetType().Name + " out" : null;
                    // The disk is healed before the check, so the reopening below shows what
                    // really remained.
                    storage.FailWhen = null;
                    var after = new FilePreferences(storage);
                    // The session never writes 'a', so a value of 1 can come only from the
                    // starting file.
                    if (readable && after.GetInt("a") != 1)
                    {
                        problem ??= "key 'a' was dropped";
                    }

                    // The name does not matter: the bytes may still be in place or already moved
                    // aside, but some file must match them exactly. This runs after the reopening,
                    // which may itself move the file.
                    if (content != null && !readable && !storage.Files.Any(f => storage.GetFile(f)!.AsSpan().SequenceEqual(content)))
                    {
                        problem ??= "the broken file's bytes are gone";
                    }

                    if (problem != null)
                    {
                        // Problems are collected, not thrown at once, so one run shows every
                        // failing combination.
                        problems.Add($"{name}, {(persistent ? "lasting" : "one")} failure of {target}: {problem}");
                    }
                }
            }
        }

        output.WriteLine($"{scenarios} scenarios walked over {States.Length} file states, {problems.Count} failures");
        // The message is cut to 20 problems, since one mistake can fail many scenarios.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }
}
