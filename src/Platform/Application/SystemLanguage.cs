/*
 * Turns a .NET culture into one value of a fixed list of languages. `FromCulture` settles the
 * empty culture name first, then Chinese, where script and region matter, and hands the rest to a
 * switch on the two-letter language code. It keeps no state, and a language outside the list comes
 * back as `Unknown` instead of an exception.
 */
using System.Globalization;

namespace Korvane.Platform.Application;

/// <summary>The language of the device's user interface, as the operating system reports it.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Zero, so a default `SystemLanguage` value reads as unknown. The members below are numbered
    /// by position, so inserting one in the middle shifts the number of those after it.
    /// </summary>
    Unknown = 0,
    Afrikaans,
    Arabic,
    Basque,
    Belarusian,
    Bulgarian,
    Catalan,
    /// <summary>
    /// `FromCulture` does not return this general value: a bare "zh" becomes `ChineseSimplified`.
    /// </summary>
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Czech,
    Danish,
    Dutch,
    English,
    Estonian,
    Faroese,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Hungarian,
    Icelandic,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Latvian,
    Lithuanian,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    SerboCroatian,
    Slovak,
    Slovenian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
}

public static class SystemLanguages
{
    /// <summary>
    /// The device language for a culture. Unknown for the invariant culture, which is what a
    /// machine without a locale setting (a CI box, a container) reports.
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        // The invariant culture is the one whose name is empty.
        if (culture.Name.Length == 0)
        {
            return SystemLanguage.Unknown;
        }

        var name = culture.Name;
        // Chinese has to be handled before the switch, because the two-letter code is "zh" for
        // both scripts and the switch has no arm for it.
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            // Either the script tag or a region ending marks Traditional: "zh-Hant" and "zh-TW"
            // both do, while "zh-CN" matches none of the tests and falls to Simplified.
            var traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }

        // The two-letter code drops the region, so "pt-BR" and "pt-PT" both give Portuguese.
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}
