using System.Text;
using Korvane.Platform.Logging;
using Xunit;

namespace Korvane.Fuzz;

/// <summary>
/// The inputs with which the harnesses found faults, cut down by hand, each kept as a case so
/// that the fault stays mended. Every one used to let an undocumented error out.
/// </summary>
[Collection(FuzzCollection.Name)]
public sealed class FindingsTests
{
    private static byte[] Envelope(params byte[][] data) =>
        [0x81, 0xa4, .. "data"u8, .. Concat(data)];

    private static byte[] Concat(byte[][] parts) => parts.SelectMany(p => p).ToArray();

    private static byte[] Str(string text) => [(byte)(0xa0 | text.Length), .. Encoding.UTF8.GetBytes(text)];

    public static TheoryData<string, string, byte[]> Findings => new()
    {
        // A cut-off file: the reader ran out of bytes (EndOfStreamException).
        { "save-loader", "empty file", [] },
        // A nil key in a saved dictionary (ArgumentNullException from the dictionary).
        { "save-loader", "nil dictionary key", Envelope([0x81], Str("tags"), [0x81, 0xc0], Str("x")) },
        // A key given twice in a saved dictionary (ArgumentException).
        { "save-loader", "dictionary key twice", Envelope([0x81], Str("tags"), [0x82], Str("a"), Str("x"), Str("a"), Str("y")) },
        // A nil fixed-point number (InvalidOperationException "typecode is null").
        { "save-loader", "nil fixed-point number", Envelope([0x81], Str("fixed"), [0xc0]) },
        // A big number whose text does not parse (FormatException).
        { "save-loader", "big number text", Envelope([0x81], Str("gold"), Str("2.x")) },
        // A time stamp beyond the calendar (ArgumentOutOfRangeException).
        { "save-loader", "time out of range", Envelope([0x81], Str("time"), [0xc7, 0x0c, 0xff, 0, 0, 0, 0, 0x7f, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff]) },
        // A salt beyond the 32-bit range (OverflowException).
        { "save-loader", "salt out of range", [0x81, 0xa4, .. "salt"u8, 0xcf, 0, 0, 0, 1, 0, 0, 0, 0] },
        // A top-level key holding a lone surrogate escape, met while looking up "assets" (keys are searched from the last).
        { "catalogue", "bad escape in a top-level key", "{\"assets\": [], \"as\\ud800sets\": 1}"u8.ToArray() },
        // The same in a key of an entry, met while looking up "address".
        { "catalogue", "bad escape in an entry key", "{\"assets\": [{\"\\udc00\": 1, \"address\": \"a\"}]}"u8.ToArray() },
        // A text cut between the elements of a list, and one cut inside a word (IndexOutOfRangeException).
        { "definitions", "text cut after a comma", "{key: \"a\", list: [1,"u8.ToArray() },
        { "definitions", "word cut at the end", "{b: tru"u8.ToArray() },
        { "definitions", "white space only after a record list", "[{key: \"a\"}"u8.ToArray() },
        // A record line cut inside its separator (IndexOutOfRangeException).
        { "definitions", "separator cut short", "-"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Findings))]
    public void A_found_input_now_fails_only_in_a_documented_way(string harness, string what, byte[] input)
    {
        var target = Harnesses.Get(harness);
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Exception;
        try
        {
            var error = Record.Exception(() => target.Run(input));
            Assert.True(error is null || target.IsDocumented(error), $"{what}: {error}");
        }
        finally
        {
            Log.MinimumLevel = level;
        }
    }
}
