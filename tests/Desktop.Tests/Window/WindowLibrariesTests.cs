using System.Runtime.InteropServices;
using Desktop.StandIns.Urls;
using Desktop.Tests.Support;
using Desktop.Window;

namespace Desktop.Tests.Window;

/// <summary>The window's empty compose table is the window's alone: a browser the game starts keeps the player's.</summary>
[Collection("process")]
public sealed partial class WindowLibrariesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_program_the_game_starts_gets_the_environment_the_game_was_started_with()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string before = Environment.GetEnvironmentVariable("XCOMPOSEFILE") ?? "unset";
        WindowLibraries.Prepare();
        // The window's own libraries read the empty table.
        Assert.Equal("/dev/null", Marshal.PtrToStringUTF8(GetEnv("XCOMPOSEFILE")));

        var bin = _folder.File("bin");
        Directory.CreateDirectory(bin);
        var seen = _folder.File("seen.txt");
        var handler = Path.Combine(bin, "xdg-open");
        File.WriteAllText(handler, $"#!/bin/sh\necho \"${{XCOMPOSEFILE-unset}}\" > \"{seen}.part\" && mv \"{seen}.part\" \"{seen}\"\n");
        File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        new DesktopUrlOpener(headless: false, environment: name => name == "PATH" ? bin : null).Open("https://puzzlepals.example/");

        // The handler writes what it saw and ends; its file appears whole.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(seen), TimeSpan.FromMinutes(1)), "the handler never ran");
        Assert.Equal(before, File.ReadAllText(seen).Trim());
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);
}
