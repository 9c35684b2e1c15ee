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

    // The rooms that may name the game's own types (src/Game): the stand-ins fill its platform, the hosts boot it,
    // the replay and the monitor look at what it did, and the focus reads its screens through its one adapter
    // (GameScreen), so the devices of Input know taps and keys only.
    private static readonly string[] ReadTheGame = ["Replay", "AdMonitor", "Hosting", "Focus", "StandIns"];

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

    // A using line of the game's namespaces, or a name of the game spelled out in full (not a member named Game).
    [GeneratedRegex(@"^\s*using\s+(static\s+)?Game(\.\w+)*\s*;|(?<![\w.])Game\.[A-Za-z_]")]
    private static partial Regex GameName();

    private static IEnumerable<(string Relative, string? Room, string[] Lines)> Files() =>
        Directory.EnumerateFiles(Source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !IsBuildOutput(f))
            .Select(f =>
            {
                var relative = Path.GetRelativePath(Source, f);
                var parts = relative.Split(Path.DirectorySeparatorChar);
                return (relative, parts.Length > 1 ? parts[0] : null, File.ReadAllLines(f)
                    .Where(line => !line.TrimStart().StartsWith("namespace ", StringComparison.Ordinal)).ToArray());
            });

    /// <summary>Every (file, room it names) of src/Desktop, but a file's own room; null is the floor.</summary>
    private static IEnumerable<(string File, string? Room, string Named)> References()
    {
        var rooms = RoomFolders().ToHashSet();
        foreach (var (relative, room, lines) in Files())
        {
            foreach (var line in lines)
            {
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
    public void Only_the_rooms_that_read_the_game_name_its_types()
    {
        var readers = Files().Where(f => f.Lines.Any(line => GameName().IsMatch(line))).ToList();
        var others = readers.Where(f => f.Room is null || !ReadTheGame.Contains(f.Room)).Select(f => f.Relative).ToList();
        Assert.True(others.Count == 0, $"these files name the game's types, which only {string.Join(", ", ReadTheGame)} may: {string.Join(", ", others)}");
        // The reading sees the ones that are there: the stand-ins fill the game's platform.
        Assert.Contains(readers, f => f.Room == "StandIns");
    }

    /// <summary>The rooms drawn in docs/architecture.md, in order, each with the rooms its "-> …" names.</summary>
    private static List<(string Room, HashSet<string> Names)> DrawnRooms()
    {
        var text = File.ReadAllText(Path.Combine(Repository.Root, "docs", "architecture.md"));
        int section = text.IndexOf("**The desktop program's rooms**", StringComparison.Ordinal);
        Assert.True(section >= 0, "docs/architecture.md has no drawing of the desktop program's rooms");
        int start = text.IndexOf("```", section, StringComparison.Ordinal) + 3;
        int end = text.IndexOf("```", start, StringComparison.Ordinal);
        var drawn = new List<(string Room, string Text)>();
        foreach (var line in text[start..end].Split('\n').Where(l => l.Trim().Length > 0))
        {
            // A room's entry starts at the margin; its further lines are indented.
            if (!char.IsWhiteSpace(line[0]))
                drawn.Add((line.Split(' ')[0], line));
            else
                drawn[^1] = (drawn[^1].Room, drawn[^1].Text + " " + line.Trim());
        }
        return drawn.Select(d =>
        {
            int arrow = d.Text.IndexOf("->", StringComparison.Ordinal);
            var names = arrow < 0 ? [] : d.Text[(arrow + 2)..].Split(',').Select(n => n.Trim()).ToHashSet();
            return (d.Room, names);
        }).ToList();
    }

    [Fact]
    public void The_architecture_notes_draw_the_rooms_in_the_rows_order_with_the_rooms_each_names()
    {
        var drawn = DrawnRooms();
        var present = RoomFolders().ToHashSet();
        Assert.Equal(Rows.SelectMany(row => row).Where(present.Contains).Append("(floor)"), drawn.Select(d => d.Room));
        var named = References().Where(r => r.Room is not null).ToLookup(r => r.Room!, r => r.Named);
        foreach (var (room, names) in drawn.Where(d => d.Room != "(floor)"))
            Assert.True(names.SetEquals(named[room]), $"docs/architecture.md draws {room} -> {string.Join(", ", names.Order())}; it names {string.Join(", ", named[room].Distinct().Order())}");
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
