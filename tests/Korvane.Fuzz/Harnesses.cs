/*
 * Builds one FuzzHarness for each reader under test: saves, definitions, game definitions,
 * formulas, the asset catalogue, modules and preferences. A harness holds seeds to mutate, tokens
 * to mix in, the error types the reader may raise and a Run that feeds it one input. Where a
 * reader can break a promise without throwing, Run checks the result and throws
 * FuzzPromiseException, which no harness lists as documented. The harnesses are made once and
 * shared through All and Get, and some keep state between runs, so one harness must not run on two
 * threads at once.
 */
using System.Buffers;
using System.Text;
using Korvane.DirtyDataEditor;
using Korvane.ExpressionParser;
using Korvane.Install;
using Korvane.Numerics;
using Korvane.Platform.Assets;
using Korvane.Platform.Preferences;
using Korvane.Platform.Storage;
using Korvane.UserData;
using MessagePack;

namespace Korvane.Fuzz;

/// <summary>The readers of files that come from outside the program, each as a fuzz target.</summary>
public static class Harnesses
{
    /// <summary>
    /// Must stay above All: static initialisers run in the order they are written, and SaveLoader()
    /// already serialises with this environment while All is being built. The salt source gives a
    /// constant, so the salt does not vary between runs. Inside this class the plain name
    /// Environment means this field, not System.Environment.
    /// </summary>
    public static readonly SaveEnvironment Environment = new() { HashSalt = "fuzzfuzzfuzzfuzzfuzzfuzz", SaltSource = () => 77 };

    /// <summary>
    /// Every harness is built when the class is first used, seeds included, so an error in building
    /// one, such as a missing content folder, makes every use of the class fail.
    /// </summary>
    public static IReadOnlyList<FuzzHarness> All { get; } = [SaveLoader(), Definitions(), GameDefinitions(), Formulas(), Catalogue(), ModuleReader(), Preferences()];

    /// <summary>
    /// Single throws for an unknown name and for one used twice, so harness names must be unique.
    /// </summary>
    public static FuzzHarness Get(string name) => All.Single(h => h.Name == name);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Bytes that are not valid UTF-8 become U+FFFD instead of raising an error, so any input
    /// yields a text. A leading byte order mark is kept as a character.
    /// </summary>
    private static string Text(byte[] input) => Encoding.UTF8.GetString(input);

    private static byte[][] Tokens(params string[] tokens) => tokens.Select(Utf8).ToArray();

    // ---- Saves ----------------------------------------------------------------------------

    /// <summary>The bytes of a save of a tree with <paramref name="counter"/> and a little of everything.</summary>
    public static byte[] SaveBytes(long counter)
    {
        var root = UdRoot.Create(a => new FuzzSaveData(a));
        root.SaveEnvironment = Environment;
        using (root.BeginTransactionScope("fuzz"))
        {
            var data = root.Value;
            data.Counter.Value = counter;
            data.Name.Value = "name " + counter;
            // The remainder keeps the exponent below 500 however large the counter is: 123456789
            // gives 289.
            data.Gold.Value = BigDouble.Create(2.5, counter % 500);
            data.Levels.AddRange([1, 2, (int)counter]);
            data.Tags["a"] = "x";
            data.Tags["b"] = "y";
            data.Items.GetOrCreate("gem", out _).Amount.Value = 3;
        }

        var buffer = new ArrayBufferWriter<byte>();
        UdRoot.Serialize(root, buffer);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// The save reader, alone and behind a full start: the reader raises only its documented
    /// errors, and a start over a main file that does not load never destroys that file, keeps
    /// the good backup's tree loadable and never lets an error out.
    /// </summary>
    public static FuzzHarness SaveLoader()
    {
        var good = SaveBytes(5);
        // Its counter is 4 and that of the good save is 5, so the two trees differ.
        var backup = SaveBytes(4);
        // Counts the runs so that starts without and with a backup take turns: the first input
        // makes it 1 and gets no backup, the second makes it 2 and gets one. Which kind an input
        // meets therefore depends on how many ran before it, which matters when a failure is
        // replayed alone.
        var parity = 0;
        return new FuzzHarness
        {
            Name = "save-loader",
            Seeds = [good, SaveBytes(123456789), [0xc0], [], [0x80], [0x81, 0xa4, .. "data"u8, 0xc0]],
            Tokens = [[0xc0], [0x80], [0x90], [0xdc, 0xff, 0xff], [0xdf, 0x7f, 0xff, 0xff, 0xff], [0xd9, 0xff], [0xd3, 0x80, 0, 0, 0, 0, 0, 0, 0], [0xd6, 0xff, 0, 0, 0, 0], [0xc7, 0x0c, 0xff], [0xa4, .. "hash"u8], [0xa4, .. "salt"u8], [0xa4, .. "data"u8], [0xa7, .. "counter"u8], [0xa5, .. "items"u8], [0xa4, .. "gold"u8]],
            Documented = [typeof(MessagePackSerializationException)],
            Run = input =>
            {
                try
                {
                    // The tree is dropped, as this call is made only for the errors it may raise.
                    UdRoot.FromMemory(a => new FuzzSaveData(a), input, UdRoot.Options, Environment);
                }
                finally
                {
                    // In a finally block because the start matters most for inputs the reader has
                    // just rejected. An error thrown by CheckStart replaces the reader's own.
                    parity++;
                    CheckStart(input, (parity & 1) == 0 ? backup : null);
                }
            },
        };
    }

    /// <summary>
    /// Starts a service over a folder with the input as its main file, changes and saves the tree,
    /// then starts a second service over the same storage and compares the two. A null backup means
    /// that the folder has no backup file. Errors of the service are not caught here, so they count
    /// against the harness like a broken promise.
    /// </summary>
    private static void CheckStart(byte[] main, byte[]? backup)
    {
        var storage = new InMemoryStorage();
        storage.SetFile(UserDataStatics.UserDataFilePath, main);
        if (backup != null)
        {
            storage.SetFile(UserDataStatics.UserDataBackupFilePath, backup);
        }

        var service = new UserDataService<FuzzSaveData>(new NullAnalytics(), a => new FuzzSaveData(a), storage, _ => Task.CompletedTask, Environment);
        // GetResult rethrows the original exception rather than an AggregateException, so an
        // escaped error is judged by its own type.
        service.LoadOrCreateUserData().GetAwaiter().GetResult();
        using (service.UserData.BeginTransactionScope("fuzz"))
        {
            // Makes the tree to be saved differ from the one loaded, so the last check can tell a
            // real save from an old file: after loading the backup with 4, the next start must
            // find 5.
            service.UserData.Value.Counter.Value++;
        }

        service.SaveUserData();
        // Checked after the save, when the main path may already hold the new tree. The old bytes
        // may lie under any name, so every file in the storage is compared.
        if (service.LoadedFrom != "Main" && !storage.Files.Any(f => storage.GetFile(f)!.AsSpan().SequenceEqual(main)))
        {
            throw new FuzzPromiseException("a main file that did not load is gone from the folder");
        }

        // With a backup present, only "Main" and "Backup" are acceptable sources; null is reported
        // as a fresh tree.
        if (backup != null && service.LoadedFrom != "Main" && service.LoadedFrom != "Backup")
        {
            throw new FuzzPromiseException("a good backup did not load: " + (service.LoadedFrom ?? "fresh tree"));
        }

        // Built over the same storage object, so it sees just what the first service left there.
        var next = new UserDataService<FuzzSaveData>(new NullAnalytics(), a => new FuzzSaveData(a), storage, _ => Task.CompletedTask, Environment);
        next.LoadOrCreateUserData().GetAwaiter().GetResult();
        if (next.UserData.Value.Counter.Value != service.UserData.Value.Counter.Value)
        {
            throw new FuzzPromiseException("the next start did not load the tree just saved");
        }
    }

    // ---- Definitions ----------------------------------------------------------------------

    public static FuzzHarness Definitions() => new()
    {
        Name = "definitions",
        Seeds =
        [
            Utf8("{key: \"a\", i: 1, l: -2, f: 1.5e3, b: true, e: \"Green\", n: 4, list: [1, 2, 3], nested: [[\"x\"], []], dict: {a: 1.5, b: -2}, big: \"1.5E+300\", fix: 2.25, time: \"2024-01-02 03:04\", fi: \"1+level*2\", fb: \"10*1.15^level\", child: {key: \"c\", children: [{key: \"d\"}]}, drop: {type: \"coin\", coins: 5}}"),
            Utf8("[{key: \"a\"}, {key: \"b\", i: 2,},]"),
            Utf8("---\nkey: \"a\"\ni: 3\nlist: [1, 2]\n---\nkey: \"b\"\n# note\nchild: {key: \"x\"}\n"),
            Utf8("{key: \"q\\\"uote\\u00e9\\n\", f: -0.0, l: 9223372036854775807}"),
        ],
        Tokens = Tokens("{", "}", "[", "]", ":", ",", "\"", "\\u", "\\ud800", "---\n", "key", "child: {", "children: [", "drop: {type: \"coin\", ", "dict: {", "nested: [[", "true", "false", "1e309", "-", "E+", "#", "\n"),
        // The reader wraps every fault of a value in its own error, so that the loader can name the
        // file and record; any other error escaping it is a fault of the reader.
        Documented = [typeof(DirtyDataParseException)],
        Run = input =>
        {
            var text = Text(input);
            // A text whose first character after white space is a brace is read as one record.
            // Everything else goes to the list parser: bracketed lists, records parted by "---"
            // lines, and empty text.
            if (text.Length > 0 && text.TrimStart().StartsWith('{'))
            {
                DirtyDataParser.Parse<FuzzDef>(text);
            }
            else
            {
                DirtyDataParser.ParseList<FuzzDef>(text);
            }
        },
    };

    /// <summary>
    /// The game's loader and its load-time checks over one collection's file: the input's first line
    /// names the collection, the rest is the file. Whatever the text, the only error is the
    /// definitions' own, which names the file, the record and the field.
    /// </summary>
    public static FuzzHarness GameDefinitions()
    {
        // The seeds are the content files found beside the test binaries; GetFiles throws if the
        // folder is not there.
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "Configs", "base");
        // GetFiles promises no order, so the files are sorted to keep the seed list, and with it a
        // run from a given random seed, the same on each machine.
        var seeds = Directory.GetFiles(folder, "*.txt").Order(StringComparer.Ordinal)
            .Select(f => Utf8(Path.GetFileNameWithoutExtension(f) + "\n" + File.ReadAllText(f)))
            .ToList();
        return new FuzzHarness
        {
            Name = "game-definitions",
            Seeds = seeds,
            Tokens = Tokens("---\n", "key: ", "\"", "[", "]", "{", "}", ",", ":", "-1", "0", "2147483648", "type: \"currency\", ", "currency: \"coins\"", "\"level^\"", "\n", "#"),
            Documented = [typeof(Game.Domain.Defs.DefinitionLoadException)],
            Run = input =>
            {
                var text = Text(input);
                var newline = text.IndexOf('\n', StringComparison.Ordinal);
                // For "coins\nkey: 1" the name is "coins" and the file is "key: 1". Without a line
                // break the whole input is the name and the file is empty.
                var name = newline < 0 ? text : text[..newline];
                var cache = new SingleTextCache("Configs/base/" + name, newline < 0 ? string.Empty : text[(newline + 1)..]);
                // The definitions are built from the cache first and then checked, so errors from
                // both steps are judged against the one documented type.
                Game.Domain.Defs.DefinitionChecks.Run(Game.Domain.GameDef.FromCache(cache));
            },
        };
    }

    /// <summary>
    /// A cache that lists a single path but returns its one asset for whatever path is asked, so a
    /// lookup never fails for want of a file.
    /// </summary>
    private sealed class SingleTextCache(string path, string text) : IEnumerableCache<TextAsset>
    {
        private readonly TextAsset asset = new(path, text);

        public TextAsset Get(string p) => asset;

        public IEnumerable<string> EnumeratePaths() => [path];
    }

    // ---- Formulas -------------------------------------------------------------------------

    public static FuzzHarness Formulas()
    {
        // The three scopes each define only "level", worth 3 in their own number type, so the same
        // texts can be evaluated in all of them.
        var intScope = new VariableScope<int>();
        intScope.RegisterVariable("level", () => 3);
        var bigScope = new VariableScope<BigDouble>();
        bigScope.RegisterVariable("level", () => BigDouble.Create(3, 0));
        var floatScope = new VariableScope<float>();
        floatScope.RegisterVariable("level", () => 3f);
        var kind = 0;
        return new FuzzHarness
        {
            Name = "formulas",
            Seeds = Tokens("1+level*2", "100*1.15^level", "max(1, min(level, 3)) % 2", "-(-(1))/3", "floor(2.5)+ceil(1.2)+round(1.5)", "level >= 2 && level != 4 || !(level < 1)", "log(100, 10) + log10(1000)", "1e3", "(((((1)))))"),
            Tokens = Tokens("(", ")", "+", "-", "*", "/", "%", "^", "level", "max(", "min(", "floor(", ",", "1e", ".", "&&", "||", "!", "==", "<=", ">="),
            Documented = [typeof(ExpressionException), typeof(FormatException)],
            Run = input =>
            {
                // Parsed without the compilers' process-wide cache, which would keep every text.
                var text = Text(input);
                // The number type changes with each input: the first is parsed as int, the second
                // as BigDouble, the third as float, then int again. An input is thus tried with
                // one type per run, depending on its turn.
                switch (kind++ % 3)
                {
                    case 0:
                        // Bind gives back a delegate and the last pair of brackets calls it, so
                        // errors in evaluation are tested along with errors in parsing.
                        FormulaTextParser<int, IntNumberOperations>.Parse(text).Bind(intScope)();
                        break;
                    case 1:
                        FormulaTextParser<BigDouble, BigDoubleNumberOperations>.Parse(text).Bind(bigScope)();
                        break;
                    default:
                        FormulaTextParser<float, FloatNumberOperations>.Parse(text).Bind(floatScope)();
                        break;
                }
            },
        };
    }

    // ---- Content ---------------------------------------------------------------------------

    public static FuzzHarness Catalogue()
    {
        // Only a path handed to the parser as the content root; the harness does not create the
        // folder.
        var root = Path.Combine(Path.GetTempPath(), "korvane-fuzz-content");
        return new FuzzHarness
        {
            Name = "catalogue",
            Seeds =
            [
                Utf8("{\n  // a comment\n  \"assets\": [\n    { \"address\": \"Configs/main/minerals\", \"file\": \"Configs/main/minerals.txt\", \"kind\": \"text\", \"labels\": [\"Configs\"] },\n    { \"address\": \"scenes/Services\", \"kind\": \"scene\" },\n  ]\n}"),
                [0xEF, 0xBB, 0xBF, .. Utf8("{\"assets\": [{\"address\": \"a\"}]}")],
            ],
            Tokens = Tokens("{", "}", "[", "]", "\"", "\\ud800", "\\u0000", "address", "file", "kind", "labels", "\"..\"", "/", "\\\\", ":", "//", "/*"),
            Documented = [typeof(AssetCatalogueException)],
            Run = input => FolderAssetCatalogue.Parse(root, input),
        };
    }

    public static FuzzHarness ModuleReader()
    {
        // The seeds name FuzzModule by its full name, so the reader is given the assembly that
        // holds it.
        var reader = new ModuleAssetReader([typeof(FuzzModule).Assembly]);
        var kinds = AssetKindRegistry.CreateDefault();
        reader.RegisterKind(kinds);
        // The load function is fetched from the registry under the reader's kind, so RegisterKind
        // has to come first.
        kinds.TryGet(ModuleAssetReader.Kind, out _, out var load);
        return new FuzzHarness
        {
            Name = "module-reader",
            Seeds =
            [
                Utf8("{\n  // settings\n  \"module\": \"Korvane.Fuzz.FuzzModule\",\n  \"anyPlatform\": false,\n  \"platforms\": [\"EDITOR\", \"ANDROID_DEV\"],\n  \"priority\": 0,\n  \"fields\": { \"title\": \"t\", \"retries\": 3, \"keys\": [\"a\"], \"color\": \"Green\", \"limits\": {\"x\": 1} },\n}"),
                [0xEF, 0xBB, 0xBF, .. Utf8("{\"module\": \"Korvane.Fuzz.FuzzModule\"}")],
            ],
            Tokens = Tokens("{", "}", "[", "]", "\"", "\\ud800", "module", "fields", "platforms", "anyPlatform", "priority", "Korvane.Fuzz.FuzzModule", "title", "limits", "color", "null", "1e400"),
            Documented = [typeof(InvalidDataException)],
            Run = input => load(new AssetFile("Modules/Fuzz", "Modules/Fuzz.json", () => input)),
        };
    }

    // ---- Preferences -----------------------------------------------------------------------

    /// <summary>
    /// Opening any preferences file never fails; a broken one is kept byte for byte; a readable
    /// one keeps every key through a write.
    /// </summary>
    public static FuzzHarness Preferences()
    {
        // Describes the last run that finished, and Outcome reads it afterwards. A run that throws
        // leaves the previous text in place.
        var outcome = string.Empty;
        return new FuzzHarness
        {
            Name = "preferences",
            Seeds = [Utf8("{\n  \"Korvane_ShowUserDataSelectorOnce\": 1,\n  \"name\": \"q\\\"uote\\u00e9\"\n}"), [0xEF, 0xBB, 0xBF, .. Utf8("{\"a\": -2147483648}")], Utf8("{}")],
            Tokens = Tokens("{", "}", "\"", "\\ud800", "\\u", ":", ",", "2147483648", "1.5", "[", "null"),
            Documented = [],
            Outcome = () => outcome,
            Run = input =>
            {
                // A new storage for each input, so that no broken copy from an earlier run can be
                // mistaken for this one's.
                var storage = new InMemoryStorage();
                storage.SetFile(FilePreferences.DefaultFileName, input);
                var prefs = new FilePreferences(storage);
                // The write replaces the file that was opened, which is when an unreadable one
                // could be lost, so the copy is looked for only after it.
                prefs.SetInt("fuzz written", 1);
                var broken = storage.GetFile(FilePreferences.DefaultFileName + ".broken");
                // No copy at all is acceptable here, since it means that the input was read as it
                // stood.
                if (broken != null && !broken.AsSpan().SequenceEqual(input))
                {
                    throw new FuzzPromiseException("the broken file was not kept byte for byte");
                }

                var reloaded = new FilePreferences(storage);
                // Opening the new file must find the number just written and must not set a second
                // file aside, which ".broken.1" would show.
                if (reloaded.GetInt("fuzz written") != 1 || storage.Exists(FilePreferences.DefaultFileName + ".broken.1"))
                {
                    throw new FuzzPromiseException("the file written after opening does not read back");
                }

                // Broken, or read with how many keys of which kinds: enough for the corpus to grow.
                var written = Text(storage.GetFile(FilePreferences.DefaultFileName)!);
                // Colons serve as a rough count of keys, capped at 6 so that the number of
                // different outcomes stays small. The key written above counts too, so {} gives
                // "read 1". A colon followed by a quote shows a text value and adds " texts".
                outcome = broken != null ? "broken" : "read " + Math.Min(written.Count(c => c == ':'), 6) + (written.Contains("\": \"", StringComparison.Ordinal) ? " texts" : string.Empty);
            },
        };
    }
}
