using System.Text.RegularExpressions;
using Harness;

namespace Desktop.Tests;

/// <summary>
/// The desktop program's rooms (the first-level folders of src/Desktop, each a namespace) point one way: a room names
/// only rooms below it, read from the names of the rooms that its files use (a using line, or a name spelled out in
/// full). docs/architecture.md draws the same table.
/// </summary>
public sealed partial class RoomReferenceTests
{
    // Top to bottom; a room may name any room of a later row, none of its own row or of an earlier one. The files at
    // the top of src/Desktop (FatalException, DesktopIdentity) are the floor, below every room, and name none.
    private static readonly string[][] Rows =
    [
        ["Startup"],
        ["Window"],
        ["Replay", "AdMonitor"],
        ["Hosting"],
        ["Cli"],
        ["Autoplay", "Demo", "Rendering"],
        ["Input"],
        ["Focus"],
        ["Art"],
        ["Assets"],
        ["Audio"],
        ["StandIns"],
        ["Files"],
    ];

    private static readonly string Source = Path.Combine(Repository.Root, "src", "Desktop");

    private static int Row(string room) => Array.FindIndex(Rows, row => row.Contains(room));

    private static bool IsBuildOutput(string path)
    {
        var first = Path.GetRelativePath(Source, path).Split(Path.DirectorySeparatorChar)[0];
        return first is "bin" or "obj";
    }

    private static IEnumerable<string> RoomFolders() =>
        Directory.GetDirectories(Source).Where(d => !IsBuildOutput(d)).Select(d => Path.GetFileName(d)!);

    [GeneratedRegex(@"\bDesktop\.([A-Z]\w*)")]
    private static partial Regex DesktopName();

    /// <summary>Every (file, room it names) of src/Desktop, but a file's own room; null is the floor.</summary>
    private static IEnumerable<(string File, string? Room, string Named)> References()
    {
        var rooms = RoomFolders().ToHashSet();
        foreach (var file in Directory.EnumerateFiles(Source, "*.cs", SearchOption.AllDirectories).Where(f => !IsBuildOutput(f)))
        {
            var relative = Path.GetRelativePath(Source, file);
            var parts = relative.Split(Path.DirectorySeparatorChar);
            string? room = parts.Length > 1 ? parts[0] : null;
            foreach (var line in File.ReadLines(file))
            {
                if (line.TrimStart().StartsWith("namespace ", StringComparison.Ordinal))
                    continue;
                foreach (Match match in DesktopName().Matches(line))
                {
                    var named = match.Groups[1].Value;
                    // A name that is no folder is a type of the floor (Desktop.FatalException).
                    if (rooms.Contains(named) && named != room)
                        yield return (relative, room, named);
                }
            }
        }
    }

    [Fact]
    public void Every_room_of_src_Desktop_has_its_row()
    {
        var missing = RoomFolders().Where(room => Row(room) < 0).ToList();
        Assert.True(missing.Count == 0, $"add a row to {nameof(RoomReferenceTests)} and to docs/architecture.md for: {string.Join(", ", missing)}");
    }

    [Fact]
    public void A_room_names_only_rooms_below_it()
    {
        var upward = References()
            .Where(r => r.Room is null || Row(r.Room) < 0 || Row(r.Named) <= Row(r.Room))
            .Select(r => $"{r.File} names {r.Named}, which is {(r.Room is null ? "above the floor" : Row(r.Named) == Row(r.Room) ? $"beside {r.Room}" : $"above {r.Room}")}")
            .Distinct()
            .ToList();
        Assert.True(upward.Count == 0, string.Join("\n", upward));
    }

    [Fact]
    public void The_reading_finds_the_references_that_are_there()
    {
        // The window presents through the renderer, and the command line is read by the startup.
        var found = References().Select(r => (r.Room, r.Named)).ToHashSet();
        Assert.Contains(("Window", "Rendering"), found);
        Assert.Contains(("Startup", "Cli"), found);
        Assert.Contains(("Hosting", "Cli"), found);
    }
}
