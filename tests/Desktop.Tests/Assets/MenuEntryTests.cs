/*
 * Checks the menu entry file in the repository in two ways: with the external
 * desktop-file-validate tool, and against the text of the publish script. Nothing is published or
 * started, so the second test relies on the script's exact wording.
 */
using System.Diagnostics;
using Desktop.Tests.Support;
using Harness;

namespace Desktop.Tests.Assets;

/// <summary>
/// The Linux build's application-menu entry (tools/release/puzzle-pals.desktop): the menus of the desktops read only
/// an entry their validator accepts, and it starts the program and shows the icon the publish script puts beside it.
/// </summary>
public sealed class MenuEntryTests
{
    private static string EntryPath => Path.Combine(Repository.Root, "tools", "release", "puzzle-pals.desktop");

    private sealed class ValidatorFactAttribute : FactAttribute
    {
        /// <summary>
        /// Setting Skip while the attribute is built makes xUnit report the test as skipped, not
        /// failed, where the tool is missing.
        /// </summary>
        public ValidatorFactAttribute()
        {
            if (VirtualScreen.FindOnPath("desktop-file-validate") is null)
                Skip = "desktop-file-validate is not installed (Debian/Ubuntu: apt-get install desktop-file-utils).";
        }
    }

    [ValidatorFact]
    public void The_menu_entry_passes_desktop_file_validate_without_a_remark()
    {
        var start = new ProcessStartInfo("desktop-file-validate") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(EntryPath);
        using var validator = Process.Start(start)!;
        // Standard error is drained in the background while standard output is read; reading them
        // in turn could deadlock once the other pipe fills.
        var stderr = validator.StandardError.ReadToEndAsync();
        string stdout = validator.StandardOutput.ReadToEnd();
        validator.WaitForExit();
        string said = (stdout + stderr.Result).Trim();
        // Any output fails the test, even with exit code 0, so mere warnings count.
        Assert.True(validator.ExitCode == 0 && said.Length == 0, $"desktop-file-validate exit {validator.ExitCode}: {said}");
    }

    [Fact]
    public void The_menu_entry_starts_the_published_program_with_the_icon_published_beside_it()
    {
        // Splits at the first '=', so a value may contain more of them. Group headings have none
        // and drop out; a repeated key makes ToDictionary throw.
        var keys = File.ReadAllLines(EntryPath)
            .Where(l => l.Contains('=', StringComparison.Ordinal))
            .ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        var script = File.ReadAllText(Path.Combine(Repository.Root, "tools", "publish.sh"));
        Assert.Contains($"mv \"$out/Desktop\" \"$out/{keys["Exec"]}\"", script, StringComparison.Ordinal);
        Assert.Contains($"\"$out/{keys["Icon"]}.png\"", script, StringComparison.Ordinal);
        Assert.Equal("Application", keys["Type"]);
    }
}
