namespace Desktop.Tests.Support;

/// <summary>Whether window tests can run: on the display there is, or on a virtual screen started by xvfb-run.</summary>
public static class VirtualScreen
{
    public const string InstallHint =
        "No DISPLAY and no xvfb-run: install Xvfb to run the window tests (Debian/Ubuntu: apt-get install xvfb xauth libgl1-mesa-dri libgl1).";

    public static readonly string[] XvfbArguments = ["-a", "-s", "-screen 0 1280x720x24"];

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    public static bool Available => HasDisplay || XvfbRun is not null;

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

/// <summary>A test that opens a real window; skipped, naming what to install, where no screen can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualScreen.Available)
            Skip = VirtualScreen.InstallHint;
    }
}

/// <summary>A table of window test cases; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!VirtualScreen.Available)
            Skip = VirtualScreen.InstallHint;
    }
}
