namespace Korvane.DirtyDataEditor;

/// <summary>
/// A read cursor over definition text: the viewed characters and the index of the next one. It never
/// copies the text; a slice views part of the same characters and starts at index 0.
/// </summary>
public ref struct DirtyDataStringBuffer
{
    public DirtyDataStringBuffer(string? text)
    {
        Span = text.AsSpan();
        Ptr = 0;
    }

    public DirtyDataStringBuffer(ReadOnlySpan<char> span)
    {
        Span = span;
        Ptr = 0;
    }

    /// <summary>The text being read.</summary>
    public ReadOnlySpan<char> Span { get; }

    /// <summary>The index of the next character to read.</summary>
    public int Ptr { get; set; }

    /// <summary>The whole viewed text, whatever has been read of it.</summary>
    public override readonly string ToString() => Span.ToString();
}

public static class DirtyDataStringBufferExtensions
{
    public static bool AtEnd(this ref DirtyDataStringBuffer buffer) => buffer.Ptr >= buffer.Span.Length;

    /// <summary>The next character, not consumed; at the end of the text this is a format error.</summary>
    public static char Peek(this ref DirtyDataStringBuffer buffer)
    {
        if (buffer.Ptr >= buffer.Span.Length)
        {
            throw new DirtyDataParseException("Unexpected end of text at character " + buffer.Ptr.ToString(System.Globalization.CultureInfo.InvariantCulture), buffer.Span);
        }

        return buffer.Span[buffer.Ptr];
    }

    public static char ReadAnyChar(this ref DirtyDataStringBuffer buffer)
    {
        if (buffer.Ptr >= buffer.Span.Length)
        {
            throw new DirtyDataParseException("Expected any char but found end of string", buffer.Span);
        }

        return buffer.Span[buffer.Ptr++];
    }

    public static void ReadChar(this ref DirtyDataStringBuffer buffer, char c)
    {
        var span = buffer.Span;
        var ptr = buffer.Ptr;
        if (ptr >= span.Length)
        {
            throw new DirtyDataParseException($"Expected '{c}' but found end of string", span);
        }

        if (span[ptr] != c)
        {
            throw new DirtyDataParseException($"Expected '{c}' but found '{span[ptr]}'", span);
        }

        buffer.Ptr = ptr + 1;
    }

    /// <summary>Consumes the characters of <paramref name="s"/>; a word cut short by the end of the text is a format error.</summary>
    public static void ReadString(this ref DirtyDataStringBuffer buffer, string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        var span = buffer.Span;
        var ptr = buffer.Ptr;
        if (ptr >= span.Length)
        {
            throw new DirtyDataParseException("Expected '" + s + "' but found end of string", span);
        }

        for (var i = 0; i < s.Length; i++)
        {
            if (ptr + i >= span.Length)
            {
                throw new DirtyDataParseException("Expected '" + s + "' but found end of string", span);
            }

            if (span[ptr + i] != s[i])
            {
                var found = span.Slice(ptr, Math.Min(s.Length, span.Length - ptr));
                throw new DirtyDataParseException("Expected '" + s + "' but found '" + found.ToString() + "'", span);
            }
        }

        buffer.Ptr = ptr + s.Length;
    }

    public static void SkipWhiteSpaces(this ref DirtyDataStringBuffer buffer)
    {
        var span = buffer.Span;
        var ptr = buffer.Ptr;
        while (ptr < span.Length && char.IsWhiteSpace(span[ptr]))
        {
            ptr++;
        }

        buffer.Ptr = ptr;
    }

    public static DirtyDataStringBuffer ReadWhile(this ref DirtyDataStringBuffer buffer, Func<char, bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var span = buffer.Span;
        var start = buffer.Ptr;
        var ptr = start;
        while (ptr < span.Length && predicate(span[ptr]))
        {
            ptr++;
        }

        buffer.Ptr = ptr;
        return new DirtyDataStringBuffer(span[start..ptr]);
    }

    /// <summary>The rest of the line without its line feed (a carriage return stays); the line feed is consumed.</summary>
    public static DirtyDataStringBuffer ReadLine(this ref DirtyDataStringBuffer buffer)
    {
        var span = buffer.Span;
        var start = buffer.Ptr;
        if (start >= span.Length)
        {
            return new DirtyDataStringBuffer(ReadOnlySpan<char>.Empty);
        }

        var length = span[start..].IndexOf('\n');
        if (length < 0)
        {
            buffer.Ptr = span.Length;
            return new DirtyDataStringBuffer(span[start..]);
        }

        buffer.Ptr = start + length + 1;
        return new DirtyDataStringBuffer(span.Slice(start, length));
    }

    public static DirtyDataStringBuffer Slice(this ref DirtyDataStringBuffer buffer, int start, int length)
    {
        if ((uint)start > (uint)buffer.Span.Length || (uint)length > (uint)(buffer.Span.Length - start))
        {
            throw new ArgumentOutOfRangeException(nameof(start), "The slice lies outside the text");
        }

        return new DirtyDataStringBuffer(buffer.Span.Slice(start, length));
    }

    /// <summary>Consumes the longest run of key characters and returns it.</summary>
    internal static ReadOnlySpan<char> ReadKeyChars(this ref DirtyDataStringBuffer buffer)
    {
        var span = buffer.Span;
        var start = buffer.Ptr;
        var ptr = start;
        while (ptr < span.Length && DirtyDataPrimitivesParsers.IsValidKeyChar(span[ptr]))
        {
            ptr++;
        }

        buffer.Ptr = ptr;
        return span[start..ptr];
    }
}
