/*
 * Guards the list of names that the data folder keeps for itself, from three sides. Names written
 * out by hand are tested against the list and against the refusal of output files, real runs show
 * that what they leave behind is on it, and a search of the source shows that the names are
 * spelled in one place. A new file in the data folder therefore has to be added to DataFolder, or
 * the second test fails once a run leaves it there.
 */
using Desktop.Assets;
using Desktop.Files;
using Desktop.Hosting;
using Desktop.Tests.Support;

namespace Desktop.Tests.Files;

/// <summary>The data folder's own files: one list that every room names them from, and that written-on-request files keep clear of.</summary>
[Collection("process")]
public sealed class DataFolderFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The rows marked false are near misses, such as an own name with a further extension or a
    /// longer word with the same beginning, so matching by prefix alone would fail.
    /// </summary>
    [Theory]
    // Every name a run reads or writes in the folder, written out here rather than taken from the list itself.
    [InlineData("prefs.json", true)]
    [InlineData("prefs.damaged-20260101-000000.json", true)]
    [InlineData("prefs.not-utf8-20260101-000000-2.json", true)]
    [InlineData("player.log", true)]
    [InlineData("player-prev.log", true)]
    [InlineData("analytics.jsonl", true)]
    [InlineData("analytics.1.jsonl", true)]
    [InlineData("window.json", true)]
    [InlineData("window.damaged-20260101-000000.json", true)]
    [InlineData("sound.json", true)]
    [InlineData("sound.damaged-20260101-000000.json", true)]
    [InlineData("sound.unreadable-20260101-000000.json", true)]
    [InlineData("instance.lock", true)]
    [InlineData("playback.txt", true)]
    [InlineData("gamecontrollerdb.txt", true)]
    [InlineData("player-crash-20260101-000000.replay", true)]
    [InlineData(".sound.json.12-0123456789ab.tmp", true)]
    [InlineData("run.replay", false)]
    [InlineData("shot.png", false)]
    [InlineData("sound.json.png", false)]
    [InlineData("soundtrack.json", false)]
    [InlineData("notes.txt", false)]
    public void Record_and_screenshot_keep_clear_of_every_file_the_data_folder_keeps_for_itself(string name, bool own)
    {
        // This folder is not created, so the answer has to come from the path alone.
        var data = _folder.File("data");
        Assert.Equal(own, OutputFile.IsDataFolderFile(Path.Combine(data, name), data));
        // Only a refusal for this reason counts. A name like notes.txt may be refused as a
        // screenshot for another reason and still expects false.
        Assert.Equal(own, OutputFile.Refusal("--screenshot", Path.Combine(data, name), OutputKind.Png, data) is string refusal
            && refusal.Contains("one of the data folder's own files", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_file_runs_leave_in_their_data_folder_is_on_the_list()
    {
        var data = _folder.File("data");
        Directory.CreateDirectory(data);
        // A damaged record is kept aside; a second run keeps the first one's log.
        File.WriteAllText(Path.Combine(data, DataFolder.SettingsFileName), "{ damaged");
        // Both runs share one folder: the first meets the damaged settings, and the second finds a
        // log to move to player-prev.log.
        for (int run = 0; run < 2; run++)
        {
            var result = InProcessRun.Run(AssetPaths.BesideProgram, ["--headless", "--autoplay", "--items", "1", "--seed", "3", "--data-dir", data], [.. InstalledExtensions.All]);
            Assert.True(result.ExitCode == 0, result.ToString());
        }

        var names = Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName).ToList();

        // These two checks prove that the special cases did arise; without them the check of the
        // whole list could pass on a folder that lacks them.
        Assert.Contains("player-prev.log", names);
        Assert.Contains(names, n => n!.StartsWith("prefs.damaged-", StringComparison.Ordinal));
        Assert.All(names, n => Assert.True(DataFolder.IsOwnFile(n!), n));
    }

    /// <summary>
    /// Reads the program's source as text. A name repeated elsewhere as a literal could drift away
    /// from the list unnoticed.
    /// </summary>
    [Fact]
    public void Each_name_of_the_data_folders_own_files_is_written_in_the_program_once()
    {
        var sources = Directory.EnumerateFiles(Path.Combine(Harness.Repository.Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => (File: f, Code: File.ReadLines(f).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)).ToList()))
            .ToList();

        foreach (var name in DataFolder.OwnFiles.Append(DataFolder.CrashReplayPrefix))
        {
            // The quotes belong to the search, so a name inside a longer literal is no match. The
            // result must be exactly DataFolder.cs: a name found in no file fails just like one
            // found in two.
            var naming = sources.Where(s => s.Code.Any(l => l.Contains($"\"{name}\"", StringComparison.Ordinal))).Select(s => Path.GetFileName(s.File)).ToList();
            Assert.True(naming.SequenceEqual(["DataFolder.cs"]), $"\"{name}\" is written in {string.Join(", ", naming)}");
        }
    }
}
