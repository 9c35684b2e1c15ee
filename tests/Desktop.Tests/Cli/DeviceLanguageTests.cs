/*
 * Checks how the device language is found: FromLocale turns a locale name into a SystemLanguage,
 * and Detect picks which environment variable supplies that name.
 */
using Desktop.Cli;
using Engine.Application;

namespace Desktop.Tests.Cli;

public class DeviceLanguageTests
{
    /// <summary>
    /// Both "_" and "-" separate the region, and an encoding or "@" suffix does not matter. Chinese
    /// depends on region or script: CN is simplified, TW and Hant traditional, and a bare zh stays
    /// general.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("fr_CA", SystemLanguage.French)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb_NO.UTF-8", SystemLanguage.Norwegian)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("tlh_QO", SystemLanguage.Unknown)]
    public void Locale_names_map_to_language_numbers(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, DeviceLanguage.FromLocale(locale));

    /// <summary>
    /// The order is LANGUAGE, LC_ALL, LC_MESSAGES, LANG. LANGUAGE may be a list, whose first entry
    /// counts, and an empty value is passed over like an unset one.
    /// </summary>
    [Theory]
    [InlineData("it:en", "fr_FR.UTF-8", null, "es_ES.UTF-8", SystemLanguage.Italian)]
    [InlineData(null, "fr_FR.UTF-8", "de_DE", "es_ES.UTF-8", SystemLanguage.French)]
    [InlineData("", null, "de_DE", "es_ES.UTF-8", SystemLanguage.German)]
    [InlineData(null, null, null, "es_ES.UTF-8", SystemLanguage.Spanish)]
    [InlineData(null, null, null, null, SystemLanguage.English)]
    public void The_first_set_locale_variable_wins(string? language, string? all, string? messages, string? lang, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in, so the machine's own locale cannot affect the result.
        Assert.Equal(expected, DeviceLanguage.Detect(name => env.GetValueOrDefault(name)));
    }
}
