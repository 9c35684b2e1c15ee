/*
 * Gives game code static access to application services that belong to the current runtime. App
 * keeps no state of its own: each call looks the runtime up again and forwards to it or to its
 * services, and links reach an IUrlOpener that way. Languages travel as SystemLanguage numbers,
 * and SystemLanguages turns a .NET culture into one without needing a runtime.
 */
namespace Engine;

/// <summary>Opens addresses with the platform's handler; never through a shell.</summary>
public interface IUrlOpener
{
    void Open(string url);
}

/// <summary>Application services: sleep time-out, language, package identifier, links and quitting.</summary>
public static class App
{
    /// <summary>The value of <see cref="SleepTimeout"/> that keeps the device awake.</summary>
    public const int NeverSleep = -1;

    /// <summary>
    /// The value is stored on the runtime, so reading and writing both need a current one.
    /// </summary>
    public static int SleepTimeout
    {
        get => EngineRuntime.Require().SleepTimeout;
        set => EngineRuntime.Require().SleepTimeout = value;
    }

    /// <summary>The device language as a language number (<see cref="SystemLanguage"/>).</summary>
    public static SystemLanguage Language => EngineRuntime.Require().Services.Language;

    public static string PackageId => EngineRuntime.Require().Services.PackageId;

    public static void OpenUrl(string url) => EngineRuntime.Require().Services.Urls.Open(url);

    /// <summary>Asks the host to end the program after the current frame.</summary>
    public static void Quit() => EngineRuntime.Require().RequestQuit();

    /// <summary>
    /// Uses Current where the other members use Require, so it can be asked with no runtime and
    /// then answers false.
    /// </summary>
    public static bool IsQuitRequested => EngineRuntime.Current?.QuitRequested ?? false;
}

/// <summary>The device languages, numbered as the engine reports them.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// The numbers are written out because they are the reported values; inserting or reordering
    /// names must not shift them.
    /// </summary>
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    /// <summary>
    /// The two written forms of Chinese follow the alphabetical run, apart from plain Chinese at 6.
    /// </summary>
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}

/// <summary>
/// Works from the culture's name alone and falls back to Unknown, so a caller gets a language for
/// each culture passed in.
/// </summary>
public static class SystemLanguages
{
    /// <summary>Maps a culture's two-letter ISO name to a language number.</summary>
    public static SystemLanguage FromCulture(System.Globalization.CultureInfo culture)
    {
        // Chinese is settled by script or region before the switch, because the two-letter name is
        // "zh" for all its variants. A name with a script, such as "zh-Hans-HK", is decided by the
        // script and not by the region.
        if (culture.Name.StartsWith("zh-Hans", StringComparison.Ordinal) || culture.Name is "zh-CN" or "zh-SG")
            return SystemLanguage.ChineseSimplified;
        // Names that match neither test, such as bare "zh", go on to the switch and become plain
        // Chinese.
        if (culture.Name.StartsWith("zh-Hant", StringComparison.Ordinal) || culture.Name is "zh-TW" or "zh-HK" or "zh-MO")
            return SystemLanguage.ChineseTraditional;
        // The two-letter name drops the region, so "pt-BR" and "pt-PT" both give Portuguese (28).
        // Several codes can share one number: "nb", "nn" and "no" give Norwegian, and "sr", "hr"
        // and "bs" give SerboCroatian. Codes not listed, including the invariant culture's "iv",
        // give Unknown (42).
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
