/*
 * Starts the game on damaged settings and scenes, runs the desktop groups as well, and gathers the
 * findings in one HarnessResult. Run prepares the result, the seeded random source and a work
 * folder, calls the groups in turn, then deletes the folder and reports the tallies. A settings
 * case writes a file to a new folder, starts the game through Start and compares record, warning
 * and remaining bytes with what it expected. A scene case damages one document in memory and looks
 * at how the loader answers. Faults go to _result.Fail, which lets the remaining cases run.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Logging;
using Engine.Scenes;
using Engine.Storage;
using Game;
using Game.Platform;
using Harness;

namespace Reliability;

/// <summary>
/// Seed and counts together decide the inputs: changing a count changes how many random numbers are
/// drawn, and so the cases that come after.
/// </summary>
public sealed class FuzzOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Damaged inputs of each random kind (the fixed cases run once each).</summary>
    public int PerKind { get; init; } = 200;

    /// <summary>Frames the game runs after a start that got through.</summary>
    public int Frames { get; init; } = 30;
}

/// <summary>
/// Feeds the start with damaged inputs: prefs.json files, "db" values, a settings file that cannot be read
/// or written, and scene and template files with each fault the loader knows. Every one must end in a clear
/// message and a fallback (settings, record) or a clear load error naming the file (scenes); nothing damaged
/// may be deleted and nothing may crash with a stack trace.
/// </summary>
public sealed partial class Fuzzer(FuzzOptions options)
{
    /// <summary>
    /// Inputs tried by kind, and below it the ends they came to. The two sums can differ, because a
    /// case that fails early returns before it reaches an outcome.
    /// </summary>
    private readonly Dictionary<string, int> _tried = [];
    private readonly Dictionary<string, int> _outcomes = [];
    /// <summary>
    /// Set at the top of Run, like _random, so no group of cases can be called before that.
    /// </summary>
    private HarnessResult _result = null!;
    /// <summary>
    /// The single source of chance. An added or removed draw shifts all later cases for the same
    /// seed. Random must not be used by two threads at once, so draws belong on the thread that
    /// calls Run.
    /// </summary>
    private Random _random = null!;
    private string _work = "";
    private int _folders;

    public HarnessResult Run()
    {
        _result = new HarnessResult("fuzz");
        _random = new Random(options.Seed);
        var started = DateTime.UtcNow;
        // The process id and the seed in the name keep runs that go on at the same time out of
        // each other's folders.
        _work = Path.Combine(Path.GetTempPath(), $"reliability-fuzz-{Environment.ProcessId}-{options.Seed}");
        try
        {
            Directory.CreateDirectory(_work);
            PrefsFiles();
            RecordValues();
            UnusableFiles();
            HostileFiles();
            // MappingFiles draws from _random, so on other systems the scene and replay cases
            // below get different inputs for the same seed.
            if (OperatingSystem.IsLinux())
            {
                MappingFiles();
                LockFiles();
                MarkedFolders();
            }
            SceneFiles();
            Replays();
        }
        finally
        {
            // Clean-up happens even when a group throws. An IOException, as from a file still held
            // open by an abandoned start, is ignored so that leftovers do not hide the findings.
            try
            {
                Directory.Delete(_work, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        _result.Figure("seed", options.Seed);
        // Ordinal order makes reports from different machines line up whatever their culture.
        foreach (var (kind, n) in _tried.OrderBy(p => p.Key, StringComparer.Ordinal))
            _result.Figure("tried: " + kind, n);
        foreach (var (outcome, n) in _outcomes.OrderBy(p => p.Key, StringComparer.Ordinal))
            _result.Figure("outcome: " + outcome, n);
        _result.Figure("inputs in all", _tried.Values.Sum());
        _result.Figure("seconds", Math.Round((DateTime.UtcNow - started).TotalSeconds, 1));
        return _result;
    }

    // ---- prefs.json files ----

    private void PrefsFiles()
    {
        for (int i = 0; i < options.PerKind; i++)
        {
            var bytes = new byte[_random.Next(1, 400)];
            _random.NextBytes(bytes);
            PrefsCase("prefs.json random bytes", bytes);
        }
        var good = JsonFileSettingsStore.Serialize(new Dictionary<string, string> { ["db"] = "0010222:1222222:2222222:2222222", ["other"] = "x" });
        // Keeps 0 to Length - 3 bytes. Losing only a final line end would leave a sound file, so
        // at least three bytes are cut.
        for (int i = 0; i < options.PerKind; i++)
            PrefsCase("prefs.json truncated", good[.._random.Next(0, good.Length - 2)]);
        for (int i = 0; i < options.PerKind; i++)
        {
            // Damage goes into a copy, since good serves all the rounds. The result may still be
            // readable; PrefsCase works out what to expect from the bytes, not from the kind.
            var damaged = (byte[])good.Clone();
            for (int k = _random.Next(1, 4); k > 0; k--)
                damaged[_random.Next(damaged.Length)] = (byte)_random.Next(256);
            PrefsCase("prefs.json flipped bytes", damaged);
        }
        // Not all of these are unusable: the one that begins with a byte order mark holds a valid
        // record. The two deeply nested texts are balanced, 5000 brackets and 3001 braces each
        // way, so depth is what makes them hard.
        string[] shapes =
        [
            "", " ", "null", "[]", "[\"db\"]", "42", "\"db\"", "true", "{\"db\": 5}", "{\"db\": null}", "{\"db\": [\"1122222\"]}",
            "{\"db\": {\"a\": \"b\"}}", "{\"db\": \"1122222:2222222:2222222:2222222\",}", "{\"db\": \"1122222:2222222:2222222:2222222\"} trailing",
            "{'db': '1122222:2222222:2222222:2222222'}", "{\"db\": \"1122222:2222222:2222222:2222222\"", "\uFEFF{\"db\": \"0122222:2222222:2222222:2222222\"}",
            "{\"db\": \"\\ud800\"}", new string('[', 5000) + new string(']', 5000), "{\"a\":" + string.Concat(Enumerable.Repeat("{\"a\":", 3000)) + "1" + new string('}', 3001),
        ];
        foreach (var s in shapes)
            PrefsCase("prefs.json wrong shapes", Encoding.UTF8.GetBytes(s));
        // 0xC3 opens a two-byte sequence that 0x28 cannot continue, and 0xFF never occurs in
        // UTF-8.
        PrefsCase("prefs.json invalid UTF-8", [(byte)'{', (byte)'"', (byte)'d', (byte)'b', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, 0xFF, (byte)'"', (byte)'}']);
        // Valid JSON values of every kind but a string, so the file parses and only these entries
        // are at fault.
        string[] notText = ["5", "-1.5e3", "true", "false", "null", "[]", "[\"1122222\"]", "{}", "{\"a\": \"b\"}"];
        for (int i = 0; i < Math.Max(1, options.PerKind / 4); i++)
        {
            var entries = new List<string> { "\"db\": \"0010222:1222222:2222222:2222222\"" };
            // Counting down gives the extra entries different names, such as extra3, extra2 and
            // extra1, so none of them is a duplicate key.
            for (int k = _random.Next(1, 4); k > 0; k--)
                entries.Add($"\"extra{k}\": {notText[_random.Next(notText.Length)]}");
            entries.Add("\"name\": \"pal\"");
            // Sorting by a random key shuffles the entries, so the bad ones stand before, between
            // or after the good ones.
            PrefsCase("prefs.json entries that are not text beside a good record", Encoding.UTF8.GetBytes("{" + string.Join(", ", entries.OrderBy(_ => _random.Next())) + "}"));
        }
        for (int i = 0; i < Math.Max(1, options.PerKind / 4); i++)
        {
            var bad = new byte[_random.Next(1, 6)];
            // Every byte is from 0x80 to 0xFF. A pair such as C3 A9 is valid UTF-8 by chance,
            // which PrefsCase finds out for itself with IsUtf8.
            for (int k = 0; k < bad.Length; k++)
                bad[k] = (byte)(0x80 + _random.Next(0x80));
            PrefsCase("prefs.json bytes that are not UTF-8 in another value", [.. "{\"db\": \"0010222:1222222:2222222:2222222\", \"name\": \"a"u8, .. bad, .. "\"}"u8]);
        }
        var huge = new StringBuilder("{\"db\": \"");
        // 6,291,456 digits and no closing brace, so the text is not valid JSON even to a reader
        // without a size limit.
        huge.Append('1', 6 * 1024 * 1024).Append('"');
        PrefsCase("prefs.json of several megabytes", Encoding.UTF8.GetBytes(huge.ToString()));
    }

    /// <summary>
    /// A damaged file: the game starts from the default record, says so, and the damaged bytes are kept. Entries
    /// that are not text are dropped from a file that is otherwise good (its record and text entries live on);
    /// bytes that are not UTF-8 are kept in a copy before a save changes them.
    /// </summary>
    private void PrefsCase(string kind, byte[] bytes)
    {
        Count(kind);
        var dir = NewFolder();
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllBytes(path, bytes);
        // Read as the store reads it: UTF-8, undecodable bytes replaced.
        var parsed = bytes.Length > JsonFileSettingsStore.MaxBytes ? null : JsonFileSettingsStore.Parse(Utf8(bytes));
        // The verdict comes from the store's own parser, so the case tests what the game does with
        // it. A file over MaxBytes is not parsed at all and counts as not whole.
        bool whole = parsed is { Problem: null };
        var values = whole ? parsed!.Values : [];
        bool dropped = whole && parsed!.Dropped.Count > 0;
        bool hasRecord = values.ContainsKey("db");
        bool validRecord = hasRecord && C_Locking.f_IsValidRecord(values["db"], 4);
        // With {"db": 5} the entry is no text and no record is left, so the default one is
        // expected; a valid record must come through unchanged.
        string expected = validRecord ? values["db"] : C_Locking.mk_defaultRecord;
        // A readable file without "db" is a first start: nothing to warn about.
        bool damaged = !whole || dropped || (hasRecord && !validRecord);
        // Kept apart from damaged: undecodable bytes are read as replacement characters, so the
        // JSON around them can be whole and call for no warning.
        bool notUtf8 = !IsUtf8(bytes);
        // A change after the start makes the store save, so bytes it could not read must have been kept first.
        var run = Start(kind, dir, new JsonFileSettingsStore(path), afterStart: notUtf8 ? () => StoredSettings.SetString("fuzz", "saved") : null);
        if (run is null)
            return;
        if (run.Record != expected)
            _result.Fail($"{kind}: the game plays from \"{Checks.Shorten(run.Record ?? "(none)")}\", expected \"{expected}\"");
        if (damaged && !run.Warned)
            _result.Fail($"{kind}: a damaged settings file ({Checks.Shorten(Utf8(bytes))}) started the game without a warning");
        // Damaged or undecodable files must survive byte for byte, under whatever name. For a
        // sound file the values are enough, because a save may write the same settings in another
        // layout.
        bool kept = damaged || notUtf8 ? KeptSomewhere(dir, bytes) : StillHolds(path, values);
        if (!kept)
            _result.Fail($"{kind}: what the settings file held ({Checks.Shorten(Utf8(bytes))}) is nowhere in the data folder any more");
        // Dropped entries ask for both: the old bytes somewhere in the folder, checked above, and
        // the text entries still in prefs.json itself.
        if (dropped && !StillHolds(path, values))
            _result.Fail($"{kind}: the text entries of a file with other entries dropped did not live on");
        Outcome(!damaged ? (notUtf8 ? "bytes not UTF-8: copy kept before the save" : "readable settings: played on")
            : dropped ? "entries not text: dropped with a warning, file kept, the rest played on"
            : "damaged settings: warning, default record, damaged bytes kept");
    }

    /// <summary>
    /// The strict decoder throws on the first bad byte, where the plain one used by Utf8 would put
    /// in a replacement character and hide it.
    /// </summary>
    private static bool IsUtf8(byte[] bytes)
    {
        try
        {
            _ = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    // ---- "db" values ----

    private void RecordValues()
    {
        const string digits = "012";
        string Group() => new([.. Enumerable.Range(0, 7).Select(_ => digits[_random.Next(3)])]);
        for (int i = 0; i < options.PerKind; i++)
        {
            // Gives 0 to 8 groups. Four would be a valid count, so it is turned into five; zero
            // gives an empty record.
            int groups = _random.Next(0, 9);
            if (groups == 4)
                groups = 5;
            RecordCase("db wrong group count", string.Join(':', Enumerable.Range(0, groups).Select(_ => Group())));
        }
        for (int i = 0; i < options.PerKind; i++)
        {
            var groups = Enumerable.Range(0, 4).Select(_ => Group()).ToArray();
            int g = _random.Next(4);
            // A group is cut to 0 to 6 digits or grown to 8 to 11, so it never keeps the valid
            // length of seven.
            groups[g] = _random.Next(2) == 0 ? groups[g][.._random.Next(7)] : groups[g] + new string('2', _random.Next(1, 5));
            RecordCase("db wrong group length", string.Join(':', groups));
        }
        for (int i = 0; i < options.PerKind; i++)
        {
            var chars = string.Join(':', Enumerable.Range(0, 4).Select(_ => Group())).ToCharArray();
            // Colons are passed over, as replacing one would change the number of groups instead
            // of a digit. The new character is '3' to '9', outside the valid 0 to 2.
            int at;
            do
                at = _random.Next(chars.Length);
            while (chars[at] == ':');
            chars[at] = (char)('3' + _random.Next(7));
            RecordCase("db other digits", new string(chars));
        }
        // Characters are picked by UTF-16 unit, so the emoji can give half of a surrogate pair.
        string odd = "ab xyz-+.,;\t\n\r\0/\\\"'é٣２⁰🙂:";
        for (int i = 0; i < options.PerKind; i++)
        {
            var chars = string.Join(':', Enumerable.Range(0, 4).Select(_ => Group())).ToCharArray();
            chars[_random.Next(chars.Length)] = odd[_random.Next(odd.Length)];
            var text = new string(chars);
            // A ':' can land on a ':' and leave the record valid. RecordCase expects a fallback,
            // so such a draw is skipped and not counted.
            if (!C_Locking.f_IsValidRecord(text, 4))
                RecordCase("db other characters", text);
        }
        for (int i = 0; i < options.PerKind; i++)
        {
            var bytes = new byte[_random.Next(0, 80)];
            _random.NextBytes(bytes);
            // Each byte becomes the character of the same number, U+0000 to U+00FF, so control
            // characters and accented letters turn up too.
            var text = new string([.. bytes.Select(b => (char)b)]);
            if (!C_Locking.f_IsValidRecord(text, 4))
                RecordCase("db random characters", text);
        }
        RecordCase("db empty", "");
        RecordCase("db of several megabytes", new string('0', 5 * 1024 * 1024));
        // 700,000 groups of seven and the colons between them make 5,599,999 characters. Each
        // group is well formed; only their number is wrong.
        RecordCase("db of several megabytes", string.Join(':', Enumerable.Repeat("0000000", 700_000)));
    }

    /// <summary>
    /// The value must be an invalid record, because the default one is always expected here. The
    /// file around it is sound JSON, so the fault lies in the record alone.
    /// </summary>
    private void RecordCase(string kind, string value)
    {
        Count(kind);
        var dir = NewFolder();
        var path = Path.Combine(dir, "prefs.json");
        var bytes = JsonFileSettingsStore.Serialize(new Dictionary<string, string> { ["db"] = value });
        File.WriteAllBytes(path, bytes);
        var run = Start(kind, dir, new JsonFileSettingsStore(path));
        if (run is null)
            return;
        if (run.Record != C_Locking.mk_defaultRecord)
            _result.Fail($"{kind}: \"{Checks.Shorten(value)}\" led to the record \"{Checks.Shorten(run.Record ?? "(none)")}\", not the default one");
        if (!run.Warned)
            _result.Fail($"{kind}: \"{Checks.Shorten(value)}\" was replaced without a warning");
        // The whole file is looked for, byte for byte as it was written, not just the record
        // inside it.
        if (!KeptSomewhere(dir, bytes))
            _result.Fail($"{kind}: the damaged record is nowhere in the data folder any more");
        Outcome("damaged record: warning, default record, damaged settings kept");
    }

    // ---- files that cannot be read or written ----

    private void UnusableFiles()
    {
        // A folder where the file should be: it can be neither read nor replaced.
        {
            Count("prefs.json cannot be read or written");
            var dir = NewFolder();
            var path = Path.Combine(dir, "prefs.json");
            Directory.CreateDirectory(path);
            // The file inside shows whether the folder was cleared away to make room, and it keeps
            // a plain, non-recursive delete from succeeding.
            File.WriteAllText(Path.Combine(path, "keep.txt"), "a folder in the way");
            var run = Start("prefs.json cannot be read or written", dir, new JsonFileSettingsStore(path));
            if (run is not null)
            {
                if (run.Record != C_Locking.mk_defaultRecord)
                    _result.Fail($"an unusable settings file led to the record \"{run.Record}\"");
                if (!run.Warned)
                    _result.Fail("an unusable settings file gave no warning");
                if (!File.Exists(Path.Combine(path, "keep.txt")))
                    _result.Fail("what stood in the place of the settings file was deleted");
                Outcome("unusable settings file: warning, played on from the default record");
            }
        }
        // A data folder that cannot be made (a file stands where a folder of its path should be).
        {
            Count("data folder cannot be made");
            var dir = NewFolder();
            var blocker = Path.Combine(dir, "blocked");
            File.WriteAllText(blocker, "a file in the way");
            // The path leads through a regular file, so the folder "data" cannot be created under
            // it and saving has nowhere to go.
            var path = Path.Combine(blocker, "data", "prefs.json");
            var run = Start("data folder cannot be made", dir, new JsonFileSettingsStore(path));
            if (run is not null)
            {
                if (!run.Warned)
                    _result.Fail("a settings file that cannot be written gave no warning");
                if (File.ReadAllText(blocker) != "a file in the way")
                    _result.Fail("the file in the way was changed");
                Outcome("unwritable settings: warning, played on in memory");
            }
        }
    }

    /// <summary>
    /// What a start left behind. Record is null when the stored settings have no record entry,
    /// which the callers show as "(none)".
    /// </summary>
    private sealed record StartResult(string? Record, bool Warned);

    /// <summary>
    /// Starts the game on the store, runs some frames; null when it failed (already reported). The run has a
    /// thread of its own, so a start that blocks (a FIFO opened for reading) is a failure, not a hang.
    /// </summary>
    private StartResult? Start(string kind, string dir, ISettingsStore store, Action? afterStart = null, IAnalyticsSdk? analytics = null)
    {
        // Written by the thread below and read only after Join has returned true, when the write
        // is complete and visible here.
        StartResult? result = null;
        // Drawn before the thread starts, so _random stays with one thread and the order of draws
        // does not depend on timing.
        int seed = _random.Next();
        // A background thread does not keep the process alive, so a start that never returns
        // cannot stop the program from ending.
        var thread = new Thread(() => result = StartHere(kind, store, seed, afterStart, analytics)) { IsBackground = true };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(60)))
        {
            // The blocked thread is not stopped, only left behind; null tells the caller that the
            // failure has been reported.
            _result.Fail($"{kind}: the start blocked for a minute");
            return null;
        }
        _ = dir;
        return result;
    }

    /// <summary>
    /// Runs on the thread made by Start. The order matters: the frames, then afterStart, then the
    /// log, so messages caused by the extra save are judged too.
    /// </summary>
    private StartResult? StartHere(string kind, ISettingsStore store, int seed, Action? afterStart, IAnalyticsSdk? analytics)
    {
        try
        {
            using var session = GameSession.Start(new SessionOptions { Seed = seed, Settings = store, Analytics = analytics });
            session.Host.Step(options.Frames);
            afterStart?.Invoke();
            var entries = session.Host.Log.Entries;
            foreach (var (level, text) in entries)
            {
                // An exception the game caught and logged counts as much as a thrown one. The
                // first is reported and ends the case, so no comparisons follow from a broken
                // start.
                if (Checks.IsException(level, text) || Checks.HasStackTrace(text))
                {
                    _result.Fail($"{kind}: {Log.Prefix(level)}{Checks.Shorten(text)}");
                    return null;
                }
            }
            // Warnings are known by these phrases. If the game's messages are reworded, damaged
            // files will be reported as started without a warning until the phrases here follow.
            bool warned = entries.Any(e => e.Level == LogLevel.Warning && (e.Text.Contains("Stored settings", StringComparison.Ordinal) || e.Text.Contains("progress record", StringComparison.Ordinal) || e.Text.Contains("Analytics", StringComparison.Ordinal)));
            // Read before the session is disposed at the end of the try block.
            string? record = StoredSettings.HasKey(C_Locking.mk_db) ? StoredSettings.GetString(C_Locking.mk_db) : null;
            // Reported without giving up the result, so the caller still checks the record and the
            // warning.
            if (session.Controller is not { me_scena: C_Enums.Scena.menu })
                _result.Fail($"{kind}: the game is not on the menu after the start");
            return new StartResult(record, warned);
        }
        catch (Exception ex)
        {
            // Nothing may escape from here, since an unhandled exception on a thread would end the
            // whole process and lose the findings.
            _result.Fail($"{kind}: the start threw {ex.GetType().Name}: {Checks.Shorten(ex.Message)}");
            return null;
        }
    }

    /// <summary>Every setting the file held is still in it (other than a record the game moved forward).</summary>
    private static bool StillHolds(string path, Dictionary<string, string> values)
    {
        // A missing file or one that no longer parses holds nothing, even when no values were
        // expected.
        if (!File.Exists(path) || !JsonFileSettingsStore.TryParse(File.ReadAllText(path), out var now, out _))
            return false;
        // The record needs only to be present, as play may have changed it. The other values must
        // be equal, and new entries such as "fuzz" are ignored.
        return values.All(p => p.Key == "db" ? now.ContainsKey("db") : now.GetValueOrDefault(p.Key) == p.Value);
    }

    /// <summary>
    /// The name and place of the copy do not matter, only its content. Comparing lengths first
    /// saves reading files that cannot match.
    /// </summary>
    private static bool KeptSomewhere(string dir, byte[] bytes)
    {
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(file);
            if (info.Length == bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
                return true;
        }
        return false;
    }

    // ---- scene and template files ----

    private void SceneFiles()
    {
        var names = new List<string> { "game" };
        names.AddRange(HeadlessGame.TemplateNames());
        // Each text is read once and kept as a string, so the cases can damage their own copies of
        // it.
        var originals = names.ToDictionary(n => n, Repository.ReadScene);
        // Each function changes the document in place and returns a few words on what it touched,
        // or null when the document has nothing of the sort to damage.
        var faults = new (string Kind, Func<JsonObject, string?> Apply)[]
        {
            ("scene unknown component", doc => OnComponent(doc, c => c["type"] = "NoSuchComponent" + _random.Next(1000))),
            ("scene unknown field", doc => OnComponent(doc, c => c["no_such_field_" + _random.Next(1000)] = 1)),
            ("scene missing reference", doc => OnReference(doc, _ => "@/NoSuchObject/Child" + _random.Next(1000))),
            ("scene wrong type", doc => OnComponentField(doc, v => WrongType(v))),
            ("scene duplicate sibling", doc => OnChildren(doc, list => list.Add(list[_random.Next(list.Count)]!.DeepClone()))),
            ("scene object without a name", doc => OnObject(doc, o => o.Remove("name"))),
            ("scene name with a slash", doc => OnObject(doc, o => o["name"] = "a/b")),
            ("scene unknown object entry", doc => OnObject(doc, o => o["no_such_entry"] = true)),
            ("scene components not a list", doc => OnObject(doc, o => o["components"] = "none")),
            ("scene children not a list", doc => OnObject(doc, o => o["children"] = 3)),
            ("scene component without a type", doc => OnComponent(doc, c => c.Remove("type"))),
            ("scene unknown top-level entry", doc => { doc["no_such_top_" + _random.Next(100)] = 1; return "top"; }),
            ("scene neither objects nor templates", doc => { doc.Remove("objects"); doc.Remove("templates"); return "top"; }),
        };
        foreach (var (kind, apply) in faults)
        {
            for (int i = 0; i < Math.Max(1, options.PerKind / 10); i++)
            {
                string name = names[_random.Next(names.Count)];
                // Parsed anew each time, because the fault is put straight into the tree and must
                // not carry over to the next case.
                var doc = JsonNode.Parse(originals[name])!.AsObject();
                // Nothing was changed, so the document would load and mustFail would be wrong. The
                // case is skipped and not counted, which can leave a kind below its planned
                // number.
                if (apply(doc) is not string what)
                    continue;
                SceneCase(kind, originals, name, doc.ToJsonString(), mustFail: true, what);
            }
        }
        foreach (var name in names)
        {
            SceneCase("scene not JSON", originals, name, "\u0001\u0002 not json", mustFail: true);
            SceneCase("scene not an object", originals, name, "[1, 2, 3]", mustFail: true);
            SceneCase("scene empty file", originals, name, "", mustFail: true);
            // Null stands for a document that is not there at all, unlike the empty text above.
            SceneCase("scene missing file", originals, name, null, mustFail: true);
        }
        for (int i = 0; i < options.PerKind / 4; i++)
        {
            string name = names[_random.Next(names.Count)];
            var text = originals[name];
            // Keeps 0 to Length - 2 characters, so the closing brace is lost even if a single line
            // end follows it.
            SceneCase("scene truncated", originals, name, text[.._random.Next(text.Length - 1)], mustFail: true);
        }
        for (int i = 0; i < options.PerKind / 4; i++)
        {
            string name = names[_random.Next(names.Count)];
            var chars = originals[name].ToCharArray();
            for (int k = _random.Next(1, 4); k > 0; k--)
                chars[_random.Next(chars.Length)] = "{}[]\":,0a@/ "[_random.Next(12)];
            SceneCase("scene flipped characters", originals, name, new string(chars), mustFail: false);
        }
    }

    /// <summary>
    /// Offers all the documents to the loader with one replaced or removed, so a refusal can only
    /// come from that one. The argument what serves the failure message alone.
    /// </summary>
    private void SceneCase(string kind, Dictionary<string, string> originals, string damagedName, string? damagedText, bool mustFail, string what = "")
    {
        Count(kind);
        var source = new MemorySceneSource();
        foreach (var (n, t) in originals)
            source.Documents[n] = t;
        if (damagedText is null)
            source.Documents.Remove(damagedName);
        else
            source.Documents[damagedName] = damagedText;
        try
        {
            using var session = GameSession.Start(new SessionOptions { Seed = _random.Next(), Scenes = source });
            session.Host.Step(options.Frames);
            var exceptions = session.Host.Log.Entries.Where(e => Checks.IsException(e.Level, e.Text) || Checks.HasStackTrace(e.Text)).ToList();
            // Reaching this point means the loader let the document through, which is a fault
            // where mustFail is set. For flipped characters even a logged exception is only an
            // outcome, since a changed value can be well formed and still wrong for the game.
            if (mustFail)
                _result.Fail($"{kind} in \"{damagedName}\" ({what}) was not refused by the loader");
            else if (exceptions.Count > 0)
                Outcome("flipped characters the loader cannot see: game logged an exception");
            else
                Outcome("scene still loads: played on");
        }
        catch (SceneLoadException ex)
        {
            // The message must begin with the name of the damaged document, so blaming another
            // file is a failure as well.
            if (!ex.Message.StartsWith(damagedName, StringComparison.Ordinal) || ex.Message.Contains('\n', StringComparison.Ordinal))
                _result.Fail($"{kind}: the load error does not name the file on one line: {Checks.Shorten(ex.Message)}");
            else
                Outcome("scene refused with a message naming the file");
        }
        catch (Exception ex)
        {
            _result.Fail($"{kind} in \"{damagedName}\": the loader threw {ex.GetType().Name}: {Checks.Shorten(ex.Message)}");
        }
    }

    /// <summary>
    /// Picks one object at any depth, all with the same chance, and returns null if the document
    /// has none.
    /// </summary>
    private string? OnObject(JsonObject doc, Action<JsonObject> change)
    {
        var all = Objects(doc).ToList();
        if (all.Count == 0)
            return null;
        change(all[_random.Next(all.Count)]);
        return "object";
    }

    private string? OnChildren(JsonObject doc, Action<JsonArray> change)
    {
        var lists = new List<JsonArray>();
        // Only lists with entries are gathered, since the duplicate fault copies an entry that is
        // already there. The top "templates" list is not among them, though the children of
        // templates are.
        if (doc["objects"] is JsonArray top && top.Count > 0)
            lists.Add(top);
        foreach (var o in Objects(doc))
        {
            if (o["children"] is JsonArray c && c.Count > 0)
                lists.Add(c);
        }
        if (lists.Count == 0)
            return null;
        change(lists[_random.Next(lists.Count)]);
        return "children";
    }

    /// <summary>
    /// Components of all objects go into one list, so an object with many of them is picked from
    /// more often. Entries that are not JSON objects are passed over.
    /// </summary>
    private string? OnComponent(JsonObject doc, Action<JsonObject> change)
    {
        var all = Objects(doc).SelectMany(o => o["components"] is JsonArray a ? a.OfType<JsonObject>() : []).ToList();
        if (all.Count == 0)
            return null;
        change(all[_random.Next(all.Count)]);
        return "component";
    }

    private string? OnComponentField(JsonObject doc, Func<JsonNode?, JsonNode?> change)
    {
        var fields = Objects(doc)
            .SelectMany(o => o["components"] is JsonArray a ? a.OfType<JsonObject>() : [])
            // "comment" is a note for people that the loader skips whatever it holds, not a field.
            .SelectMany(c => c.Where(p => p.Key is not ("type" or "comment")).Select(p => (Component: c, p.Key)))
            .ToList();
        if (fields.Count == 0)
            return null;
        var (component, key) = fields[_random.Next(fields.Count)];
        // The old value is written out before the change, because the message shows both, as in: 3
        // -> "not a number".
        var old = component[key]?.ToJsonString() ?? "null";
        var replaced = change(component[key]);
        // A field that is null has no wrong type to offer. No second field is tried; the caller
        // skips the round.
        if (replaced is null)
            return null;
        component[key] = replaced;
        return $"{component["type"]}.{key}: {Checks.Shorten(old)} -> {replaced.ToJsonString()}";
    }

    private string? OnReference(JsonObject doc, Func<string, string> change)
    {
        // Only strings directly in a component that begin with "@/" count as references; those
        // inside nested lists or objects are not looked for.
        var refs = Objects(doc)
            .SelectMany(o => o["components"] is JsonArray a ? a.OfType<JsonObject>() : [])
            .SelectMany(c => c.Where(p => p.Value is JsonValue v && v.TryGetValue<string>(out var s) && s.StartsWith("@/", StringComparison.Ordinal)).Select(p => (Component: c, p.Key)))
            .ToList();
        if (refs.Count == 0)
            return null;
        var (component, key) = refs[_random.Next(refs.Count)];
        component[key] = change(component[key]!.GetValue<string>());
        return "reference";
    }

    /// <summary>A value of another JSON kind than the one given (null when nothing would be wrong).</summary>
    private JsonNode? WrongType(JsonNode? value) => value?.GetValueKind() switch
    {
        JsonValueKind.String => _random.Next(2) == 0 ? JsonValue.Create(12345) : new JsonObject { ["x"] = 1 },
        JsonValueKind.Number => JsonValue.Create("not a number"),
        JsonValueKind.True or JsonValueKind.False => JsonValue.Create("yes"),
        JsonValueKind.Array => JsonValue.Create(false),
        JsonValueKind.Object => JsonValue.Create(7),
        _ => null,
    };

    /// <summary>
    /// Walks the objects and templates with a stack of its own, so deep nesting does not use up the
    /// call stack. It yields lazily, so callers must finish the walk before they change the
    /// document, as they do here.
    /// </summary>
    private static IEnumerable<JsonObject> Objects(JsonObject doc)
    {
        var stack = new Stack<JsonObject>();
        foreach (var key in new[] { "objects", "templates" })
        {
            if (doc[key] is JsonArray a)
            {
                foreach (var o in a.OfType<JsonObject>())
                    stack.Push(o);
            }
        }
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            if (o["children"] is JsonArray children)
            {
                foreach (var c in children.OfType<JsonObject>())
                    stack.Push(c);
            }
        }
    }

    /// <summary>
    /// A fresh folder for each case means KeptSomewhere cannot find a copy that another case left.
    /// The counter gives case0, case1 and so on.
    /// </summary>
    private string NewFolder()
    {
        var dir = Path.Combine(_work, $"case{_folders++}");
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Called as a case begins, so inputs that go on to fail are in the total as well. A kind not
    /// seen before starts from 0.
    /// </summary>
    private void Count(string kind) => _tried[kind] = _tried.GetValueOrDefault(kind) + 1;

    private void Outcome(string outcome) => _outcomes[outcome] = _outcomes.GetValueOrDefault(outcome) + 1;

    /// <summary>
    /// Decoding keeps a byte order mark as the character U+FEFF, so it is trimmed off before the
    /// text is parsed or shown.
    /// </summary>
    private static string Utf8(byte[] bytes) => Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
}
