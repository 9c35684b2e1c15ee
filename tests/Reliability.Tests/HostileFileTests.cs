/*
 * Plants something other than a regular file where the settings store, SafeFile or the analytics
 * sink wants to write, then checks the log, the values that survive and what is left on disk. Each
 * test works in its own scratch folder, with Prefs as the path under attack and Elsewhere as the
 * target of links. Work that could block on a FIFO or a device goes through WithinSeconds. Tests
 * without a host swap Log.Fallback for a recording sink and must put the old one back, because it
 * is shared by the whole process.
 */
using System.Text;
using Desktop.StandIns.Analytics;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Game;

namespace Reliability.Tests;

/// <summary>
/// Files in the data folder that are not what they should be (links, FIFOs, folders, devices, huge or badly encoded
/// files): one warning, play goes on, nothing is read without bound, nothing blocks, nothing is written through a link.
/// </summary>
[Collection("process")]
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no planted
    /// file carries over to the next one.
    /// </summary>
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    private string Prefs => _scratch.File("prefs.json");

    private string Elsewhere => _scratch.File("elsewhere.json");

    /// <summary>
    /// Content of the file a link points to; comparing it afterwards shows whether a save went
    /// through the link.
    /// </summary>
    private const string Progress = "{\"db\": \"0000000:1122222:2222222:2222222\"}";

    /// <summary>Runs <paramref name="work"/> on a thread of its own; false when it did not end in time (a blocking open).</summary>
    private static bool WithinSeconds(int seconds, Action work)
    {
        // Written by the worker and read only after Join. An exception that escaped a thread of
        // its own would end the whole test process, so it is carried over to the caller instead.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        })
        { IsBackground = true };
        // The thread is a background one, so a worker stuck in a blocking open cannot keep the
        // test process alive after the test has failed.
        thread.Start();
        bool ended = thread.Join(TimeSpan.FromSeconds(seconds));
        // A throw is reported as a throw and not as a timeout: false means only that the time ran
        // out with no exception recorded.
        if (failure is not null)
            throw new InvalidOperationException("the work threw", failure);
        return ended;
    }

    public static TheoryData<string> Plants => new() { "fifo", "link to /dev/zero", "link to /dev/urandom", "link to a file elsewhere", "dangling link", "folder", "1 GB file" };

    /// <summary>Puts <paramref name="plant"/> where prefs.json goes; false where the system has no such thing.</summary>
    private bool Plant(string plant)
    {
        // Of the plants, only the folder and the large file are made on Windows; the rest need
        // FIFOs, Unix devices or symbolic links.
        if (OperatingSystem.IsWindows() && plant != "folder" && plant != "1 GB file")
            return false;
        switch (plant)
        {
            case "fifo":
                return ScratchFolder.MakeFifo(Prefs);
            case "link to /dev/zero":
                File.CreateSymbolicLink(Prefs, "/dev/zero");
                return true;
            case "link to /dev/urandom":
                File.CreateSymbolicLink(Prefs, "/dev/urandom");
                return true;
            case "link to a file elsewhere":
                File.WriteAllText(Elsewhere, Progress);
                File.CreateSymbolicLink(Prefs, Elsewhere);
                return true;
            case "dangling link":
                File.CreateSymbolicLink(Prefs, Elsewhere);
                return true;
            case "folder":
                Directory.CreateDirectory(Prefs);
                return true;
            // Takes "1 GB file" and also any name without a case of its own, so a new plant needs
            // its case above. The length is 1 << 30, or 1,073,741,824 bytes.
            default:
                // Sparse: a gigabyte that takes no room on the disk.
                using (var f = new FileStream(Prefs, FileMode.CreateNew))
                    f.SetLength(1L << 30);
                return true;
        }
    }

    [Theory]
    [MemberData(nameof(Plants))]
    public void A_settings_file_that_is_no_regular_file_of_sane_size_gives_one_warning_and_play_goes_on(string plant)
    {
        // A plant the system cannot make ends the row as passed, with nothing checked.
        if (!Plant(plant))
            return;
        // Load and save on a thread of its own, so a blocking open fails the test instead of hanging it.
        RecordingLogSink? log = null;
        string? record = null;
        Assert.True(WithinSeconds(20, () =>
        {
            // The whole life of the host belongs inside the timed work: the load at the start and
            // the save after SetString both open the planted path, and either could block.
            HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly);
            using var host = new HeadlessHost(new HeadlessOptions { Settings = new JsonFileSettingsStore(Prefs) });
            StoredSettings.SetString("db", C_Locking.mk_defaultRecord);
            record = StoredSettings.GetString("db");
            log = host.Log;
        }), $"{plant}: the start blocked");
        // The value set during play must read back even where the save was refused, as with a link
        // or a folder.
        Assert.Equal(C_Locking.mk_defaultRecord, record);
        // Counts all entries and not just warnings, so load and save together may log one line and
        // nothing else.
        var warning = Assert.Single(log!.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(Prefs, warning.Text, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', warning.Text);
        // "dangling link" does not start with "link" and has to be named separately.
        if (plant.StartsWith("link", StringComparison.Ordinal) || plant == "dangling link")
        {
            // Neither followed nor replaced: the link stays a link, and what it points to is as it was.
            Assert.NotNull(new FileInfo(Prefs).LinkTarget);
            if (plant == "link to a file elsewhere")
                Assert.Equal(Progress, File.ReadAllText(Elsewhere));
            if (plant == "dangling link")
                Assert.False(File.Exists(Elsewhere));
            Assert.Contains("link", warning.Text, StringComparison.Ordinal);
        }
        else if (plant != "folder")
        {
            // Moved aside whole, and a good file saved in its place.
            Assert.Single(Directory.GetFileSystemEntries(_scratch.Path, "prefs.damaged-*.json"));
            Assert.Contains(C_Locking.mk_defaultRecord, File.ReadAllText(Prefs), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_link_planted_where_the_temporary_file_of_a_save_goes_is_never_written_through()
    {
        if (OperatingSystem.IsWindows())
            return;
        File.WriteAllText(Elsewhere, "precious");
        // Plants the link at the plain name ".prefs.json.tmp", the one a save would use if its
        // temporary name were fixed.
        File.CreateSymbolicLink(_scratch.File(".prefs.json.tmp"), Elsewhere);
        var store = new JsonFileSettingsStore(Prefs);

        // Twenty saves with i from 0 to 19, so the value that must remain is "save 19".
        for (int i = 0; i < 20; i++)
            store.Save(new Dictionary<string, string> { ["db"] = "save " + i });

        Assert.Equal("precious", File.ReadAllText(Elsewhere));
        Assert.Equal("save 19", new JsonFileSettingsStore(Prefs).Load()["db"]);
        Assert.Null(new FileInfo(Prefs).LinkTarget);
        // The pattern asks for a hyphen in the middle part, so it finds leftovers of the saves but
        // not the planted ".prefs.json.tmp", which has none.
        Assert.Empty(Directory.GetFiles(_scratch.Path, ".prefs.json.*-*.tmp"));
    }

    [Fact]
    public void SafeFile_replace_refuses_a_link_and_a_folder_and_never_shares_a_temporary_name()
    {
        if (!OperatingSystem.IsWindows())
        {
            File.WriteAllText(Elsewhere, "old");
            File.CreateSymbolicLink(Prefs, Elsewhere);
            Assert.Throws<RefusedFileException>(() => SafeFile.Replace(Prefs, "new"u8));
            Assert.Equal("old", File.ReadAllText(Elsewhere));
            // Deletes the link and not its target, which frees the path for the folder below.
            File.Delete(Prefs);
        }
        Directory.CreateDirectory(Prefs);
        Assert.Throws<RefusedFileException>(() => SafeFile.Replace(Prefs, "new"u8));
        Assert.True(Directory.Exists(Prefs));
        // A set drops duplicates, so one repeated name among the thousand would bring the count to
        // 999.
        var names = Enumerable.Range(0, 1000).Select(_ => SafeFile.TemporaryName("prefs.json")).ToHashSet();
        Assert.Equal(1000, names.Count);
        Assert.All(names, n => Assert.True(SafeFile.IsTemporaryName(n), n));
        // Neither the refused replacements nor the calls that only made up names may leave a
        // temporary file behind.
        Assert.Empty(Directory.GetFiles(_scratch.Path, ".*"));
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_are_kept_in_a_copy_before_the_first_save_changes_them()
    {
        // 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF occurs nowhere in
        // UTF-8. The bad bytes sit in "name", so "db" can still be read.
        byte[] original = [.. Encoding.UTF8.GetBytes("{\"db\": \"1122222:2222222:2222222:2222222\", \"name\": \""), 0xC3, 0x28, 0xFF, .. "\"}"u8];
        File.WriteAllBytes(Prefs, original);
        var store = new JsonFileSettingsStore(Prefs);
        var log = new RecordingLogSink();
        var previous = Log.Fallback;
        Log.Fallback = log;
        try
        {
            var values = store.Load();
            Assert.Equal("1122222:2222222:2222222:2222222", values["db"]);
            // Loading alone must not alter the file; the copy is due only when a save is about to
            // replace these bytes.
            Assert.Equal(original, File.ReadAllBytes(Prefs));
            values["db"] = "1012222:2222222:2222222:2222222";
            store.Save(values);
            // The second save finds a file that is valid by now, so it must add neither a second
            // copy nor a second warning.
            store.Save(values);
        }
        finally
        {
            Log.Fallback = previous;
        }
        var copy = Assert.Single(Directory.GetFiles(_scratch.Path, "prefs.not-utf8-*.json"));
        Assert.Equal(original, File.ReadAllBytes(copy));
        var warning = Assert.Single(log.Entries);
        Assert.Contains(Path.GetFileName(copy), warning.Text, StringComparison.Ordinal);
        Assert.Equal("1012222:2222222:2222222:2222222", new JsonFileSettingsStore(Prefs).Load()["db"]);
    }

    public static TheoryData<string> AnalyticsPlants => new() { "folder", "link to a file elsewhere", "fifo", "old file a folder" };

    [Theory]
    [MemberData(nameof(AnalyticsPlants))]
    public void Analytics_that_cannot_be_written_never_throw_give_one_warning_and_resume_when_they_can(string plant)
    {
        // The "or" belongs to the pattern, so this reads as Windows and either of the two plants;
        // on other systems no row is skipped.
        if (OperatingSystem.IsWindows() && plant is "fifo" or "link to a file elsewhere")
            return;
        // A small limit makes the fourth event move the full file to the old one's place.
        var sink = new JsonlAnalyticsSink(_scratch.Path, maxBytes: plant == "old file a folder" ? 200 : JsonlAnalyticsSink.DefaultMaxBytes);
        switch (plant)
        {
            case "folder":
                Directory.CreateDirectory(sink.FilePath);
                break;
            case "link to a file elsewhere":
                File.WriteAllText(Elsewhere, "x\n");
                File.CreateSymbolicLink(sink.FilePath, Elsewhere);
                break;
            case "fifo":
                Assert.True(ScratchFolder.MakeFifo(sink.FilePath));
                break;
            default:
                Directory.CreateDirectory(sink.OldFilePath);
                // 190 characters and a newline make 191 bytes, which leaves 9 below the limit of
                // 200. The move to the old file's place then meets the folder planted there.
                File.WriteAllText(sink.FilePath, new string('x', 190) + "\n");
                break;
        }
        var log = new RecordingLogSink();
        var previous = Log.Fallback;
        Log.Fallback = log;
        try
        {
            Assert.True(WithinSeconds(20, () =>
            {
                for (int i = 0; i < 20; i++)
                    sink.LogEvent("level_up", "level", i);
            }), $"{plant}: an event blocked");
        }
        finally
        {
            Log.Fallback = previous;
        }
        // The FIFO is the one plant that is replaced, so all 20 events must be in the new file and
        // no warning is due.
        if (plant == "fifo")
        {
            // An empty file or a FIFO holds no event: it gives way to a new file.
            Assert.Equal(20, File.ReadAllLines(sink.FilePath).Length);
            Assert.Empty(log.Entries);
            return;
        }
        // Every event is counted as dropped while the log gets a single warning: the warning is
        // given once, not per event.
        Assert.Equal(20, sink.DroppedEvents);
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("play goes on", warning.Text, StringComparison.Ordinal);
        if (plant == "link to a file elsewhere")
            Assert.Equal("x\n", File.ReadAllText(Elsewhere));
    }

    [Fact]
    public void The_game_starts_and_plays_when_analytics_jsonl_is_a_folder()
    {
        var sink = new JsonlAnalyticsSink(_scratch.Path);
        Directory.CreateDirectory(sink.FilePath);
        using var session = GameSession.Start(new SessionOptions { Analytics = sink });
        session.Host.Step(120);
        Assert.DoesNotContain(session.Host.Log.Entries, e => Checks.IsException(e.Level, e.Text) || Checks.HasStackTrace(e.Text));
        Assert.Equal(C_Enums.Scena.menu, session.Controller!.me_scena);
        // Without a dropped event the checks above would also pass in a session that never touched
        // the sink.
        Assert.True(sink.DroppedEvents > 0, "no event was logged, so the check saw nothing");
        Assert.Single(session.Host.Log.Entries, e => e.Text.StartsWith("Analytics cannot be written", StringComparison.Ordinal));
    }
}
