namespace Korvane.DirtyDataEditor;

/// <summary>
/// The error of every definition-format failure. The second form chains: its message is the given
/// message, ": " and the inner failure's message, so a failure deep inside nested objects reads from
/// the outer property down to the innermost fault.
/// </summary>
public sealed class DirtyDataParseException : Exception
{
    public DirtyDataParseException()
    {
    }

    public DirtyDataParseException(string message)
        : base(message)
    {
    }

    public DirtyDataParseException(string message, ReadOnlySpan<char> sourceText)
        : base(message + FormatSourceTextEditorOnly(sourceText))
    {
    }

    // Only the inner message is kept, so the chain stays one flat text.
    public DirtyDataParseException(string message, Exception innerException, ReadOnlySpan<char> sourceText)
        : base(message + ": " + (innerException ?? throw new ArgumentNullException(nameof(innerException))).Message + FormatSourceTextEditorOnly(sourceText))
    {
    }

    public DirtyDataParseException(string message, Exception innerException)
        : this(message, innerException, default)
    {
    }

    /// <summary>
    /// The text being read as shown by editor tooling; the game never puts definition text into a message.
    /// </summary>
    public static string FormatSourceTextEditorOnly(ReadOnlySpan<char> sourceText)
    {
        _ = sourceText;
        return string.Empty;
    }
}
