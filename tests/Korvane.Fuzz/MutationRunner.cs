using System.Diagnostics;
using System.Text;

namespace Korvane.Fuzz;

/// <summary>
/// One fuzz target: seed inputs, tokens worth splicing in, the call to try and the errors it is
/// documented to raise. Any other error, or a broken promise that <see cref="Run"/> checks itself
/// (it throws <see cref="FuzzPromiseException"/>), is a failure.
/// </summary>
public sealed class FuzzHarness
{
    public required string Name { get; init; }

    public required IReadOnlyList<byte[]> Seeds { get; init; }

    public IReadOnlyList<byte[]> Tokens { get; init; } = Array.Empty<byte[]>();

    public required Action<byte[]> Run { get; init; }

    /// <summary>
    /// For a target that raises nothing: what the last run found, so that inputs reaching new
    /// outcomes join the corpus as failing inputs of other targets do.
    /// </summary>
    public Func<string>? Outcome { get; init; }

    /// <summary>The documented error types; an error of one of them is an accepted outcome.</summary>
    public required IReadOnlyList<Type> Documented { get; init; }

    /// <summary>Inputs longer than this are cut; the longest input worth reading is small.</summary>
    public int MaxLength { get; init; } = 16 * 1024;

    public bool IsDocumented(Exception error) => error is not FuzzPromiseException && Documented.Any(t => t.IsInstanceOfType(error));
}

/// <summary>A promise of the target (a file kept, a value read back) that an input broke.</summary>
public sealed class FuzzPromiseException : Exception
{
    public FuzzPromiseException(string message)
        : base(message)
    {
    }

    public FuzzPromiseException()
    {
    }

    public FuzzPromiseException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

public sealed record FuzzFailure(byte[] Input, Exception Error)
{
    public override string ToString() => $"{Error.GetType().Name}: {Error.Message} (input, base64: {Convert.ToBase64String(Input)})";
}

public sealed record FuzzResult(string Harness, long Executions, TimeSpan Elapsed, int CorpusSize, int Outcomes, IReadOnlyList<FuzzFailure> Failures)
{
    public override string ToString() =>
        $"{Harness}: {Executions} executions in {Elapsed.TotalSeconds:F1} s ({Executions / Math.Max(Elapsed.TotalSeconds, 0.001):F0}/s), corpus {CorpusSize}, distinct outcomes seen while it grew {Outcomes}, failures {Failures.Count}";
}

/// <summary>
/// A small in-process mutation fuzzer. Each execution takes an input from the corpus, applies one
/// to four mutations (bit flips, interesting bytes, inserted, deleted, repeated and spliced
/// ranges, tokens) and runs the target. Without coverage instrumentation the corpus grows by
/// outcome: an input whose error (type and message shape) was not seen before joins it, which
/// steers the runs into the parsers' error paths. Runs are deterministic for a given seed.
/// </summary>
public sealed class MutationRunner
{
    private const int MaxCorpus = 4096;
    private const int MaxFailuresKept = 20;

    private static readonly byte[] Interesting = [0x00, 0x01, 0x7f, 0x80, 0xff, 0xc0, 0xc2, 0xc3, 0xd9, 0xdc, 0xde, 0xdf, 0xed, 0xf0, 0x22, 0x5c, 0x7b, 0x7d, 0x5b, 0x5d, 0x3a, 0x2c, 0x0a, 0x2d, 0x20, 0x30, 0x39, 0x65];

    private readonly FuzzHarness harness;
    private readonly List<byte[]> corpus;
    private readonly HashSet<string> outcomes = new(StringComparer.Ordinal);
    private readonly List<FuzzFailure> failures = new();
    private readonly HashSet<string> failureKinds = new(StringComparer.Ordinal);
    private ulong state;

    public MutationRunner(FuzzHarness harness, ulong seed)
    {
        this.harness = harness ?? throw new ArgumentNullException(nameof(harness));
        corpus = harness.Seeds.Select(s => s.ToArray()).ToList();
        if (corpus.Count == 0)
        {
            corpus.Add(Array.Empty<byte>());
        }

        state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    /// <summary>Called every million executions with the count so far; a long run reports through it.</summary>
    public Action<long>? Progress { get; init; }

    /// <summary>Runs until <paramref name="executions"/> inputs were tried or <paramref name="time"/> has passed.</summary>
    public FuzzResult Run(long executions, TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        long done = 0;

        // The seeds themselves first: each must be accepted or fail in a documented way.
        foreach (var seed in harness.Seeds)
        {
            Execute(seed);
            done++;
        }

        while (done < executions)
        {
            if ((done & 255) == 0 && clock.Elapsed >= time)
            {
                break;
            }

            var input = Mutate(corpus[Next(corpus.Count)]);
            Execute(input);
            done++;
            if (done % 1_000_000 == 0)
            {
                Progress?.Invoke(done);
            }
        }

        return new FuzzResult(harness.Name, done, clock.Elapsed, corpus.Count, outcomes.Count, failures.ToArray());
    }

    private void Execute(byte[] input)
    {
        string outcome;
        try
        {
            harness.Run(input);
            outcome = harness.Outcome?.Invoke() ?? "ok";
        }
        catch (Exception e) when (harness.IsDocumented(e))
        {
            outcome = Shape(e);
        }
        catch (Exception e)
        {
            var kind = e.GetType().Name + ": " + Shape(e);
            if (failureKinds.Add(kind) && failures.Count < MaxFailuresKept)
            {
                failures.Add(new FuzzFailure(input, e));
            }

            return;
        }

        // Once the corpus is full, outcomes are no longer worth remembering: on a long run
        // nearly every input of the formula harness has a message of its own.
        if (corpus.Count < MaxCorpus && outcomes.Add(outcome))
        {
            corpus.Add(input);
        }
    }

    // An error's kind and the words of its message, without the numbers and quoted names that
    // differ from input to input.
    private static string Shape(Exception e)
    {
        var text = new StringBuilder(e.GetType().Name).Append(':');
        var quoted = false;
        foreach (var c in e.Message.AsSpan(0, Math.Min(e.Message.Length, 120)))
        {
            if (c == '\'' || c == '"')
            {
                quoted = !quoted;
                text.Append(c);
            }
            else if (!quoted && !char.IsDigit(c))
            {
                text.Append(c);
            }
        }

        return text.ToString();
    }

    private byte[] Mutate(byte[] source)
    {
        var data = new List<byte>(source);
        var count = 1 + Next(4);
        for (var i = 0; i < count; i++)
        {
            MutateOnce(data);
        }

        if (data.Count > harness.MaxLength)
        {
            data.RemoveRange(harness.MaxLength, data.Count - harness.MaxLength);
        }

        return data.ToArray();
    }

    private void MutateOnce(List<byte> data)
    {
        switch (Next(11))
        {
            case 0 when data.Count > 0:
                data[Next(data.Count)] ^= (byte)(1 << Next(8));
                break;
            case 1 when data.Count > 0:
                data[Next(data.Count)] = (byte)Next(256);
                break;
            case 2 when data.Count > 0:
                data[Next(data.Count)] = Interesting[Next(Interesting.Length)];
                break;
            case 3:
                var at = Next(data.Count + 1);
                var length = 1 + Next(8);
                for (var i = 0; i < length; i++)
                {
                    data.Insert(at, (byte)Next(256));
                }

                break;
            case 4 when data.Count > 1:
                var start = Next(data.Count);
                data.RemoveRange(start, Math.Min(1 + Next(16), data.Count - start));
                break;
            case 5 when data.Count > 1:
                var from = Next(data.Count);
                var chunk = data.GetRange(from, Math.Min(1 + Next(32), data.Count - from));
                data.InsertRange(Next(data.Count + 1), chunk);
                break;
            case 6 when harness.Tokens.Count > 0:
                data.InsertRange(Next(data.Count + 1), harness.Tokens[Next(harness.Tokens.Count)]);
                break;
            case 7 when corpus.Count > 1:
                var other = corpus[Next(corpus.Count)];
                var cut = Next(data.Count + 1);
                data.RemoveRange(cut, data.Count - cut);
                data.AddRange(other.AsSpan(Next(other.Length + 1)).ToArray());
                break;
            case 8 when data.Count > 0:
                data.RemoveRange(Next(data.Count), 1);
                break;
            case 9 when data.Count > 0:
                // A short range repeated many times: deep nesting and long runs.
                var repeatFrom = Next(data.Count);
                var repeated = data.GetRange(repeatFrom, Math.Min(1 + Next(12), data.Count - repeatFrom));
                var times = 2 + Next(Next(2) == 0 ? 16 : 2000);
                var insertAt = Next(data.Count + 1);
                for (var i = 0; i < times && data.Count < harness.MaxLength * 4; i++)
                {
                    data.InsertRange(insertAt, repeated);
                }

                break;
            case 10 when data.Count > 0:
                var keep = Next(data.Count);
                data.RemoveRange(keep, data.Count - keep);
                break;
            default:
                data.Add(Interesting[Next(Interesting.Length)]);
                break;
        }
    }

    // xorshift64*: small, fast and the same on every machine for a given seed.
    private int Next(int bound)
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return (int)((state * 0x2545F4914F6CDD1DUL >> 33) % (ulong)bound);
    }
}
