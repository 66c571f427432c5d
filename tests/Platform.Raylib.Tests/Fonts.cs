/*
 * Names the font files that lie beside the test program and holds the sample lines which the font
 * and drawing tests share.
 */
namespace Platform.Raylib.Tests;

internal static class Fonts
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "fonts");

    public static string Latin => Path.Combine(Folder, "Inter-Regular.ttf");

    public static string Japanese => Path.Combine(Folder, "NotoSansJP-Regular.ttf");

    public static string Korean => Path.Combine(Folder, "NotoSansKR-Regular.ttf");

    /// <summary>
    /// Latin leads, and the two CJK fonts bring the characters it lacks.
    /// </summary>
    public static string[] Chain => [Latin, Japanese, Korean];

    public static readonly string[] SevenLanguages =
    [
        "Loading the mine…",
        "Загружаем шахту…",
        "Die Mine wird geladen… Größe",
        "Chargement de la mine… é à ç",
        "鉱山を読み込んでいます…",
        "광산을 불러오는 중…",
        "Cargando la mina… ñ ¿¡",
    ];
}
