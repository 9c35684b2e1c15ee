/*
 * Compares the third-party notices with what the build says it ships. Entries cuts the notices
 * file into records, while ShippedPackages reads the packages and their file names from
 * Desktop.deps.json in the test's output folder. The tests then look for each package, file,
 * runtime and font among the entries, so a new dependency fails here until the notices name it.
 */
using System.Text.Json;
using Harness;

namespace Desktop.Tests.Assets;

/// <summary>
/// The notices the release archives carry (tools/release/THIRD-PARTY-NOTICES.txt): an entry for every package,
/// native library, runtime and font the program ships, and the game's own licence beside them.
/// </summary>
public sealed class ShippedNoticesTests
{
    /// <summary>
    /// Package is the first word of its line and Files the whole line, searched as text; a field
    /// the entry lacks is an empty string.
    /// </summary>
    private sealed record Entry(string Title, string Package, string Files);

    private static List<Entry> Entries()
    {
        var text = File.ReadAllText(Path.Combine(Repository.Root, "tools", "release", "THIRD-PARTY-NOTICES.txt"));
        var entries = new List<Entry>();
        // Each entry follows a line of equals signs, and Skip drops the text ahead of the first.
        // The split takes the newline too, which leaves the title as the block's first line.
        foreach (var block in text.Split("================================================================================\n").Skip(1))
        {
            var lines = block.Split('\n');
            // Takes the first line that begins with the name, a colon and a space, and cuts that
            // much off: nine characters for "Package". A value carried on to a second line would
            // not be read.
            string Field(string name) => lines.FirstOrDefault(l => l.StartsWith(name + ": ", StringComparison.Ordinal))?[(name.Length + 2)..] ?? "";
            entries.Add(new Entry(lines[0], Field("Package").Split(' ')[0], Field("Files")));
        }
        return entries;
    }

    // The program's packages with the files each ships (managed assemblies and native libraries of every platform).
    private static Dictionary<string, List<string>> ShippedPackages()
    {
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Desktop.deps.json")));
        var packages = new Dictionary<string, List<string>>();
        // Only the first target is read.
        var target = deps.RootElement.GetProperty("targets").EnumerateObject().First().Value;
        foreach (var library in deps.RootElement.GetProperty("libraries").EnumerateObject())
        {
            // Project references are listed as libraries too, but only packages need a notice.
            if (library.Value.GetProperty("type").GetString() != "package")
                continue;
            var files = new List<string>();
            foreach (var kind in (string[])["runtime", "native", "runtimeTargets"])
            {
                // A library has the same "name/version" key in both sections, and a kind it does
                // not ship is simply absent.
                if (target.GetProperty(library.Name).TryGetProperty(kind, out var assets))
                    files.AddRange(assets.EnumerateObject().Select(a => Path.GetFileName(a.Name)));
            }
            // The version is cut off, since entries are matched by package name alone.
            packages[library.Name.Split('/')[0]] = files;
        }
        return packages;
    }

    [Fact]
    public void Every_package_and_native_library_the_program_ships_has_an_entry()
    {
        var entries = Entries();
        var packages = ShippedPackages();
        // Guards the loop below, which would pass without checking anything if no packages were
        // read.
        Assert.Contains("Raylib-cs", packages.Keys);
        foreach (var (package, files) in packages)
        {
            // Several entries may share a package, and its files may be spread over them.
            var own = entries.Where(e => e.Package == package).ToList();
            Assert.True(own.Count > 0, $"the package {package} has no entry");
            // The same file name can occur once per platform, so duplicates are dropped first.
            foreach (var file in files.Distinct())
                Assert.True(own.Any(e => e.Files.Contains(file, StringComparison.Ordinal)), $"{file} of {package} is named by no entry");
        }
    }

    [Fact]
    public void The_runtime_and_the_fonts_have_entries_and_the_game_its_licence()
    {
        var entries = Entries();
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Desktop.runtimeconfig.json")));
        // The shared framework is not a package in the list above, so its name comes from the
        // runtime configuration.
        string runtime = config.RootElement.GetProperty("runtimeOptions").GetProperty("framework").GetProperty("name").GetString()!;
        Assert.Contains(entries, e => e.Package == runtime);
        foreach (var font in Directory.GetFiles(Path.Combine(Repository.Root, "assets", "fonts"), "*.ttf"))
            Assert.Contains(entries, e => e.Files.Contains(Path.GetFileName(font), StringComparison.Ordinal));
        Assert.StartsWith("Puzzle Pals' licence.", File.ReadAllText(Path.Combine(Repository.Root, "LICENSE")), StringComparison.Ordinal);
    }
}
