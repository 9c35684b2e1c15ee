/*
 * Feeds altered replays, random command lines and forbidden output paths to the desktop code,
 * which must give back something usable or refuse in one line. Replays is the entry point: it
 * builds one good run, varies its settings through ReplaySetting, damages its encoded records,
 * then calls CommandLines and OutputFiles. The replay cases all end in ReplayCase, which parses
 * the bytes, checks what loaded and limits the memory spent. Run must have set the result and the
 * random source before, since every group uses the shared tallies.
 */
using Harness;
using System.Text;
using Desktop.Assets;
using Desktop.Cli;
using Desktop.Replay;
using Desktop.Files;

namespace Reliability;

/// <summary>Hostile replays and command lines: each setting of a replay, damaged records, random options, files the program must not write.</summary>
public sealed partial class Fuzzer
{
    /// <summary>
    /// Used for replay settings and for command line arguments alike. A value can be wrong for one
    /// setting and fit another, so the checks accept loading as well as refusal. The 400 nines
    /// overflow every built-in integer type, and 8193x8192 is one past the width ReplayCase allows.
    /// </summary>
    private static readonly string[] HostileValues =
    [
        "", " ", "0", "-1", "-5x-5", "0x0", "2147483647x2147483647", "99999999999", "1e9", "NaN", "1", "2", "yes",
        "Z:evil", "C:\\evil", "../evil", "/etc/passwd", "game\0", "GAME", "console", "flaky", "ios", "English", "42",
        "\u202Egame", new string('9', 400), "640x360", "8193x8192",
    ];

    private void Replays()
    {
        var baseOptions = OptionParser.Parse(["--autoplay", "--items", "3", "--ads", "flaky", "--seed", "5"]).Options! with { Language = Engine.Application.SystemLanguage.English, Headless = true };
        var run = ReplayRun.From(baseOptions, "{\"db\": \"1122222:2222222:2222222:2222222\"}");
        // A complete set of valid settings taken from the good run, so a case that alters one of
        // them has no other fault. Rows without a key or a text are not written to replays and are
        // passed over.
        var pairs = OptionTable.Rows.Where(r => r.ReplayKey is not null && r.ReplayText is not null)
            .Select(r => new KeyValuePair<string, string>(r.ReplayKey!, r.ReplayText!(run.Options))).ToList();
        // The stored settings are added by hand, which puts them through the same hostile values
        // as the table's settings.
        pairs.Add(new("prefs", run.StartSettings!));

        // Every setting with every hostile value, then random ones.
        foreach (var (key, _) in pairs)
        {
            foreach (var value in HostileValues)
                ReplaySetting(pairs, key, value);
            ReplaySetting(pairs, key, null);
            for (int i = 0; i < options.PerKind / 10; i++)
                ReplaySetting(pairs, key, RandomText());
        }
        // One character more than 1024 * 1024, so 1,048,577 in all.
        ReplaySetting(pairs, "prefs", new string('a', 1024 * 1024 + 1));

        // Records of a real replay changed at random behind a right checksum.
        var encoder = new ReplayEncoder();
        var frame = new ReplayFrame(1f / 60f, 1280, 720, new System.Numerics.Vector2(10, 20), false, false, false, false, []);
        for (int f = 0; f < 400; f++)
        {
            // Over 400 frames this gives 11 frames with touch and Escape, 8 checks and 5 pauses,
            // all three falling on frame 0, so the damage below can hit different sorts of record.
            encoder.Add(f % 37 == 0 ? frame with { TouchDown = true, TouchHeld = true, Keys = [Engine.Input.KeyCode.Escape] } : frame);
            if (f % 50 == 0)
                encoder.AddCheck(new ReplayState(f, (ulong)f, f, (ulong)f, (ulong)f));
            if (f % 91 == 0)
                encoder.AddPause(resumed: true);
        }
        var good = encoder.ToFile(run);
        for (int i = 0; i < options.PerKind; i++)
        {
            var bytes = (byte[])good.Clone();
            int changes = 1 + _random.Next(4);
            // The index runs from 10 to Length - 9, so the first ten and the last eight bytes are
            // never picked.
            for (int c = 0; c < changes; c++)
                bytes[10 + _random.Next(bytes.Length - 18)] = (byte)_random.Next(256);
            // Without a fresh checksum the damage would be refused at the checksum and the reading
            // of the records would go untested.
            ReplayBytes.WriteChecksum(bytes);
            ReplayCase("replay: records changed behind a right checksum", bytes);
        }
        // Keeps 10 to Length - 1 bytes, so at least one is missing. The checksum is not written
        // again here.
        for (int i = 0; i < options.PerKind / 4; i++)
            ReplayCase("replay: cut short", good[..(10 + _random.Next(good.Length - 10))]);

        CommandLines();
        OutputFiles();
    }

    /// <summary>
    /// A null value leaves the setting out. A changed one is put at the end of the list, so its
    /// place in the file can move as well.
    /// </summary>
    private void ReplaySetting(List<KeyValuePair<string, string>> pairs, string key, string? value)
    {
        var changed = pairs.Where(p => p.Key != key).ToList();
        if (value is not null)
            changed.Add(new(key, value));
        ReplayCase("replay: a setting " + (value is null ? "left out" : "changed"), ReplayBytes.WithPairs(changed));
    }

    /// <summary>
    /// A case passes by loading within the command line's limits or by a ReplayFileException of one
    /// line; another exception type is a failure. The local options hides the fuzzer's own options
    /// inside the try block.
    /// </summary>
    private void ReplayCase(string kind, byte[] bytes)
    {
        Count(kind);
        // Counts what this thread allocates, including memory already freed, so work done on other
        // threads would not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            var replay = ReplayFile.Parse(bytes, "fuzz.replay");
            // What loads is what the command line would take.
            var options = replay.Run.ToOptions(new DesktopOptions { Headless = true }, replay.Frames.Count);
            if (OptionTable.Together(options) is string together)
                _result.Fail($"{kind}: a replay whose settings do not go together loaded ({together})");
            // Items may be null, which the pattern lets through; only a number of zero or less is
            // a fault.
            if (options.Width is < DesktopOptions.MinWidth or > 8192 || options.Height is < DesktopOptions.MinHeight or > 8192 || options.Items is <= 0)
                _result.Fail($"{kind}: a replay with size {options.Width}x{options.Height} and items {options.Items} loaded");
            if (options.Scene is string scene && !SceneNames.All.Contains(scene))
                _result.Fail($"{kind}: a replay of the scene \"{Checks.Shorten(scene)}\" loaded");
            // Fetching the frames inside the try brings out damage that shows only when a frame is
            // read.
            for (int f = 0; f < replay.Frames.Count; f++)
                _ = replay.Frames[f];
            Outcome("replay: loaded, every setting one the command line takes");
        }
        catch (ReplayFileException ex)
        {
            if (ex.Message.Contains('\n', StringComparison.Ordinal) || !ex.Message.Contains("fuzz.replay", StringComparison.Ordinal))
                _result.Fail($"{kind}: the refusal is not one line naming the file: {Checks.Shorten(ex.Message)}");
            Outcome("replay: refused in one line naming the file");
        }
        catch (Exception ex)
        {
            _result.Fail($"{kind}: {ex.GetType().Name}: {Checks.Shorten(ex.Message)}");
        }
        long taken = GC.GetAllocatedBytesForCurrentThread() - before;
        // Four bytes per input byte plus one mebibyte: a replay of 10,000 bytes may cost
        // 1,088,576. A damaged length that makes the reader reserve a huge buffer breaks this
        // limit.
        if (taken > 4L * bytes.Length + (1 << 20))
            _result.Fail($"{kind}: reading a replay of {bytes.Length} bytes took {taken} bytes");
    }

    /// <summary>Random command lines of the table's names and hostile values: options or one line, never an exception.</summary>
    private void CommandLines()
    {
        var names = OptionTable.Rows.Where(r => r.Name is not null).Select(r => r.Name!).Append("--nope").Append("-x").ToArray();
        for (int i = 0; i < options.PerKind; i++)
        {
            Count("command line: random options and values");
            var args = new List<string>();
            int n = _random.Next(6);
            for (int a = 0; a < n; a++)
            {
                // One name in five gets a value joined by "=", and half of them are followed by a
                // separate argument. Missing, doubled and stray values all come about this way.
                args.Add(names[_random.Next(names.Length)] + (_random.Next(5) == 0 ? "=" + HostileValues[_random.Next(HostileValues.Length)] : ""));
                if (_random.Next(2) == 0)
                    args.Add(_random.Next(3) == 0 ? RandomText() : HostileValues[_random.Next(HostileValues.Length)]);
            }
            try
            {
                // The parser has three answers: an error, options, or neither, which is counted as
                // help.
                var parsed = OptionParser.Parse(args);
                if (parsed.Error is string error)
                {
                    if (error.Contains('\n', StringComparison.Ordinal))
                        _result.Fail($"command line {string.Join(' ', args)}: the error is not one line");
                    Outcome("command line: one line saying why");
                }
                else if (parsed.Options is DesktopOptions o)
                {
                    if (OptionTable.Together(o) is not null || o.Width < DesktopOptions.MinWidth || o.Items is <= 0)
                        _result.Fail($"command line {string.Join(' ', args)}: options that do not go together were taken");
                    Outcome("command line: options taken");
                }
                else
                {
                    Outcome("command line: help");
                }
            }
            catch (Exception ex)
            {
                _result.Fail($"command line {string.Join(' ', args)}: {ex.GetType().Name}: {Checks.Shorten(ex.Message)}");
            }
        }
    }

    /// <summary>--record and --screenshot aimed at the data folder's own files, at files of another kind and at links: all refused.</summary>
    private void OutputFiles()
    {
        var data = NewFolder();
        var elsewhere = NewFolder();
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{}");
        File.WriteAllText(Path.Combine(elsewhere, "notes.txt"), "mine");
        // Of these names only prefs.json exists, so the others have to be refused by name alone.
        var targets = new List<string>
        {
            "prefs.json", "window.json", "player.log", "player-prev.log", "analytics.jsonl", "analytics.1.jsonl", "instance.lock",
            "prefs.damaged-20260101-000000.json", "player-crash-20260101-000000.replay", ".prefs.json.12-0123456789ab.tmp", ReplayStart.PlaybackMarkName,
        }.Select(n => Path.Combine(data, n)).ToList();
        targets.Add(Path.Combine(elsewhere, "notes.txt"));
        // A folder is a target too, although it is no file at all.
        targets.Add(elsewhere);
        // Left out on Windows, where making a symbolic link can need a special privilege.
        if (!OperatingSystem.IsWindows())
        {
            var link = Path.Combine(elsewhere, "link.replay");
            File.CreateSymbolicLink(link, Path.Combine(elsewhere, "notes.txt"));
            targets.Add(link);
        }
        foreach (var target in targets)
        {
            foreach (var (option, kind) in new[] { ("--record", OutputKind.Replay), ("--screenshot", OutputKind.Png) })
            {
                Count("output file: aimed at a file it must not write");
                // Only the verdict is asked for and nothing is written. No refusal and a refusal
                // of several lines fail alike.
                if (OutputFile.Refusal(option, target, kind, data) is string line && !line.Contains('\n', StringComparison.Ordinal))
                    Outcome("output file: refused in one line");
                else
                    _result.Fail($"{option} {target}: not refused");
            }
        }
        Count("playback: in a folder with a player's progress");
        // Null means the folder would be accepted. The prefs.json written at the top of this
        // method is what has to prevent that.
        if (ReplayStart.WhyNotPlaybackFolder(data) is null)
            _result.Fail("a playback was let into a folder with a player's prefs.json");
        else
            Outcome("playback: a player's folder refused");
    }

    /// <summary>
    /// Gives 0 to 11 characters, about three in four from printable ASCII and the rest from U+0020
    /// to U+2FFF. There is no line feed among them, so a message that quotes the text is not split
    /// by it.
    /// </summary>
    private string RandomText()
    {
        var sb = new StringBuilder();
        int n = _random.Next(12);
        for (int i = 0; i < n; i++)
            sb.Append((char)(_random.Next(4) == 0 ? _random.Next(0x20, 0x3000) : _random.Next(0x20, 0x7F)));
        return sb.ToString();
    }
}
