namespace Korvane.Boot;

/// <summary>
/// The text-rendering settings asset (default font, fallback fonts). The built-in resources of
/// the program may lack it; the resource fallback then loads it from the asset system under the
/// address "TextRenderingSettings".
/// </summary>
public sealed class TextRenderingSettings
{
    public string DefaultFontPath { get; init; } = string.Empty;

    public IReadOnlyList<string> FallbackFontPaths { get; init; } = Array.Empty<string>();
}
