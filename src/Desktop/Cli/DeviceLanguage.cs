/*
 * Turns locale text from the environment into one SystemLanguage value. Detect picks the first
 * variable with a usable first entry and hands that entry to FromLocale, which strips it to a
 * language code, settles the Chinese scripts itself and looks the rest up in a fixed table.
 * Nothing is cached, so each call reads the variables again through the delegate it is given.
 */
using Engine.Application;

namespace Desktop.Cli;

/// <summary>
/// The user's language as a language number, from the locale variables (LANGUAGE, LC_ALL, LC_MESSAGES, LANG).
/// The program runs with invariant globalisation, so the .NET culture cannot tell it.
/// </summary>
public static class DeviceLanguage
{
    /// <summary>
    /// Keys are lower case and compared ordinally, so a code must be lowered before the lookup.
    /// Several codes may share a language: nb, nn and no all give Norwegian.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.Ordinal)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
    };

    /// <summary>
    /// The first usable entry decides even when it maps to Unknown: LANGUAGE=xx with LANG=de_DE
    /// gives Unknown, not German. English is returned only when no variable has a usable entry, or
    /// when the entry itself means English.
    /// </summary>
    public static SystemLanguage Detect(Func<string, string?> environment)
    {
        foreach (var variable in (ReadOnlySpan<string>)["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(variable);
            if (string.IsNullOrWhiteSpace(value))
                continue;
            // LANGUAGE is a priority list ("de:en"); the first entry wins.
            var first = value.Split(':')[0];
            // A value such as ":de" has an empty first entry; its "de" is not tried, and the
            // search moves on to the next variable.
            if (first.Length > 0)
                return FromLocale(first);
        }
        return SystemLanguage.English;
    }

    /// <summary>Maps a locale name such as "de_DE.UTF-8", "pt-BR" or "zh_TW" to a language number.</summary>
    public static SystemLanguage FromLocale(string locale)
    {
        var name = locale.Split('.', '@')[0].Replace('-', '_');
        // Checked after the cut, so "C.UTF-8" also counts as "C" and gives English rather than
        // Unknown.
        if (name is "C" or "POSIX" or "")
            return SystemLanguage.English;
        var parts = name.Split('_');
        var language = parts[0].ToLowerInvariant();
        if (language == "zh")
        {
            // Only the part right after the language counts: "zh_Hant_HK" is decided by HANT.
            // Plain "zh" or another region falls through to the table's general Chinese.
            var rest = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
            if (rest is "CN" or "SG" or "HANS")
                return SystemLanguage.ChineseSimplified;
            if (rest is "TW" or "HK" or "MO" or "HANT")
                return SystemLanguage.ChineseTraditional;
        }
        return ByCode.TryGetValue(language, out var found) ? found : SystemLanguage.Unknown;
    }
}
