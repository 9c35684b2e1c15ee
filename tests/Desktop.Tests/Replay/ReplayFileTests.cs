/*
 * Checks that a recorded run survives being written to bytes and read back, and that a bad file is
 * refused with a ReplayFileException of one line. Most tests build frames with Frame, join them to
 * the shared Run, encode them and hand the bytes to ReplayFile.Parse; the tests of paths go
 * through ReplayFile.Load instead. Bad input is made at three depths: With changes a byte and
 * leaves the checksum stale, ReplayBytes.WriteChecksum makes the checksum right again so that the
 * record reader is reached, and ReplayBytes.WithPairs builds a file from altered settings. Other
 * tests bound the memory a parse takes and compare reading frames in order with jumping between
 * them.
 */
using System.Numerics;
using Desktop.Cli;
using Desktop.StandIns;
using Desktop.Replay;
using Engine.Input;
using Harness;

namespace Desktop.Tests.Replay;

public class ReplayFileTests
{
    /// <summary>
    /// Shared by the tests and not changed by them: those that need other settings alter a list
    /// made from ToPairs. Seed is null while RunSeed is negative, so an absent value and a sign
    /// both have to survive the round trip, and the text in the second argument carries quotes and
    /// line breaks.
    /// </summary>
    private static readonly ReplayRun Run = ReplayRun.From(
        new DesktopOptions
        {
            Scene = "game",
            Width = 960,
            Height = 540,
            Platform = TargetPlatform.IOS,
            Ads = AdFillPlan.Flaky,
            Seed = null,
            RunSeed = -12345,
            Autoplay = true,
            Items = 3,
            Language = Engine.Application.SystemLanguage.French,
        },
        "{\n  \"db\": \"1122222:2222222:2222222:2222222\"\n}");

    /// <summary>
    /// With no arguments this is a quiet frame: a sixtieth of a second, 960 x 540, the pointer at
    /// (10, 20.5) and nothing pressed. Repeated calls with the same arguments describe the same
    /// input, which is what lets the encoder fold them into a run. Null keys become an empty list,
    /// so a frame's Keys can be read without a null check.
    /// </summary>
    private static ReplayFrame Frame(float seconds = 1f / 60f, float x = 10f, bool down = false, bool held = false, bool up = false, int width = 960, KeyCode[]? keys = null, bool close = false) =>
        new(seconds, width, 540, new Vector2(x, 20.5f), down, held, up, close, keys ?? []);

    [Fact]
    public void Frames_checks_and_options_come_back_as_they_were()
    {
        // Quiet runs, a press, a drag, a release, keys, a resize, a measured time step, pauses and a close.
        var frames = new List<ReplayFrame>();
        for (int i = 0; i < 50; i++)
            frames.Add(Frame());
        frames.Add(Frame(x: 11f, down: true, held: true));
        frames.Add(Frame(x: 12.25f, held: true));
        frames.Add(Frame(x: 12.25f, held: true));
        frames.Add(Frame(x: 12.25f, up: true));
        frames.Add(Frame(seconds: 0.0171234f, x: 12.25f, keys: [KeyCode.Escape, KeyCode.Backspace]));
        frames.Add(Frame(seconds: 0.0171234f, x: 12.25f, width: 1200));
        for (int i = 0; i < 10; i++)
            frames.Add(Frame(seconds: 0.0171234f, x: 12.25f, width: 1200));
        frames.Add(Frame(seconds: 0.0171234f, x: 12.25f, width: 1200, close: true));
        // The list holds 50 + 4 + 1 + 1 + 10 + 1 = 67 frames, so these checks stand at the first
        // frame, within the drag and at the very end. The values mix small numbers with
        // ulong.MaxValue, so a field cut to fewer than 64 bits would show.
        var checks = new List<ReplayCheck>
        {
            new(1, new ReplayState(3, 0xDEADBEEF, 0, 7, 9)),
            new(53, new ReplayState(4, 0xBEEF, 2, 8, 10)),
            new(frames.Count, new ReplayState(5, 1, 2, 8, ulong.MaxValue)),
        };

        // A pause inside a quiet run, one after a drag, and the last one never came back (the window closed while away).
        var pauses = new List<ReplayPause> { new(20, true), new(53, true), new(frames.Count - 1, false) };

        // Frame 53 has both a check and a pause, so the two kinds of record must stay apart at one
        // position.
        var bytes = new ReplayFile(Run, frames, checks, pauses).Encode();
        var back = ReplayFile.Parse(bytes, "test.replay");

        Assert.Equal(Run, back.Run);
        Assert.Equal(frames.Count, back.Frames.Count);
        for (int i = 0; i < frames.Count; i++)
        {
            // Keys is emptied on both sides because a record compares a list member with that
            // member's own equality, not element by element. This line covers the other fields,
            // and the next compares the keys by content.
            Assert.Equal(frames[i] with { Keys = [] }, back.Frames[i] with { Keys = [] });
            Assert.Equal(frames[i].Keys, back.Frames[i].Keys);
        }
        Assert.Equal(checks, back.Checks);
        Assert.Equal(pauses, back.Pauses);
        // A thousand more quiet frames take a few bytes more, not a thousand records.
        var longer = new ReplayFile(Run, [.. Enumerable.Repeat(frames[0], 1000), .. frames], checks.Select(c => c with { Frame = c.Frame + 1000 }).ToList(), pauses.Select(p => p with { Frame = p.Frame + 1000 }).ToList()).Encode();
        Assert.InRange(longer.Length - bytes.Length, 0, 4);
    }

    /// <summary>
    /// Each row holds a name, a change to a good file and words the error must contain. The version
    /// row leaves the checksum stale and still expects the version message, so the version has to
    /// be judged before the checksum. Flipping one bit at b[^20] lands 12 bytes ahead of the
    /// eight-byte checksum, and the last row drops those eight bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty", _ => [], "is not a replay of this game" },
        { "a text file", _ => "hello, this is not a replay"u8.ToArray(), "is not a replay of this game" },
        { "another version", b => With(b, 8, 2), "has version 2; this program plays version 1" },
        { "cut short", b => b[..(b.Length / 2)], "is damaged" },
        { "one byte changed", b => With(b, b.Length - 20, (byte)(b[^20] ^ 0x10)), "is damaged" },
        { "checksum only", b => b[..^8], "is damaged" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_one_clear_error(string what, Func<byte[], byte[]> damage, string message)
    {
        var good = new ReplayFile(Run, [Frame(), Frame(down: true, held: true)], [new(2, new ReplayState(1, 2, 3, 4, 5))]).Encode();
        var error = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(damage(good), "x.replay"));
        Assert.Contains(message, error.Message);
        Assert.DoesNotContain('\n', error.Message);
        // The name only labels the case in the test run; using it here keeps the theory parameter
        // from counting as unused.
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// A null value means the setting is left out altogether. The prefs text is 1,048,577
    /// characters, one past the limit its message names, and the sizes cover zero, negative, huge
    /// and half-given ones.
    /// </summary>
    public static TheoryData<string, string, string> HostileSettings => new()
    {
        // the setting, the value put in its place, what the line says
        { "size", "0x0", "--size must be between 640x360 and 8192x8192" },
        { "size", "-5x-5", "--size needs WIDTHxHEIGHT" },
        { "size", "2147483647x2147483647", "--size must be between" },
        { "size", "960", "--size needs WIDTHxHEIGHT" },
        { "items", "0", "--items must be at least 1" },
        { "items", "-5", "--items must be at least 1" },
        { "scene", "Z:evil", "--scene must be one of game, console, mediation, demo" },
        { "scene", "../../evil", "--scene must be one of" },
        { "ads", "everything", "--ads must be one of" },
        { "platform", "windows", "--platform must be one of" },
        { "seed", "99999999999", "--seed needs a whole number from" },
        { "run-seed", "x", "run-seed needs a whole number" },
        { "autoplay", "yes", "autoplay must be 1 or 0" },
        { "language", "42", "language must be the name of a language" },
        { "prefs", new string('a', 1024 * 1024 + 1), "larger than the 1048576 bytes" },
        { "size", null!, "its \"size\" setting is wrong (it is missing)" },
    };

    [Theory]
    [MemberData(nameof(HostileSettings))]
    public void Every_setting_of_a_replay_meets_the_checks_of_the_command_line(string key, string? value, string said)
    {
        // The pair is taken out first, so the file holds the key once, with the bad value, or not
        // at all when the value is null. All the other settings stay valid, so the error can only
        // come from this one.
        var pairs = Run.ToPairs().Where(p => p.Key != key).ToList();
        if (value is not null)
            pairs.Add(new(key, value));

        var error = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(ReplayBytes.WithPairs(pairs), "x.replay"));

        Assert.Contains($"its \"{key}\" setting is wrong", error.Message, StringComparison.Ordinal);
        Assert.Contains(said, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void Every_option_a_replay_keeps_comes_back_to_the_playback_as_the_command_line_set_it()
    {
        // Language is set on the parsed options rather than through an argument, so that it too
        // has a chosen value to bring back.
        var given = OptionParser.Parse(["--scene", "game", "--size", "800x600", "--seed", "-7", "--autoplay", "--items", "3", "--ads", "flaky", "--platform", "ios"]).Options!
            with { Language = Engine.Application.SystemLanguage.German };
        var back = ReplayFile.Parse(new ReplayFile(ReplayRun.From(given, null), [], []).Encode(), "x.replay").Run;

        // The options passed in belong to the playback. Headless must come from them, while the
        // settings that shape the run must come from the file, as the assertions below check from
        // both sides.
        var played = back.ToOptions(new DesktopOptions { Headless = true }, 0);

        // The rows come from the option table itself, so a new row that shapes the run and has a
        // replay text is compared without a change here.
        foreach (var row in OptionTable.Rows.Where(r => r.ShapesRun && r.ReplayText is not null))
            Assert.Equal(row.ReplayText!(given), row.ReplayText(played));
        Assert.True(played.Headless);
        Assert.False(back.Headless);
    }

    [Fact]
    public void Settings_of_a_replay_that_the_command_line_refuses_together_are_refused_together()
    {
        // Run has Autoplay on, and console is a valid scene by itself. Only the pair of them is
        // wrong, so this reaches the check made across settings after each has passed alone.
        var pairs = Run.ToPairs().Select(p => p.Key == "scene" ? new KeyValuePair<string, string>("scene", "console") : p).ToList();

        var error = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(ReplayBytes.WithPairs(pairs), "x.replay"));

        Assert.Contains("--autoplay plays the game; it cannot be used with --scene console", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 540)]
    [InlineData(960, 0)]
    [InlineData(int.MaxValue, 540)]
    public void A_frame_of_a_window_size_no_window_has_is_refused(int width, int height)
    {
        // Encode writes the impossible size without complaint, so the refusal has to come from
        // Parse. The first frame is a good one, which leaves the second as the only cause.
        var bytes = new ReplayFile(Run, [Frame(), new(1f / 60f, width, height, Vector2.Zero, false, false, false, false, [])], []).Encode();

        var error = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(bytes, "x.replay"));

        Assert.Contains("is damaged", error.Message, StringComparison.Ordinal);
    }

    public static TheoryData<string> HostileShapes => ["a quiet run of the most frames a replay holds", "frames of 64 keys each", "a check after every frame", "a pause before every frame"];

    [Theory]
    [MemberData(nameof(HostileShapes))]
    public void What_a_replay_takes_in_memory_stays_within_a_small_multiple_of_its_file(string shape)
    {
        // Frames go to the encoder one at a time, so even the longest shape needs no list of
        // frames in the test.
        var encoder = new ReplayEncoder();
        int frames = shape switch
        {
            "a quiet run of the most frames a replay holds" => ReplayFormat.MaxFrames,
            "frames of 64 keys each" => 100_000,
            "a pause before every frame" => 2_000_000,
            _ => 200_000,
        };
        var keys = Enumerable.Range(1, 64).Select(k => (KeyCode)k).ToArray();
        for (int f = 0; f < frames; f++)
        {
            // The pause goes in before its frame, so its Frame is the count of frames already
            // added: the first is 0 and the last frames - 1. Even ones resume and odd ones do not.
            if (shape == "a pause before every frame")
                encoder.AddPause(resumed: f % 2 == 0);
            encoder.Add(shape == "frames of 64 keys each" ? Frame(keys: keys) : Frame());
            if (shape == "a check after every frame")
                encoder.AddCheck(new ReplayState(f + 1, (ulong)f, f, (ulong)f, (ulong)f));
        }
        var bytes = encoder.ToFile(Run);

        // This counter covers what the current thread allocates, garbage included, and not what is
        // still alive. The parse must therefore run on this thread to be measured, and the test's
        // own reads of the result come after the second reading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var replay = ReplayFile.Parse(bytes, "x.replay");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long resumed = 0;
        for (int p = 0; p < replay.Pauses.Count; p++)
            resumed += replay.Pauses[p].Resumed ? 1 : 0;
        // Pauses are the densest records (two bytes, and a frame of two after each): they are held in less than twice the file.
        if (shape == "a pause before every frame")
            Assert.True(allocated <= 2L * bytes.Length + (1 << 20), $"{shape}: {allocated:N0} bytes for a file of {bytes.Length:N0}");

        // The fixed 1 MiB matters for the quiet run, whose file is tiny beside the number of
        // frames it stands for; for large files the factor of four decides.
        Assert.True(allocated <= 4L * bytes.Length + (1 << 20), $"{shape}: {allocated:N0} bytes for a file of {bytes.Length:N0}");
        Assert.Equal(frames, replay.Frames.Count);
        Assert.Equal(shape == "frames of 64 keys each" ? 64 : 0, replay.Frames[frames - 1].Keys.Count);
        // With 2,000,000 pauses, half resume, which gives 1,000,000. The last has f = 1,999,999,
        // an odd number, so it is expected not to resume.
        Assert.Equal(shape == "a pause before every frame" ? frames / 2 : 0, resumed);
        if (shape == "a pause before every frame")
            Assert.Equal(new ReplayPause(frames - 1, false), replay.Pauses[^1]);
    }

    [Fact]
    public void Frames_read_back_the_same_in_order_and_out_of_order_across_long_quiet_runs()
    {
        var frames = new List<ReplayFrame>();
        for (int i = 0; i < 30_000; i++)
        {
            // Quiet stretches of every length, a held drag across some, presses and keys between them.
            bool busy = i % 997 < 3 || i % 4096 == 4095;
            // Each block of 997 frames opens with three busy ones, and the other 994 share one
            // position and one held state. Frame 4095 is busy too and splits its block: 3991 to
            // 4094 are 104 quiet frames, and 4096 to 4984 are 889 more.
            frames.Add(busy ? Frame(x: i % 50, down: i % 2 == 0, held: true, keys: i % 3 == 0 ? [KeyCode.Escape] : null) : Frame(x: (i / 997) % 50, held: (i / 997) % 2 == 0));
        }
        var replay = ReplayFile.Parse(new ReplayFile(Run, frames, []).Encode(), "x.replay");

        Assert.Equal(frames.Count, replay.Frames.Count);
        var inOrder = replay.Frames.ToList();
        var random = new Random(7);
        // The seed is fixed, so each run of the test jumps to the same places. The frames added by
        // hand are the first, the last and those on either side of multiples of 4096.
        foreach (int i in Enumerable.Range(0, 3000).Select(_ => random.Next(frames.Count)).Concat([0, 4095, 4096, 8191, 8192, frames.Count - 1]))
            Assert.True(Same(frames[i], replay.Frames[i]), $"frame {i}");
        for (int i = 0; i < frames.Count; i++)
            Assert.True(Same(frames[i], inOrder[i]), $"frame {i} in order");
    }

    /// <summary>
    /// Compares keys by content and the time step exactly, with no tolerance, since a replay must
    /// give back the very same numbers. A field added to ReplayFrame has to be added here as well,
    /// or a difference in it would pass unseen.
    /// </summary>
    private static bool Same(ReplayFrame a, ReplayFrame b) =>
        a.Seconds == b.Seconds && a.Width == b.Width && a.Height == b.Height && a.TouchPosition == b.TouchPosition
        && a.TouchDown == b.TouchDown && a.TouchHeld == b.TouchHeld && a.TouchUp == b.TouchUp && a.CloseRequested == b.CloseRequested
        && a.Keys.SequenceEqual(b.Keys);

    [Fact]
    public void A_quiet_run_past_the_most_frames_a_replay_holds_is_refused_before_it_is_expanded()
    {
        // A few bytes of a quiet run could otherwise stand for billions of frames and fill memory.
        var frames = Enumerable.Repeat(Frame(), ReplayFormat.MaxFrames + 1).ToList();
        var bytes = new ReplayFile(Run, frames, []).Encode();
        // Shows that the file is tiny although it stands for one frame too many, so its size
        // cannot be what gets it refused.
        Assert.True(bytes.Length < 1024);

        var error = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(bytes, "x.replay"));
        Assert.Contains("is damaged", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Any_changed_byte_behind_a_right_checksum_is_read_or_refused_never_a_crash()
    {
        // Only the record reader can catch these: every byte of a small replay changed, the checksum made right again.
        var good = new ReplayFile(Run, [Frame(), Frame(down: true, held: true, keys: [KeyCode.Return]), Frame(width: 700)], [new(2, new ReplayState(1, 2, 3, 4, 5))]).Encode();
        int refused = 0;
        // Leaves out the first ten bytes, where the version stands at index 8, and the last eight,
        // which WriteChecksum fills in again.
        for (int at = 10; at < good.Length - 8; at++)
        {
            // The values are the edges of a seven-bit and an eight-bit number, and the byte with
            // its lowest bit flipped. A fixed value may equal the byte already there, and the file
            // is then read as it was; the flipped one always differs.
            foreach (byte value in new byte[] { 0x00, 0x01, 0x7F, 0x80, 0xFF, (byte)(good[at] ^ 0x01) })
            {
                var bytes = With(good, at, value);
                ReplayBytes.WriteChecksum(bytes);
                try
                {
                    ReplayFile.Parse(bytes, "x.replay");
                }
                catch (ReplayFileException)
                {
                    // Only this exception counts as a refusal. Any other one leaves the loop and
                    // fails the test.
                    refused++;
                }
            }
        }
        // Without a single refusal the changed bytes would not have tested the reader's checks at
        // all.
        Assert.True(refused > 0);
    }

    // What can stand at a replay's path instead of a replay, each made at the given path.
    private static readonly Dictionary<string, Action<string>> Makers = new()
    {
        ["pipe"] = path => System.Diagnostics.Process.Start("mkfifo", [path]).WaitForExit(),
        ["link to /dev/zero"] = path => File.CreateSymbolicLink(path, "/dev/zero"),
        ["folder"] = path => Directory.CreateDirectory(path),
        ["dangling link"] = path => File.CreateSymbolicLink(path, path + ".gone"),
        ["empty"] = path => File.WriteAllBytes(path, []),
        ["too large"] = path =>
        {
            using var f = File.Create(path);
            // Sets the length to 300 MiB without writing that much data, so the case stays quick
            // to make.
            f.SetLength(300L * 1024 * 1024);
        },
    };

    [Theory]
    [InlineData("pipe", "not a regular file")]
    [InlineData("link to /dev/zero", "not a regular file")]
    [InlineData("folder", "is a folder")]
    [InlineData("dangling link", "does not exist")]
    [InlineData("empty", "empty")]
    [InlineData("too large", "larger than")]
    public async Task A_replay_path_that_is_not_a_plain_file_of_sane_size_is_one_line_and_never_read(string kind, string said)
    {
        // The pipe needs the mkfifo program and the links need Unix paths or rights a Windows
        // account may lack, so those cases pass there without being tried.
        if (OperatingSystem.IsWindows() && kind is not ("folder" or "empty" or "too large"))
            return;
        var folder = Directory.CreateTempSubdirectory("replay-path-").FullName;
        try
        {
            var path = Path.Combine(folder, "run.replay");
            Makers[kind](path);

            // A pipe with no writer would block a read for ever and /dev/zero would fill the memory: the load comes back.
            var error = await Task.Run(() => Assert.Throws<ReplayFileException>(() => ReplayFile.Load(path))).WaitAsync(TimeSpan.FromSeconds(30));

            Assert.Contains(said, error.Message, StringComparison.Ordinal);
            Assert.Contains(path, error.Message, StringComparison.Ordinal);
            Assert.DoesNotContain('\n', error.Message);
        }
        finally
        {
            // Removes a link itself and not what it points to, so /dev/zero is left alone.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_replay_reached_through_a_link_plays_like_the_file_itself()
    {
        var folder = Directory.CreateTempSubdirectory("replay-path-").FullName;
        try
        {
            var real = Path.Combine(folder, "real.replay");
            File.WriteAllBytes(real, new ReplayFile(Run, [Frame(), Frame(down: true, held: true)], []).Encode());
            var link = Path.Combine(folder, "run.replay");
            // The counterpart of the refused links: a link is judged by what it leads to, so one
            // that ends at a regular file must load.
            File.CreateSymbolicLink(link, real);

            var back = ReplayFile.Load(link);

            Assert.Equal(2, back.Frames.Count);
            Assert.Equal(Run.Options.Scene, back.Run.Options.Scene);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Works on a copy, so one good file can serve many changes. The length stays the same and the
    /// checksum is not renewed; a caller that wants to get past it calls ReplayBytes.WriteChecksum
    /// on the result.
    /// </summary>
    private static byte[] With(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }
}
