using System.Text;

namespace Korvane.Platform.Raylib.Text;

/// <summary>
/// Collects the characters of every text the game will draw, so that fonts are loaded with
/// exactly those glyphs (a font loaded without a list holds ASCII only). Printable ASCII is
/// always in, so numbers and placeholders never go missing.
/// </summary>
public sealed class CodepointSet
{
    private readonly SortedSet<int> codepoints = new();

    public CodepointSet()
    {
        for (var c = 0x20; c < 0x7F; c++)
        {
            codepoints.Add(c);
        }
    }

    public int Count => codepoints.Count;

    public bool Contains(int codepoint) => codepoints.Contains(codepoint);

    /// <summary>Adds the characters of a text; line breaks and other control characters are not glyphs.</summary>
    public CodepointSet Add(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune))
            {
                codepoints.Add(rune.Value);
            }
        }

        return this;
    }

    public CodepointSet AddRange(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var text in texts)
        {
            Add(text);
        }

        return this;
    }

    /// <summary>The codepoints in ascending order.</summary>
    public int[] ToArray() => codepoints.ToArray();
}
