/*
 * Checks the process-wide MessagePack setup. Configure registers a game formatter, runs the
 * configurator and returns the options, which the tests then use to write and read values alone
 * and inside nullables, arrays, lists and dictionaries. A log sink has to be attached before
 * Configure, because missing formatters are reported as log errors and not thrown.
 */
using System.Numerics;
using Korvane.Numerics;
using Korvane.Platform.Logging;
using Korvane.UserData;
using MessagePack;
using MessagePack.Formatters;
using Xunit;

namespace Korvane.Foundation.Tests.UserData;

/// <summary>A stand-in for the game's reward value, registered through the game's extension point.</summary>
public readonly record struct TestReward(string Key, long Amount);

/// <summary>
/// The attribute keeps this formatter out of MessagePack's generated resolver, so the round trip of
/// TestReward depends on the explicit registration.
/// </summary>
[ExcludeFormatterFromSourceGeneratedResolver]
public sealed class TestRewardFormatter : IMessagePackFormatter<TestReward>
{
    public static readonly TestRewardFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, TestReward value, MessagePackSerializerOptions options)
    {
        writer.WriteArrayHeader(2);
        writer.Write(value.Key);
        writer.Write(value.Amount);
    }

    public TestReward Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        reader.ReadArrayHeader();
        // Arguments are evaluated from left to right, so the key is read before the amount, in the
        // order Serialize wrote them.
        return new TestReward(reader.ReadString()!, reader.ReadInt64());
    }
}

public sealed class Unformattable
{
    private Unformattable()
    {
    }
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters because the
/// options and the log are shared by the process.
/// </summary>
[Collection(SaveLogCollection.Name)]
public class MessagePackConfiguratorTests
{
    private static MessagePackSerializerOptions Configure(CaptureLogSink log)
    {
        // Registration comes before the configure call, so the formatter is known when the options
        // are set up.
        MessagePackConfigurator.RegisterGameFormatter(TestRewardFormatter.Instance);
        MessagePackConfigurator.ConfigureMessagePack();
        Assert.DoesNotContain(log.Errors, m => m.StartsWith("[MessagePack]", StringComparison.Ordinal));
        Assert.Same(MessagePackConfigurator.Options, MessagePackSerializer.DefaultOptions);
        return MessagePackConfigurator.Options;
    }

    private static void RoundTrip<T>(T value, MessagePackSerializerOptions options)
    {
        var bytes = MessagePackSerializer.Serialize(value, options);
        var back = MessagePackSerializer.Deserialize<T>(bytes, options);
        // Comparing the JSON of both byte forms catches a value that reads back as equal but is
        // written differently the second time.
        Assert.Equal(MessagePackSerializer.ConvertToJson(bytes, options), MessagePackSerializer.ConvertToJson(MessagePackSerializer.Serialize(back, options), options));
        Assert.Equal(value, back);
    }

    private static void AllShapes<T>(T a, T b, MessagePackSerializerOptions options)
        where T : struct
    {
        RoundTrip(a, options);
        // The nullable form is tried with a value and with null, since null takes its own path
        // through the writer and reader.
        RoundTrip<T?>(b, options);
        RoundTrip<T?>(null, options);
        RoundTrip(new[] { a, b }, options);
        RoundTrip(new List<T> { b, a }, options);
        RoundTrip(new Dictionary<string, T> { ["x"] = a, ["y"] = b }, options);
    }

    [Fact]
    public void Every_configured_shape_round_trips_and_verification_logs_nothing()
    {
        using var log = CaptureLogSink.Attach();
        var options = Configure(log);

        AllShapes(BigDouble.Create(1.5, 300), BigDouble.Create(-2.25, 3), options);
        AllShapes(FixedDouble.FromRaw(-123456789012), FixedDouble.FromRaw(1L << 40), options);
        AllShapes(new GameTime { time = new DateTime(2024, 2, 29, 23, 59, 0, DateTimeKind.Utc) }, new GameTime { time = new DateTime(1999, 1, 1, 0, 0, 0, DateTimeKind.Utc) }, options);
        // An amount of 5,000,000,000 does not fit in 32 bits, so a formatter that narrowed it
        // would fail here.
        AllShapes(new TestReward("coins", 5_000_000_000), new TestReward("gems", -1), options);

        RoundTrip(new Dictionary<string, bool> { ["a"] = true }, options);
        RoundTrip(new Dictionary<string, int> { ["a"] = -7 }, options);
        RoundTrip(new Dictionary<string, float> { ["a"] = 1.5f }, options);
        RoundTrip(new Dictionary<string, double> { ["a"] = 1e300 }, options);
        RoundTrip(new Dictionary<string, DateTime> { ["a"] = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc) }, options);
        RoundTrip(new Dictionary<string, Vector2> { ["a"] = new(1, 2) }, options);
        RoundTrip(new Dictionary<string, Vector3> { ["a"] = new(1, 2, 3) }, options);
        RoundTrip(new Dictionary<string, Vector4> { ["a"] = new(1, 2, 3, 4) }, options);
        RoundTrip(new Dictionary<string, string> { ["a"] = "b" }, options);

        // Pins the exact bytes as well: if writer and reader changed together, the round trips
        // would still pass while existing saves could no longer be read.
        Assert.Equal("93CA3F800000CA40000000CA40400000", Convert.ToHexString(MessagePackSerializer.Serialize(new Vector3(1, 2, 3), options)));
    }

    [Fact]
    public void A_value_bit_without_formatter_throws_and_missing_formatters_are_logged()
    {
        var e = Assert.Throws<ArgumentNullException>(() => MessagePackConfigurator.RegisterFormatters<BigDouble>(new List<IMessagePackFormatter>(), null, MessagePackConfigurator.Opt.Value));
        Assert.Equal("formatter", e.ParamName);
        Assert.Contains(typeof(BigDouble).FullName!, e.Message, StringComparison.Ordinal);

        var list = new List<IMessagePackFormatter>();
        // All has the value 31, which is five set bits, and it adds five formatters to the list,
        // the given one first.
        MessagePackConfigurator.RegisterFormatters(list, BigDoubleFormatter.Instance, MessagePackConfigurator.Opt.All);
        Assert.Equal(5, list.Count);
        Assert.Same(BigDoubleFormatter.Instance, list[0]);
        Assert.Equal(31, (int)MessagePackConfigurator.Opt.All);

        using var log = CaptureLogSink.Attach();
        // The built-in resolver can handle int, so just the second type is reported.
        MessagePackConfigurator.Verify(MessagePack.Resolvers.BuiltinResolver.Instance, new[] { typeof(int), typeof(Unformattable) });
        Assert.Equal(new[] { $"[MessagePack] No formatter registered for '{typeof(Unformattable)}'" }, log.Errors.Where(m => m.StartsWith("[MessagePack]", StringComparison.Ordinal)));
    }
}
