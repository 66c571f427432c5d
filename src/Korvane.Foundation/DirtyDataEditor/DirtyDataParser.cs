using Korvane.Platform.Scoping;

namespace Korvane.DirtyDataEditor;

/// <summary>Reads definition texts into typed objects.</summary>
public static class DirtyDataParser
{
    private static readonly object ErrorsGate = new();

    // The process's warnings; a test host's scope keeps its own, so a test reading faulty texts does not
    // hand its warnings to a host loading definitions beside it.
    private static readonly ProcessWide<List<string>> ErrorLists = new(static () => new List<string>());

    private static List<string> ErrorList => ErrorLists.Value;

    /// <summary>
    /// The warnings of every read so far (unknown keys of the record form, missing required keys);
    /// they never stop reading. A snapshot, for tools.
    /// </summary>
    public static IReadOnlyList<string> Errors
    {
        get
        {
            lock (ErrorsGate)
            {
                return ErrorList.ToArray();
            }
        }
    }

    /// <summary>The number of warnings so far; with <see cref="ErrorsFrom"/> a reader takes only the ones it caused.</summary>
    public static int ErrorCount
    {
        get
        {
            lock (ErrorsGate)
            {
                return ErrorList.Count;
            }
        }
    }

    /// <summary>
    /// The warnings from index <paramref name="start"/> on. A loader that asks after every record must
    /// not take a snapshot of <see cref="Errors"/> each time: that copies every warning of the process
    /// per record, and a long file with a warning per record then loads in quadratic time.
    /// </summary>
    public static IReadOnlyList<string> ErrorsFrom(int start)
    {
        lock (ErrorsGate)
        {
            start = Math.Clamp(start, 0, ErrorList.Count);
            return start == ErrorList.Count ? [] : ErrorList.GetRange(start, ErrorList.Count - start);
        }
    }

    /// <summary>Reads one value of <typeparamref name="T"/> after leading white space.</summary>
    public static T Parse<T>(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var buffer = new DirtyDataStringBuffer(input);
        buffer.SkipWhiteSpaces();
        try
        {
            var value = (T)DirtyDataPrimitivesParsers.ParseValue(ref buffer, typeof(T))!;
            RequireEnd(ref buffer);
            return value;
        }
        catch (Exception e) when (IsValueFailure(e))
        {
            throw new DirtyDataParseException("Failed to parse '" + DirtyDataUtils.GetNiceName(typeof(T)) + "'", e);
        }
    }

    public static List<T> ParseList<T>(string input)
    {
        var list = new List<T>();
        ParseListAppend(list, input);
        return list;
    }

    /// <summary>
    /// Reads a collection text, a bracket list or the record form, and appends its elements in text
    /// order. Elements appended before a failure stay in the list.
    /// </summary>
    public static void ParseListAppend<T>(List<T> list, string input)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(input);
        ParseListAppend(list, input.AsSpan());
    }

    /// <summary>As the overload above, over part of a text (one record of a file) without copying it.</summary>
    public static void ParseListAppend<T>(List<T> list, ReadOnlySpan<char> input)
    {
        ArgumentNullException.ThrowIfNull(list);
        var buffer = new DirtyDataStringBuffer(input);
        buffer.SkipWhiteSpaces();
        try
        {
            if (!buffer.AtEnd() && buffer.Peek() != '-')
            {
                DirtyDataPrimitivesParsers.ParseListTyped(list, ref buffer);
                RequireEnd(ref buffer);
            }
            else
            {
                DirtyDataPrimitivesParsers.ParseYamlList(list, ref buffer);
            }
        }
        catch (Exception e) when (IsValueFailure(e))
        {
            throw new DirtyDataParseException("Failed to parse 'List<" + DirtyDataUtils.GetNiceName(typeof(T)) + ">'", e);
        }
    }

    // The platform's conversions (numbers, enumeration names, a map key given twice) report bad text
    // in their own errors; properties wrap them on the way out, and a value at the top of a text
    // gets the same wrapping here, so a reader's caller meets one kind of error for every bad text.
    private static bool IsValueFailure(Exception e) =>
        e is FormatException or OverflowException or ArgumentException && e is not ArgumentNullException;

    // Whatever follows the one value of a text is an error, not a remainder to ignore: a second
    // list pasted after the first would otherwise be dropped without a word.
    private static void RequireEnd(ref DirtyDataStringBuffer buffer)
    {
        buffer.SkipWhiteSpaces();
        if (!buffer.AtEnd())
        {
            throw new DirtyDataParseException("Unexpected text after the end of the value at character " + buffer.Ptr.ToString(System.Globalization.CultureInfo.InvariantCulture), buffer.Span);
        }
    }

    internal static void AddError(string message)
    {
        lock (ErrorsGate)
        {
            ErrorList.Add(message);
        }
    }
}
