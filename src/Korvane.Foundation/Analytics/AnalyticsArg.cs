using System.Collections;
using System.Globalization;

namespace Korvane.Analytics;

/// <summary>
/// One typed analytics argument, optionally carrying child arguments. A value type so that
/// building an event allocates nothing per argument beyond its strings; the child list is
/// created on the first <see cref="Add"/> and is shared by reference between copies made after
/// that, so callers complete an argument before placing it in a collection.
/// </summary>
public struct AnalyticsArg : IEnumerable<AnalyticsArg>
{
    public enum ArgType
    {
        String = 0,
        Int = 1,
        Long = 2,
        Bool = 3,
    }

    private List<AnalyticsArg>? innerArgs;

    public AnalyticsArg(string key, string? value)
        : this(key, ArgType.String, stringValue: value ?? string.Empty)
    {
    }

    public AnalyticsArg(string key, int value)
        : this(key, ArgType.Int, intValue: value)
    {
    }

    public AnalyticsArg(string key, long value)
        : this(key, ArgType.Long, longValue: value)
    {
    }

    public AnalyticsArg(string key, bool value)
        : this(key, ArgType.Bool, boolValue: value)
    {
    }

    private AnalyticsArg(string key, ArgType type, string? stringValue = null, int intValue = 0, long longValue = 0, bool boolValue = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        innerArgs = null;
        Key = key;
        StringValue = stringValue;
        IntValue = intValue;
        LongValue = longValue;
        BoolValue = boolValue;
        Type = type;
    }

    /// <summary>The child arguments in insertion order; null until the first child is added.</summary>
    public readonly List<AnalyticsArg>? InnerArgs => innerArgs;

    /// <summary>The argument name; null only for a default-initialised argument.</summary>
    public string Key { get; }

    public string? StringValue { get; }

    public int IntValue { get; }

    public long LongValue { get; }

    public bool BoolValue { get; }

    public ArgType Type { get; }

    /// <summary>The value as text: numbers in invariant decimal form, booleans as "true"/"false".</summary>
    public readonly string Value => Type switch
    {
        ArgType.String => StringValue ?? string.Empty,
        ArgType.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        ArgType.Long => LongValue.ToString(CultureInfo.InvariantCulture),
        ArgType.Bool => BoolValue ? "true" : "false",
        _ => throw new ArgumentOutOfRangeException(nameof(Type), Type, "Unknown analytics argument type"),
    };

    /// <summary>The value boxed in its own kind.</summary>
    public readonly object ObjectValue => Type switch
    {
        ArgType.String => StringValue ?? string.Empty,
        ArgType.Int => IntValue,
        ArgType.Long => LongValue,
        ArgType.Bool => BoolValue,
        _ => throw new ArgumentOutOfRangeException(nameof(Type), Type, "Unknown analytics argument type"),
    };

    /// <summary>Appends a copy of <paramref name="arg"/> as a child; the child needs a key.</summary>
    public void Add(AnalyticsArg arg)
    {
        // The list exists before the check on purpose: a refused child leaves an empty list,
        // which every reader treats like no children.
        innerArgs ??= new List<AnalyticsArg>();
        if (string.IsNullOrEmpty(arg.Key))
        {
            throw new ArgumentException("arg.key is null or empty", nameof(arg));
        }

        innerArgs.Add(arg);
    }

    public readonly Enumerator GetEnumerator() => new(innerArgs);

    readonly IEnumerator<AnalyticsArg> IEnumerable<AnalyticsArg>.GetEnumerator() => GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override readonly string ToString() => Key + "=" + Value;

    /// <summary>Walks a list of arguments that may be absent; reset is not supported.</summary>
    public struct Enumerator : IEnumerator<AnalyticsArg>
    {
        private readonly List<AnalyticsArg>? list;
        private int index;

        internal Enumerator(List<AnalyticsArg>? list)
        {
            this.list = list;
            index = -1;
        }

        public readonly AnalyticsArg Current => list![index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (list is null)
            {
                return false;
            }

            index++;
            return index < list.Count;
        }

        public readonly void Reset() => throw new NotSupportedException();

        public readonly void Dispose()
        {
        }
    }
}
