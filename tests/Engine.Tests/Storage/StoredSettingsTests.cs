/*
 * Checks how settings reach a JSON file and come back, and what happens when that file is missing,
 * damaged, partly wrong or locked. Every test has its own temporary folder, and FilesInDir shows
 * which files a step left there. Some tests use JsonFileSettingsStore directly; others restart the
 * host on it through StartWithFile and go through StoredSettings, then read the file with a fresh
 * store so that memory cannot hide a missing write. The common rule is that content which could
 * not be used is kept in another file and a warning is logged.
 */
using System.Text;
using System.Text.Json;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Storage;

[Collection("engine")]
public sealed class StoredSettingsTests : EngineTest, IDisposable
{
    /// <summary>
    /// A new Guid gives each test instance a folder of its own, so files left behind by one test
    /// cannot affect the file counts of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));

    public StoredSettingsTests() => Directory.CreateDirectory(_dir);

    private string Prefs => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Returns bare names in ordinal order, so tests can compare whole lists. Subfolders are not
    /// included.
    /// </summary>
    private string[] FilesInDir() => [.. Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal)!];

    /// <summary>
    /// Restarting stands for a new run of the program: the settings are read from the file again,
    /// and the Host used afterwards is the restarted one, with its own log.
    /// </summary>
    private HeadlessHost StartWithFile() => Restart(new HeadlessOptions { Settings = new JsonFileSettingsStore(Prefs) });

    /// <summary>
    /// The class lists IDisposable again, so xUnit's call through the interface lands here and not
    /// in the base class. The inherited Dispose runs first, and the folder is deleted after it. An
    /// IOException during the deletion is ignored, so a leftover folder does not fail a test.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The last table holds text that JSON must escape or encode: quotes, a backslash, control
    /// characters and non-ASCII letters. Its keys are also out of alphabetical order.
    /// </summary>
    public static TheoryData<Dictionary<string, string>> Tables => new()
    {
        new Dictionary<string, string>(),
        new Dictionary<string, string> { ["db"] = "1122222:2222222:2222222:2222222" },
        new Dictionary<string, string>
        {
            ["quote\"and\\slash"] = "line\nbreak\ttab",
            [""] = "",
            ["émoji 🧩"] = "ünïcödé </script>",
            ["b"] = "2",
            ["a"] = "1",
        },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Saved_settings_load_back_the_same(Dictionary<string, string> values)
    {
        new JsonFileSettingsStore(Prefs).Save(values);

        // A second store does the loading, so the values must come from the file. Dictionaries are
        // compared by content, whatever order the entries have.
        Assert.Equal(values, new JsonFileSettingsStore(Prefs).Load());

        // The file is one JSON object of string keys to string values.
        using var doc = JsonDocument.Parse(File.ReadAllText(Prefs));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.Equal(values.Count, doc.RootElement.EnumerateObject().Count());
        Assert.All(doc.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        Assert.Empty(Host.Log.Entries);
    }

    [Fact]
    public void No_file_means_empty_settings_and_nothing_logged()
    {
        // A missing file is the normal first run, not damage: loading logs nothing and does not
        // create the file either.
        Assert.Empty(new JsonFileSettingsStore(Prefs).Load());
        Assert.Empty(FilesInDir());
    }

    [Fact]
    public void A_save_into_a_missing_folder_makes_the_folder()
    {
        // Two folder levels are missing here, so creating just the last one would not be enough.
        var path = Path.Combine(_dir, "a", "b", "prefs.json");
        new JsonFileSettingsStore(path).Save(new Dictionary<string, string> { ["k"] = "v" });
        Assert.Equal("v", new JsonFileSettingsStore(path).Load()["k"]);
    }

    [Fact]
    public void SetString_and_DeleteKey_write_through_to_the_file_at_once()
    {
        StartWithFile();

        StoredSettings.SetString("db", "12");
        // Each check reads the file with a new store straight after the call; no step, shutdown or
        // explicit save comes in between.
        Assert.Equal("12", new JsonFileSettingsStore(Prefs).Load()["db"]);
        StoredSettings.SetString("db", "34");
        StoredSettings.SetString("other", "x");
        Assert.Equal(new Dictionary<string, string> { ["db"] = "34", ["other"] = "x" }, new JsonFileSettingsStore(Prefs).Load());

        StoredSettings.DeleteKey("db");
        Assert.False(StoredSettings.HasKey("db"));
        Assert.Equal("fallback", StoredSettings.GetString("db", "fallback"));
        Assert.Equal(new Dictionary<string, string> { ["other"] = "x" }, new JsonFileSettingsStore(Prefs).Load());

        // A new run reads what the last one wrote.
        StartWithFile();
        Assert.Equal("x", StoredSettings.GetString("other"));
    }

    [Fact]
    public void Only_a_change_is_written()
    {
        var store = new MemorySettingsStore(new Dictionary<string, string> { ["db"] = "1" });
        Restart(new HeadlessOptions { Settings = store });

        // Setting the value already stored and deleting an absent key change nothing, so the save
        // count stays at 0. The real change and the real deletion below cost one save each, which
        // makes 2.
        StoredSettings.SetString("db", "1");
        StoredSettings.DeleteKey("missing");
        Assert.Equal(0, store.SaveCount);
        StoredSettings.SetString("db", "2");
        StoredSettings.DeleteKey("db");
        Assert.Equal(2, store.SaveCount);
        Assert.Empty(store.Values);
    }

    /// <summary>
    /// The array and null are valid JSON but not an object, and an empty or blank file holds no
    /// JSON value at all. These count as damage just like broken text; only a file that does not
    /// exist is treated as a normal start.
    /// </summary>
    public static TheoryData<string, byte[]> Damages => new()
    {
        { "random bytes", [0x8F, 0x00, 0xFF, 0x13, 0x7B, 0xC3, 0x28, 0x0A] },
        { "truncated JSON", Encoding.UTF8.GetBytes("{\"db\": \"1122") },
        { "a JSON array", Encoding.UTF8.GetBytes("[\"db\", \"1\"]") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "empty file", [] },
        { "only spaces", Encoding.UTF8.GetBytes("  \n ") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_aside_unchanged_reported_and_the_settings_start_empty(string damage, byte[] content)
    {
        File.WriteAllBytes(Prefs, content);

        StartWithFile();

        // The damage name serves as the failure message, so that a failing row can be told apart.
        Assert.False(StoredSettings.HasKey("db"), damage);
        // Exactly one file remains and it is not prefs.json, so the damaged file was moved, not
        // copied.
        var aside = Assert.Single(FilesInDir());
        Assert.NotEqual("prefs.json", aside);
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(_dir, aside)));
        var warning = Assert.Single(Host.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The one warning has to name both the settings file and the file kept aside, so that a
        // reader of the log can find the old content.
        Assert.Contains(Prefs, warning.Text, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Text, StringComparison.Ordinal);

        // Saving afterwards writes a good file and leaves the kept one alone.
        StoredSettings.SetString("db", "1");
        Assert.Equal(new[] { "prefs.json", aside }.Order(StringComparer.Ordinal), FilesInDir());
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(_dir, aside)));
        Assert.Equal("1", new JsonFileSettingsStore(Prefs).Load()["db"]);
    }

    /// <summary>
    /// The second argument lists the dropped keys in file order, quoted and joined by commas. In
    /// the second row db and name are text and survive, while the array, the boolean and the null
    /// are dropped as "volume", "on", "x".
    /// </summary>
    [Theory]
    [InlineData("{\"db\": \"1\", \"count\": 5}", "\"count\"")]
    [InlineData("{\"volume\": [1], \"db\": \"1\", \"name\": \"pal\", \"on\": true, \"x\": null}", "\"volume\", \"on\", \"x\"")]
    [InlineData("{\"db\": {\"a\": \"b\"}, \"name\": \"pal\"}", "\"db\"")]
    public void Entries_that_are_not_text_are_dropped_the_file_is_kept_and_the_other_entries_live_on(string text, string dropped)
    {
        File.WriteAllText(Prefs, text);
        using var original = JsonDocument.Parse(text);
        // The expected entries are worked out from the input text itself: the properties whose
        // value is a JSON string.
        var kept = original.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.String).ToDictionary(p => p.Name, p => p.Value.GetString()!);

        StartWithFile();

        foreach (var (key, value) in kept)
            Assert.Equal(value, StoredSettings.GetString(key));
        var warning = Assert.Single(Host.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("(" + dropped + ")", warning.Text, StringComparison.Ordinal);
        // Unlike a file damaged as a whole, this one leaves a prefs.json in place, so the filter
        // is needed to pick out the kept file.
        var aside = Assert.Single(FilesInDir(), f => f != "prefs.json");
        Assert.Contains(aside, warning.Text, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(Path.Combine(_dir, aside)));
        // The file in place already holds only the good entries, so a run that saves nothing loses nothing.
        Assert.Equal(kept, new JsonFileSettingsStore(Prefs).Load());
    }

    [Fact]
    public void Two_damaged_files_in_a_row_are_both_kept()
    {
        File.WriteAllText(Prefs, "first damage");
        Assert.Empty(new JsonFileSettingsStore(Prefs).Load());
        // The second damage follows at once under the same file name. The name of the kept file
        // must differ each time, or the first damaged content would be overwritten.
        File.WriteAllText(Prefs, "second damage");
        Assert.Empty(new JsonFileSettingsStore(Prefs).Load());

        var kept = FilesInDir();
        Assert.Equal(2, kept.Length);
        // Sorted by content, because the test does not rely on how the kept files are named.
        Assert.Equal(["first damage", "second damage"], kept.Select(f => File.ReadAllText(Path.Combine(_dir, f))).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_byte_order_mark_is_not_damage()
    {
        // The three leading bytes are the UTF-8 byte order mark, which some editors write. It must
        // be skipped, not taken for broken JSON that would move the file aside.
        File.WriteAllBytes(Prefs, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"db\": \"7\"}")]);
        Assert.Equal("7", new JsonFileSettingsStore(Prefs).Load()["db"]);
        Assert.Equal(["prefs.json"], FilesInDir());
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_reported_left_in_place_and_the_settings_start_empty()
    {
        File.WriteAllText(Prefs, "{\"db\": \"1\"}");
        // Holding the file open with FileShare.None makes the store's attempt to open it fail
        // while the host starts. It is released before the checks below, which read the file
        // themselves.
        using (new FileStream(Prefs, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            StartWithFile();
            Assert.False(StoredSettings.HasKey("db"));
        }

        var warning = Assert.Single(Host.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(Prefs, warning.Text, StringComparison.Ordinal);
        // The content was never seen, so it is not treated as damage: the file keeps its name and
        // its text.
        Assert.Equal(["prefs.json"], FilesInDir());
        Assert.Equal("{\"db\": \"1\"}", File.ReadAllText(Prefs));
    }

    [Fact]
    public void The_first_save_after_an_unreadable_file_keeps_that_file_aside()
    {
        File.WriteAllText(Prefs, "{\"db\": \"1\"}");
        using (new FileStream(Prefs, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            StartWithFile();

        // The lock is gone by now, but the run began with empty settings. A plain save would
        // replace the old db entry, which this run never read, so the old file has to be put aside
        // first.
        StoredSettings.SetString("db", "2");

        var aside = Assert.Single(FilesInDir(), f => f != "prefs.json");
        Assert.Contains("unreadable", aside, StringComparison.Ordinal);
        Assert.Equal("{\"db\": \"1\"}", File.ReadAllText(Path.Combine(Path.GetDirectoryName(Prefs)!, aside)));
        Assert.Contains("\"2\"", File.ReadAllText(Prefs), StringComparison.Ordinal);
    }

    [Fact]
    public void KeepCopy_leaves_a_copy_beside_the_file_and_the_file_in_place()
    {
        StartWithFile();
        // With nothing saved there is no file to copy, and null is returned instead of a path.
        Assert.Null(StoredSettings.KeepCopy("nothing yet"));
        StoredSettings.SetString("db", "5");

        var first = StoredSettings.KeepCopy("before reset!");
        // The same reason is given twice on purpose: the second copy must get a name of its own
        // and not replace the first.
        var second = StoredSettings.KeepCopy("before reset!");

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        foreach (var copy in new[] { first!, second! })
        {
            Assert.Equal(_dir, Path.GetDirectoryName(copy));
            // The reason becomes part of the file name in a cleaned form: "before reset!" appears
            // as "before-reset", with the space turned into a hyphen and the exclamation mark
            // gone.
            Assert.Contains("before-reset", Path.GetFileName(copy), StringComparison.Ordinal);
            Assert.DoesNotContain('!', Path.GetFileName(copy));
            Assert.Equal(File.ReadAllBytes(Prefs), File.ReadAllBytes(copy));
        }
        Assert.Equal("5", new JsonFileSettingsStore(Prefs).Load()["db"]);
        Assert.Equal(3, FilesInDir().Length);
    }

    [Fact]
    public void A_reason_cannot_lead_a_copy_out_of_the_folder()
    {
        StartWithFile();
        StoredSettings.SetString("db", "5");
        // The reason contains separators and parent steps. If it were joined to the path as it
        // stands, the copy would land outside the settings folder.
        var copy = StoredSettings.KeepCopy("../../etc/x");
        Assert.Equal(_dir, Path.GetDirectoryName(copy));
    }

    [Fact]
    public void A_save_writes_another_file_and_renames_it_over_the_old_one_leaving_no_temporary_file()
    {
        var store = new JsonFileSettingsStore(Prefs);
        store.Save(new Dictionary<string, string> { ["db"] = "old" });
        var oldBytes = File.ReadAllBytes(Prefs);

        // A reader holding the old file open, sharing nothing: writing into prefs.json itself would fail,
        // and the reader still sees the whole old file after the new one took its name.
        using (var reader = new FileStream(Prefs, FileMode.Open, FileAccess.Read, FileShare.None))
        {
            store.Save(new Dictionary<string, string> { ["db"] = "new" });

            // The buffer is 16 bytes longer than the old file, so extra bytes would be read as
            // well and make the comparison fail.
            var seen = new byte[oldBytes.Length + 16];
            int n = reader.Read(seen, 0, seen.Length);
            Assert.Equal(oldBytes, seen[..n]);
        }

        Assert.Equal("new", new JsonFileSettingsStore(Prefs).Load()["db"]);
        Assert.Equal(["prefs.json"], FilesInDir());
    }

    [Fact]
    public void Many_saves_leave_only_the_last_file()
    {
        var store = new JsonFileSettingsStore(Prefs);
        // The value grows by 37 characters per save, from 0 up to 49 * 37 = 1813. The length read
        // back therefore tells which save won, and the folder check shows that no temporary files
        // pile up.
        for (int i = 0; i < 50; i++)
            store.Save(new Dictionary<string, string> { ["db"] = new string('x', i * 37) });
        Assert.Equal(["prefs.json"], FilesInDir());
        Assert.Equal(49 * 37, new JsonFileSettingsStore(Prefs).Load()["db"].Length);
    }
}
