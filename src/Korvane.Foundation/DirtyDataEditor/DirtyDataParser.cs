namespace Korvane.DirtyDataEditor;

/// <summary>Reads definition texts into typed objects.</summary>
public static class DirtyDataParser
{
    private static readonly object ErrorsGate = new();
    private static readonly List<string> ErrorList = new();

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

    /// <summary>Reads one value of <typeparamref name="T"/> after leading white space.</summary>
    public static T Parse<T>(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var buffer = new DirtyDataStringBuffer(input);
        buffer.SkipWhiteSpaces();
        return (T)DirtyDataPrimitivesParsers.ParseValue(ref buffer, typeof(T))!;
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
        var buffer = new DirtyDataStringBuffer(input);
        buffer.SkipWhiteSpaces();
        if (input.Length != 0 && buffer.Peek() != '-')
        {
            DirtyDataPrimitivesParsers.ParseListTyped(list, ref buffer);
        }
        else
        {
            DirtyDataPrimitivesParsers.ParseYamlList(list, ref buffer);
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
