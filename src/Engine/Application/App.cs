namespace Engine.Application;

/// <summary>Application services: sleep time-out, language, package identifier, links and quitting.</summary>
public static class App
{
    /// <summary>The value of <see cref="SleepTimeout"/> that keeps the device awake.</summary>
    public const int NeverSleep = -1;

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

    public static bool IsQuitRequested => EngineRuntime.Current?.QuitRequested ?? false;
}
