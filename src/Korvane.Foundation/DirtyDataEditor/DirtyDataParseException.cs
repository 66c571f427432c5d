namespace Korvane.DirtyDataEditor;

/// <summary>
/// The error of every definition-format failure. The second form chains: its message is the given
/// message, ": " and the inner failure's message, so a failure deep inside nested objects reads from
/// the outer property down to the innermost fault.
/// </summary>
public sealed class DirtyDataParseException : Exception
{
    private string? outerMessages;
    private string? sourceSuffixes;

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

    public override string Message => outerMessages is null ? base.Message : outerMessages + base.Message + sourceSuffixes;

    /// <summary>
    /// Puts <paramref name="message"/> and ": " in front of this failure's message, as the second
    /// constructor form would with this failure inside; the reader uses it on the way out of
    /// nested values instead of throwing a new error at every level.
    /// </summary>
    internal void Chain(string message, ReadOnlySpan<char> sourceText)
    {
        outerMessages = message + ": " + outerMessages;
        sourceSuffixes += FormatSourceTextEditorOnly(sourceText);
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
