/*
 * Turns a .NET culture into one of the engine's language numbers. Chinese is settled first from
 * the full culture name, since the two-letter name "zh" does not tell the scripts apart; other
 * cultures go through a switch on the two-letter name, which ignores the region.
 */
namespace Engine.Application;

public static class SystemLanguages
{
    /// <summary>Maps a culture's two-letter ISO name to a language number.</summary>
    public static SystemLanguage FromCulture(System.Globalization.CultureInfo culture)
    {
        // Must come before the switch, which would give plain Chinese for these. The prefix takes
        // names with a script, such as "zh-Hans-CN"; the two regional names carry none and are
        // matched whole.
        if (culture.Name.StartsWith("zh-Hans", StringComparison.Ordinal) || culture.Name is "zh-CN" or "zh-SG")
            return SystemLanguage.ChineseSimplified;
        if (culture.Name.StartsWith("zh-Hant", StringComparison.Ordinal) || culture.Name is "zh-TW" or "zh-HK" or "zh-MO")
            return SystemLanguage.ChineseTraditional;
        // Only Chinese names without a listed script or region, such as "zh", still reach the "zh"
        // case. "pt-BR" and "pt-PT" both give Portuguese, and a code without a case, such as the
        // invariant culture's "iv", gives Unknown instead of throwing.
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "zh" => SystemLanguage.Chinese,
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
