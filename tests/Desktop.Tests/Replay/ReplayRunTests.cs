/*
 * Tests that a recorded run can be played back with the same outcome, and that recordings, crash
 * replays and playback folders never overwrite or delete what they should leave. The usual path
 * records into folder "a" of the test's own temporary folder, then plays the same recording into
 * folder "b" and compares exit code, output and files. Exit code 0 stands for a run that ended
 * well or as recorded, 1 for a difference or an unexpected error, and 2 for a refused start. The
 * small extensions at the end hook in before each step to cause or observe events from outside the
 * game, and a playback usually runs without the causing hook, so the replay alone must supply the
 * event. Pruning and crash-file retention are tested by direct calls, without running the program.
 */
using Desktop.Assets;
using Desktop.Hosting;
using Desktop.Replay;
using Desktop.Tests.Support;
using Desktop.Files;

namespace Desktop.Tests.Replay;

/// <summary>The program records a headless run and plays it back in the same test process.</summary>
[Collection("process")]
public sealed class ReplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the fixed names "a", "b"
    /// and "run.replay" do not collide between cases.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The file name matters beyond this property: the leftover-file test spells temporary names
    /// that begin with ".run.replay." to match it.
    /// </summary>
    private string Recording => _folder.File("run.replay");

    /// <summary>
    /// Tests that need a hook of their own call InProcessRun.Run directly and append it to the same
    /// installed extensions, so the rest of the setup stays equal.
    /// </summary>
    private static ProcessResult Program(params string[] args) =>
        InProcessRun.Run(AssetPaths.BesideProgram, args, [.. InstalledExtensions.All]);

    /// <summary>
    /// Passes no seed, and asks for flaky ads, so two calls need not give the same run. A playback
    /// can match only through what the recording holds. Callers must check the exit code themselves
    /// before they use the file.
    /// </summary>
    private ProcessResult RecordAutoplay(string data) =>
        Program("--headless", "--autoplay", "--items", "2", "--ads", "flaky", "--data-dir", data, "--record", Recording);

    [Fact]
    public void A_playback_of_a_flaky_run_without_a_seed_ends_with_the_same_record_log_and_analytics()
    {
        // No --seed: the run picks one, so the flaky plan's fills and failures must come from the replay.
        var recorded = RecordAutoplay(_folder.File("a"));
        // Passing the whole result as the message puts it into the test report when the run fails,
        // which a bare comparison of exit codes would not do.
        Assert.True(recorded.ExitCode == 0, recorded.ToString());

        // Without --verify the verdict is looked for in the playback's own log, and the two data
        // folders are compared directly.
        var played = Program("--replay", Recording, "--headless", "--data-dir", _folder.File("b"));

        Assert.True(played.ExitCode == 0, played.ToString());
        RunFiles.AssertSameRun(_folder.File("a"), _folder.File("b"));
        Assert.Contains("info: The replay ended as recorded", File.ReadAllText(_folder.File("b/player.log")));
    }

    [Fact]
    public void Verify_says_the_replay_ends_as_recorded()
    {
        Assert.Equal(0, RecordAutoplay(_folder.File("a")).ExitCode);

        var verified = Program("--replay", Recording, "--verify", "--headless", "--data-dir", _folder.File("b"));

        Assert.True(verified.ExitCode == 0, verified.ToString());
        // Only the start is compared, because the length of an unseeded run is not known in
        // advance.
        Assert.StartsWith("The replay ended as recorded after ", verified.Stdout);
    }

    [Fact]
    public void A_playback_without_a_data_folder_runs_in_one_of_its_own_and_removes_it_when_it_ends_as_recorded()
    {
        // Thirty plain frames are enough here, since the test is about the folder and not about
        // what happens in the game.
        Assert.Equal(0, Program("--headless", "--frames", "30", "--data-dir", _folder.File("a"), "--record", Recording).ExitCode);

        // No --data-dir is given, which is what makes the playback create a folder for itself.
        var verified = Program("--replay", Recording, "--verify", "--headless");

        Assert.True(verified.ExitCode == 0, verified.ToString());
        // The folder's name is chosen during the run, so it has to be read from stderr. If the
        // pattern does not match, the name check that follows fails first, and the check for a
        // removed folder cannot pass by accident.
        var folder = System.Text.RegularExpressions.Regex.Match(verified.Stderr, "data folder \"([^\"]+)\"").Groups[1].Value;
        Assert.Contains("PuzzlePals-replay-", folder, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder), folder + " was left behind");
    }

    /// <summary>
    /// Each row holds a label, a function that returns the altered replay with the frame where the
    /// difference is expected, and a piece of the expected explanation. Frames are numbered from 1
    /// but stored from index 0: index 299 is frame 300. Closing there ends the run after 300
    /// frames, so the first frame that differs is 301.
    /// </summary>
    public static TheoryData<string, Func<ReplayFile, (ReplayFile Tampered, long Frame)>, string> Tampering => new()
    {
        {
            "a close request slipped into frame 300",
            r => (With(r, frames: r.Frames.Select((f, i) => i == 299 ? f with { CloseRequested = true } : f).ToList()), 301),
            "the run ended after 300 frames where the recording has"
        },
        {
            "the first touch taken out",
            r =>
            {
                // The row depends on the autoplayed run having at least one touch. All touches
                // from that index on are cleared, so no later touch can make up for the missing
                // one. Adding 1 to the index turns it into a frame number.
                int down = r.Frames.ToList().FindIndex(f => f.TouchDown);
                var frames = r.Frames.Select((f, i) => i >= down ? f with { TouchDown = false, TouchHeld = false, TouchUp = false } : f).ToList();
                return (With(r, frames: frames), down + 1);
            },
            ""
        },
        {
            "a recorded check changed",
            r =>
            {
                // Changes only the last check and leaves the input alone, so the playback runs
                // just as recorded and the difference must be reported at that check's own frame.
                // The recording must hold at least one check.
                var check = r.Checks[^1];
                var changed = check with { State = check.State with { AnalyticsEvents = check.State.AnalyticsEvents + 1 } };
                return (With(r, checks: [.. r.Checks.Take(r.Checks.Count - 1), changed]), check.Frame);
            },
            "analytics events where the recording had"
        },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void Verify_names_the_first_frame_that_differs(string what, Func<ReplayFile, (ReplayFile Tampered, long Frame)> tamper, string how)
    {
        Assert.Equal(0, RecordAutoplay(_folder.File("a")).ExitCode);
        // The good recording is loaded, altered and encoded again over the same path. The result
        // is a well-formed replay with different contents, so it gets past loading and fails in
        // the comparison, unlike the damaged files of the next test.
        var (tampered, frame) = tamper(ReplayFile.Load(Recording));
        File.WriteAllBytes(Recording, tampered.Encode());

        var verified = Program("--replay", Recording, "--verify", "--headless", "--data-dir", _folder.File("b"));

        Assert.True(verified.ExitCode == 1, what + "\n" + verified);
        // The last group is greedy and stops before the final full stop of the line, so an
        // explanation that has full stops of its own is still captured whole.
        var match = System.Text.RegularExpressions.Regex.Match(verified.Stdout, @"differs from its recording at frame (\d+): (.*)\.");
        Assert.True(match.Success, verified.ToString());
        // The touch taken out shows only once the game's record or log would have moved, not at the touch itself.
        if (how.Length > 0)
            Assert.Equal(frame, long.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        else
            Assert.True(long.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= frame, verified.Stdout);
        // The touch row passes an empty text, which every string contains, so for that row only
        // the frame number is really tested.
        Assert.Contains(how, match.Groups[2].Value);
    }

    [Theory]
    [InlineData("garbage", "is not a replay of this game")]
    [InlineData("cut", "is damaged")]
    [InlineData("missing", "does not exist")]
    public void A_damaged_or_missing_replay_is_one_line_and_exit_2(string kind, string message)
    {
        // The "missing" case writes nothing at all, so the path given to --replay has no file
        // behind it.
        if (kind != "missing")
        {
            Assert.Equal(0, Program("--headless", "--frames", "30", "--data-dir", _folder.File("a"), "--record", Recording).ExitCode);
            var bytes = File.ReadAllBytes(Recording);
            // "cut" keeps the real start and drops the last three bytes, so the file is still
            // recognised but incomplete. "garbage" replaces everything, so it is not recognised as
            // a replay in the first place. The two must give different messages.
            File.WriteAllBytes(Recording, kind == "cut" ? bytes[..^3] : "PK\u0003\u0004 not a replay"u8.ToArray());
        }

        var result = Program("--replay", Recording, "--headless", "--data-dir", _folder.File("b"));

        Assert.Equal(2, result.ExitCode);
        var line = Assert.Single(result.StderrLines);
        Assert.Contains(message, line);
        // Nothing else creates "b", so its absence shows that the replay was refused before a data
        // folder was set up.
        Assert.False(Directory.Exists(_folder.File("b")), "a refused replay must not start a run");
    }

    [Fact]
    public void An_unexpected_error_keeps_the_run_so_far_as_a_crash_replay_that_plays_back()
    {
        var data = _folder.File("a");
        // The hook throws before frame 400 is stepped, so 399 finished frames are what the crash
        // replay must hold.
        var crash = new CrashAtFrame(400);
        var result = InProcessRun.Run(AssetPaths.BesideProgram, ["--headless", "--autoplay", "--ads", "flaky", "--seed", "4", "--data-dir", data], [.. InstalledExtensions.All, crash]);

        Assert.Equal(1, result.ExitCode);
        var kept = Assert.Single(Directory.GetFiles(data, "player-crash-*.replay"));
        var log = File.ReadAllText(Path.Combine(data, LogFileSink.FileName));
        Assert.Contains("unexpected error", log);
        // The log has to name the very file found on disk, so that a reader of the log can find
        // the right replay.
        Assert.Contains($"kept in \"{kept}\"", log);
        Assert.Equal(399, ReplayFile.Load(kept).Frames.Count);

        // Played with the installed extensions only, without the crashing hook. The kept frames
        // must therefore run to their end and verify with exit code 0 instead of failing again.
        var verified = Program("--replay", kept, "--verify", "--headless", "--data-dir", _folder.File("b"));
        Assert.True(verified.ExitCode == 0, verified.ToString());
    }

    [Fact]
    public void A_window_resized_during_the_run_is_resized_the_same_in_the_playback()
    {
        // The resize comes from outside the game (here a frame hook, in the window the player): only the replay carries it.
        var resize = new ResizeAtFrame(200, 900, 700);
        var recorded = InProcessRun.Run(AssetPaths.BesideProgram, ["--headless", "--autoplay", "--items", "1", "--ads", "flaky", "--data-dir", _folder.File("a"), "--record", Recording], [.. InstalledExtensions.All, resize]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        var replay = ReplayFile.Load(Recording);
        // Index 199 is frame 200, the first one stepped at the new size. Index 198 is checked as
        // well, to show that the change was not recorded a frame early.
        Assert.Equal((900, 700), (replay.Frames[199].Width, replay.Frames[199].Height));
        Assert.Equal((1280, 720), (replay.Frames[198].Width, replay.Frames[198].Height));

        // The resizing hook is not installed here. If the replay did not carry the size, this run
        // would have no source for it.
        var verified = Program("--replay", Recording, "--verify", "--headless", "--data-dir", _folder.File("b"));

        Assert.True(verified.ExitCode == 0, verified.ToString());
        RunFiles.AssertSameRun(_folder.File("a"), _folder.File("b"));
    }

    [Fact]
    public void A_pause_while_away_is_played_back_to_the_components_before_the_same_frame()
    {
        // Minimising comes from outside the game; the components hear it (the ad layer passes it on), so the replay carries it.
        var away = new AwayBeforeFrame(300, comesBack: true);
        var recorded = InProcessRun.Run(AssetPaths.BesideProgram, ["--headless", "--autoplay", "--items", "1", "--ads", "flaky", "--data-dir", _folder.File("a"), "--record", Recording], [.. InstalledExtensions.All, away]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        // The hook runs before frame 300, when 299 frames are done, so the entry carries 299.
        // Going away and coming back within that one hook gives a single entry, not two.
        Assert.Equal([new ReplayPause(299, true)], ReplayFile.Load(Recording).Pauses);

        var watch = new PausesSeen();
        var verified = InProcessRun.Run(AssetPaths.BesideProgram, ["--replay", Recording, "--verify", "--headless", "--data-dir", _folder.File("b")], [.. InstalledExtensions.All, watch]);

        Assert.True(verified.ExitCode == 0, verified.ToString());
        // One pause was seen, frame 300 was the first one stepped after it, and the game was
        // running again at the end. The watcher only observes, so the pause it counts can come
        // only from the replay.
        Assert.Equal((1L, 300L, false), (watch.Pauses, watch.FirstFrameAfter, watch.PausedAtEnd));
        RunFiles.AssertSameRun(_folder.File("a"), _folder.File("b"));
    }

    [Fact]
    public void The_windows_own_lines_while_recording_do_not_make_a_headless_playback_differ()
    {
        // A window run logs its minimising and fullscreen keys; a headless playback has no window to log them.
        var window = new WindowLinesBeforeFrame(300);
        var recorded = InProcessRun.Run(AssetPaths.BesideProgram, ["--headless", "--autoplay", "--items", "1", "--data-dir", _folder.File("a"), "--record", Recording], [.. InstalledExtensions.All, window]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());

        // The hook that logs the window's lines is left out, so the recorded run logged three
        // lines that this one does not. Verification must still succeed.
        var verified = InProcessRun.Run(AssetPaths.BesideProgram, ["--replay", Recording, "--verify", "--headless", "--data-dir", _folder.File("b")], [.. InstalledExtensions.All]);

        Assert.True(verified.ExitCode == 0, verified.ToString());
    }

    [Fact]
    public void A_playback_never_runs_in_a_folder_that_holds_a_players_progress_and_changes_nothing_there()
    {
        Assert.Equal(0, Program("--headless", "--frames", "30", "--data-dir", _folder.File("a"), "--record", Recording).ExitCode);
        var player = _folder.File("player");
        Directory.CreateDirectory(player);
        // This folder has a prefs.json but no playback mark, and that combination is what the
        // playback must refuse.
        File.WriteAllText(Path.Combine(player, "prefs.json"), "{\"db\": \"0000000:1122222:2222222:2222222\"}");
        File.WriteAllText(Path.Combine(player, "player.log"), "info: the player's own log\n");
        // Taken before the refused run and compared after it, so a changed, added or removed file
        // would show, not only a changed prefs.json.
        var before = Snapshot(player);

        var played = Program("--replay", Recording, "--verify", "--headless", "--data-dir", player);

        Assert.True(played.ExitCode == 2, played.ToString());
        Assert.Contains("holds a player's progress (prefs.json); a replay never plays there", Assert.Single(played.StderrLines), StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(player));
    }

    [Fact]
    public void A_folder_a_playback_made_takes_the_next_playback_and_the_next_normal_start_finds_no_player_there()
    {
        Assert.Equal(0, RecordAutoplay(_folder.File("a")).ExitCode);

        var first = Program("--replay", Recording, "--verify", "--headless", "--data-dir", _folder.File("b"));
        // The folder now holds a prefs.json from the first playback. It is accepted again because
        // that playback also left its mark, and no copy of the replaced progress may be set aside.
        var again = Program("--replay", Recording, "--verify", "--headless", "--data-dir", _folder.File("b"));

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.True(File.Exists(_folder.File("b/" + ReplayStart.PlaybackMarkName)));
        Assert.Empty(Directory.GetFiles(_folder.File("b"), "prefs.before-replay-*"));
        Assert.Equal(File.ReadAllText(_folder.File("a/prefs.json")), File.ReadAllText(_folder.File("b/prefs.json")));
    }

    /// <summary>
    /// The texts are fragments that the error line must contain. Names that belong to the data
    /// folder are refused even when no file is there yet, as with window.json, and a valid file of
    /// the other option's kind is refused like any other foreign file.
    /// </summary>
    public static TheoryData<string, string, string> Targets => new()
    {
        // the option, what stands at its file, what the line says
        { "--record", "prefs.json of the data folder", "is one of the data folder's own files" },
        { "--record", "window.json of the data folder, not there yet", "is one of the data folder's own files" },
        { "--record", "a text file", "is a file that is not a replay; only a replay is written over" },
        { "--record", "a PNG picture", "is a file that is not a replay" },
        { "--record", "a link to a replay", "is a link to" },
        { "--record", "a folder", "is a folder" },
        { "--record", "an empty file", "is empty or not a regular file" },
        { "--screenshot", "prefs.json of the data folder", "is one of the data folder's own files" },
        { "--screenshot", "player.log of the data folder", "is one of the data folder's own files" },
        { "--screenshot", "a replay", "is a file that is not a PNG picture; only a PNG picture is written over" },
        { "--screenshot", "a text file", "is a file that is not a PNG picture" },
        { "--screenshot", "a link to a PNG picture", "is a link to" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void Record_and_screenshot_write_only_over_a_file_of_their_own_kind_and_never_through_a_link(string option, string target, string said)
    {
        // Creating a symbolic link on Windows needs a special privilege or developer mode, so the
        // link rows end here without testing anything.
        if (OperatingSystem.IsWindows() && target.Contains("link", StringComparison.Ordinal))
            return;
        var data = _folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"db\": \"0000000:1122222:2222222:2222222\"}");
        File.WriteAllText(Path.Combine(data, "player.log"), "info: the player's own log\n");
        var replay = _folder.File("kept.replay");
        // Recorded with data folder "a", so that making this genuine replay does not touch the
        // "data" folder under test.
        Assert.Equal(0, Program("--headless", "--frames", "3", "--data-dir", _folder.File("a"), "--record", replay).ExitCode);
        var png = _folder.File("kept.png");
        // The PNG signature with no real picture after it, enough to tell this file from a replay
        // or a text.
        File.WriteAllBytes(png, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0]);
        // Targets that already exist are mapped to their paths. The others share one path,
        // "target", and the next switch puts the right thing there.
        string path = target switch
        {
            "prefs.json of the data folder" => Path.Combine(data, "prefs.json"),
            "player.log of the data folder" => Path.Combine(data, "player.log"),
            "window.json of the data folder, not there yet" => Path.Combine(data, "window.json"),
            "a replay" => replay,
            "a PNG picture" => png,
            _ => _folder.File("target"),
        };
        // Targets without a case need no more work: they were written above or, like window.json,
        // must stay absent.
        switch (target)
        {
            case "a text file":
                File.WriteAllText(path, "notes of mine\n");
                break;
            case "a link to a replay":
                File.CreateSymbolicLink(path, replay);
                break;
            case "a link to a PNG picture":
                File.CreateSymbolicLink(path, png);
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "an empty file":
                File.WriteAllBytes(path, []);
                break;
        }
        // Covers the whole temporary folder, so it would also show a write that went through a
        // link to the file behind it, or a temporary file left next to the target.
        var before = Snapshot(_folder.Path);
        string[] args = option == "--record"
            ? ["--headless", "--frames", "3", "--data-dir", data, "--record", path]
            : ["--frames", "3", "--data-dir", data, "--screenshot", path];

        var result = Program(args);

        Assert.True(result.ExitCode == 2, result.ToString());
        var line = Assert.Single(result.StderrLines);
        // The line must open with the option and the path as given, so the user can see which
        // argument was refused.
        Assert.StartsWith($"{option} \"{path}\"", line, StringComparison.Ordinal);
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(_folder.Path));
    }

    [Fact]
    public void A_recording_replaces_an_older_replay_and_removes_what_killed_recordings_of_it_left()
    {
        var kept = Recording;
        Assert.Equal(0, Program("--headless", "--frames", "3", "--data-dir", _folder.File("a"), "--record", kept).ExitCode);
        // A write killed before its rename leaves its temporary file; one of a process still running is its write in progress.
        string dead = _folder.File(".run.replay.2147483646-0123456789ab.tmp");
        // This very process is running, but no write of it is under way before the run: its leftover is a failed write's.
        string own = _folder.File($".run.replay.{Environment.ProcessId}-0123456789ab.tmp");
        // On Unix, process 1 exists for as long as the system runs, so this name looks like a
        // write in progress by another process.
        string living = _folder.File(".run.replay.1-0123456789ab.tmp");
        // Has the same process number as the dead leftover but belongs to another target, so only
        // the target's name can save it.
        string other = _folder.File(".other.replay.2147483646-0123456789ab.tmp");
        foreach (var file in new[] { dead, own, living, other })
            File.WriteAllText(file, "PPREPLAY, cut short");

        var again = Program("--headless", "--frames", "30", "--data-dir", _folder.File("a"), "--record", kept);

        Assert.True(again.ExitCode == 0, again.ToString());
        // The old recording had 3 frames and the new one has 30, so the count proves that the file
        // was replaced.
        Assert.Equal(30, ReplayFile.Load(kept).Frames.Count);
        Assert.False(File.Exists(dead), "the leftover of a killed recording was kept");
        Assert.True(File.Exists(living), "the temporary file of a process still running was removed");
        Assert.True(File.Exists(other), "a leftover of another file was removed");
        Assert.False(File.Exists(own), "a leftover of this process's own failed write was kept");
        // Both sides are sorted because the order of a directory listing is not guaranteed. The
        // exact comparison also shows that the new recording left no temporary file of its own.
        Assert.Equal(new[] { living, other }.Order(StringComparer.Ordinal), Directory.GetFiles(_folder.Path, ".*.tmp").Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Of_eight_kept_playback_folders_the_newest_five_stay_and_one_in_use_stays_too()
    {
        var parent = _folder.File("tmp");
        // The names end in twelve hexadecimal digits, for example 000000000003 for index 3, the
        // form the pruning accepts as a playback's.
        var folders = Enumerable.Range(0, 8).Select(i => Path.Combine(parent, $"PuzzlePals-replay-{i:x12}")).ToList();
        foreach (var folder in folders)
            MarkedFolder(folder);
        // Not a playback's: no mark.
        var foreign = Path.Combine(parent, "PuzzlePals-replay-00000000beef");
        Directory.CreateDirectory(foreign);

        int removed;
        // Holds the lock of the oldest folder for as long as the pruning runs. By age it would be
        // the first to go, so only the lock can keep it.
        using (var inUse = DataFolderLock.TryTake(folders[0], out var problem))
        {
            Assert.True(inUse is not null, problem);
            // The times are set last, because creating the mark, the preferences or the lock file
            // changes the folder's own write time. Index i gets minute i, so index 7 is the
            // newest.
            foreach (var (folder, i) in folders.Select((f, i) => (f, i)))
                Directory.SetLastWriteTimeUtc(folder, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i));
            removed = ReplayStart.PruneKeptFolders(parent, null);
        }

        // Indexes 3 to 7 are the newest five, which leaves 0, 1 and 2. Index 0 is locked, so 1 and
        // 2 are removed.
        Assert.Equal(2, removed);
        Assert.True(Directory.Exists(folders[0]), "a folder in use was removed");
        Assert.All(folders[1..3], f => Assert.False(Directory.Exists(f), f));
        Assert.All(folders[3..], f => Assert.True(Directory.Exists(f), f));
        Assert.True(Directory.Exists(foreign));
    }

    /// <summary>Marked folders older than the newest five that the pruning must still leave, each for its own reason.</summary>
    public static TheoryData<string> NotToPrune => new()
    {
        "a name no playback gives",
        "a FIFO as its lock file",
        "a socket as its lock file",
        "another user's",
    };

    [Theory]
    [MemberData(nameof(NotToPrune))]
    public async Task The_pruning_leaves_marked_folders_that_are_not_this_users_own_playbacks_and_opens_no_special_lock_file(string what)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var parent = _folder.File("tmp");
        // Five newer folders fill the quota. Without them the odd folder would be kept for its age
        // rank alone, and the reason under test would never matter.
        var newest = Enumerable.Range(1, 5).Select(i => Path.Combine(parent, $"PuzzlePals-replay-{i:x12}")).ToList();
        foreach (var folder in newest)
            MarkedFolder(folder);
        // Only the first case gets a name with the wrong ending. The others have a well-formed
        // one, so a different check has to save them.
        var odd = Path.Combine(parent, what == "a name no playback gives" ? "PuzzlePals-replay-planted" : "PuzzlePals-replay-0000000000ff");
        MarkedFolder(odd);
        // Declared outside the switch so that the socket stays bound until the test ends, after
        // the pruning has met it.
        using var socket = what == "a socket as its lock file" ? new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified) : null;
        switch (what)
        {
            case "a FIFO as its lock file":
                using (var make = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(odd, DataFolderLock.FileName)]))
                    make.WaitForExit();
                break;
            case "a socket as its lock file":
                socket!.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(Path.Combine(odd, DataFolderLock.FileName)));
                break;
            case "another user's":
                // Giving a folder to another user needs root, so for other users this case ends
                // without testing anything.
                if (Environment.UserName != "root")
                    return;
                using (var chown = System.Diagnostics.Process.Start("chown", ["-R", "65534:65534", odd]))
                    chown.WaitForExit();
                break;
        }
        // Set after the lock file has been made, which would otherwise renew the folder's time and
        // bring it among the newest five.
        Directory.SetLastWriteTimeUtc(odd, new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        // A FIFO opened waits for a writer: the pruning is given a bound only so that a fault fails instead of hanging.
        var pruning = Task.Run(() => ReplayStart.PruneKeptFolders(parent, null));
        // WhenAny returns whichever task finished first, so comparing it with the pruning task
        // tells a finished pruning from the two-minute limit.
        Assert.True(await Task.WhenAny(pruning, Task.Delay(TimeSpan.FromMinutes(2))) == pruning, "the pruning never ended");

        Assert.Equal(0, await pruning);
        Assert.True(Directory.Exists(odd));
        Assert.True(File.Exists(Path.Combine(odd, "prefs.json")));
    }

    /// <summary>
    /// The mark is what makes the folder count as a playback's, and prefs.json gives it contents
    /// whose survival can be checked. Callers set the write time afterwards, since these writes
    /// change it.
    /// </summary>
    private static void MarkedFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ReplayStart.PlaybackMarkName), "a playback's\n");
        File.WriteAllText(Path.Combine(folder, "prefs.json"), new string('x', 1000));
    }

    [Fact]
    public void A_normal_run_in_a_folder_a_playback_made_takes_the_mark_away_so_no_later_playback_replaces_its_progress()
    {
        Assert.Equal(0, Program("--headless", "--frames", "30", "--data-dir", _folder.File("a"), "--record", Recording).ExitCode);
        var b = _folder.File("b");
        Assert.Equal(0, Program("--replay", Recording, "--headless", "--data-dir", b).ExitCode);
        Assert.True(File.Exists(Path.Combine(b, ReplayStart.PlaybackMarkName)));

        // A normal run is allowed in the marked folder, but from here on the progress in it is a
        // player's, so the mark has to go.
        var played = Program("--headless", "--autoplay", "--items", "1", "--seed", "5", "--data-dir", b);
        Assert.True(played.ExitCode == 0, played.ToString());
        var progress = File.ReadAllText(Path.Combine(b, "prefs.json"));

        Assert.False(File.Exists(Path.Combine(b, ReplayStart.PlaybackMarkName)), "the mark outlived the playback");
        // The same command succeeded in this folder before. The normal run in between is the only
        // change, so the refusal shows that the missing mark is what protects the progress.
        var again = Program("--replay", Recording, "--headless", "--data-dir", b);
        Assert.True(again.ExitCode == 2, again.ToString());
        Assert.Contains("holds a player's progress", Assert.Single(again.StderrLines), StringComparison.Ordinal);
        Assert.Equal(progress, File.ReadAllText(Path.Combine(b, "prefs.json")));
    }

    [Fact]
    public async Task A_kept_playback_folder_in_the_temporary_folder_and_its_files_are_the_users_alone()
    {
        if (!OperatingSystem.IsLinux())
            return;
        Assert.Equal(0, RecordAutoplay(_folder.File("a")).ExitCode);
        var replay = ReplayFile.Load(Recording);
        var check = replay.Checks[^1];
        // Raises the event count of the last check by one, so verification fails and the playback
        // keeps its folder. One that ended as recorded would be removed and leave nothing to
        // inspect.
        File.WriteAllBytes(Recording, With(replay, checks: [.. replay.Checks.Take(replay.Checks.Count - 1), check with { State = check.State with { AnalyticsEvents = check.State.AnalyticsEvents + 1 } }]).Encode());
        var temporary = _folder.File("tmp");
        Directory.CreateDirectory(temporary);

        // Starts a real process, because TMPDIR can then be set for the child alone, without
        // changing the environment of the test process.
        var start = DesktopProcess.StartInfo(["--replay", Recording, "--verify", "--headless"], withoutDisplay: true);
        start.Environment["TMPDIR"] = temporary;
        using var process = System.Diagnostics.Process.Start(start)!;
        // Stderr is read in the background while stdout is drained. Reading one to its end first
        // could block both sides once the child fills the other pipe.
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        Assert.True(process.ExitCode == 1, await stderr);
        var kept = Assert.Single(Directory.GetDirectories(temporary));
        // Exactly read, write and enter for the owner. Extra bits for group or others make the
        // comparison fail, and so would a missing bit for the owner.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(kept));
        var files = Directory.GetFiles(kept);
        Assert.Contains(files, f => Path.GetFileName(f) == "prefs.json");
        foreach (var file in files)
            Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{file} is {File.GetUnixFileMode(file)}");
    }

    [Fact]
    public void A_playback_opens_no_address_and_a_recording_does()
    {
        var recordingOpener = new OpenerSeen();
        Assert.Equal(0, InProcessRun.Run(AssetPaths.BesideProgram, ["--headless", "--frames", "3", "--data-dir", _folder.File("a"), "--record", Recording], [.. InstalledExtensions.All, recordingOpener]).ExitCode);
        var playbackOpener = new OpenerSeen();
        Assert.Equal(0, InProcessRun.Run(AssetPaths.BesideProgram, ["--replay", Recording, "--headless", "--data-dir", _folder.File("b")], [.. InstalledExtensions.All, playbackOpener]).ExitCode);

        Assert.False(recordingOpener.Playback);
        Assert.True(playbackOpener.Playback);
    }

    /// <summary>Whether the run's address opener is a playback's.</summary>
    private sealed class OpenerSeen : IHostExtension
    {
        public bool Playback { get; private set; }

        /// <summary>
        /// Reads the flag once, while the run is being set up, so it says how the opener was
        /// created. The cast throws if the service is of another type.
        /// </summary>
        public void Install(HostContext context) => Playback = ((Desktop.StandIns.Urls.DesktopUrlOpener)context.Runtime.Services.Urls).Playback;
    }

    [Fact]
    public void Crashes_within_one_second_keep_a_file_each_and_only_the_newest_few_stay()
    {
        var data = _folder.File("crashes");
        Directory.CreateDirectory(data);
        // One fixed time is passed for all six crashes, so the time alone cannot tell their files
        // apart.
        var second = new DateTime(2026, 12, 26, 5, 0, 0, DateTimeKind.Local);
        var kept = new List<string>();

        for (int crash = 0; crash < 6; crash++)
        {
            // The loop number serves as the run's seed, so each file can later be matched to the
            // crash that wrote it.
            var session = ReplaySession.Recording(new Desktop.Cli.DesktopOptions { Headless = true, RunSeed = crash }, null);
            kept.Add(CrashReplays.Keep(session, data, second)!);
            // Each log names the file of its own run, never one another crash wrote over since.
            Assert.Equal(crash, ReplayFile.Load(kept[^1]).Run.Options.RunSeed);
        }

        Assert.Equal(6, kept.Distinct().Count());
        // The newest five stay: the first crash's file is the one removed.
        Assert.Equal(5, Directory.GetFiles(data, CrashReplays.FilePrefix + "*").Length);
        Assert.False(File.Exists(kept[0]), "the oldest crash replay was kept");
        // The paths are distinct, as asserted above, so a path's index in the list is its crash
        // number and must equal the seed stored in the file.
        Assert.All(kept.Skip(1), f => Assert.Equal(kept.IndexOf(f), ReplayFile.Load(f).Run.Options.RunSeed));
        Assert.Empty(Directory.GetFiles(data, ".*.tmp"));
    }

    /// <summary>
    /// Maps each path to "folder", to a link's target, or to the file's bytes in hexadecimal.
    /// LinkTarget is null for an ordinary file, which is when the contents are read. Write times
    /// and permissions are not part of the comparison.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => Directory.Exists(f) ? "folder" : new FileInfo(f).LinkTarget ?? Convert.ToHexString(File.ReadAllBytes(f)));

    /// <summary>
    /// A null list keeps the replay's own. The pauses are not handed over, so use this on
    /// recordings made without one, as the callers here do.
    /// </summary>
    private static ReplayFile With(ReplayFile replay, IReadOnlyList<ReplayFrame>? frames = null, IReadOnlyList<ReplayCheck>? checks = null) =>
        new(replay.Run, frames ?? replay.Frames, checks ?? replay.Checks);

    /// <summary>
    /// FrameCount counts the frames already stepped, so FrameCount + 1 is the one about to start:
    /// for frame 200 the hook acts when the count is 199. The other frame hooks use the same rule.
    /// </summary>
    private sealed class ResizeAtFrame(long frame, int width, int height) : TestExtension
    {
        public override void Install(HostContext context) => BeforeEachStep(runtime =>
        {
            if (runtime.FrameCount + 1 == frame)
                runtime.SetWindowSize(width, height);
        });
    }

    /// <summary>The application goes to the background just before the given frame (as the frame driver does it), and comes back.</summary>
    private sealed class AwayBeforeFrame(long frame, bool comesBack) : TestExtension
    {
        public override void Install(HostContext context) => BeforeEachStep(runtime =>
        {
            if (runtime.FrameCount + 1 != frame)
                return;
            // Both calls happen in one hook, so no frame is stepped while the game is paused. With
            // comesBack false the game would stay paused.
            runtime.SetPaused(true);
            if (comesBack)
                runtime.SetPaused(false);
        });
    }

    /// <summary>Before the given frame the window goes away, comes back and goes fullscreen, as the window shell logs it.</summary>
    private sealed class WindowLinesBeforeFrame(long frame) : TestExtension
    {
        /// <summary>
        /// Only log lines are written. The runtime is neither paused nor resized, so these lines
        /// are the sole difference from a run without the hook.
        /// </summary>
        public override void Install(HostContext context) => BeforeEachStep(runtime =>
        {
            if (runtime.FrameCount + 1 != frame)
                return;
            HostLog.Info("The window is minimised or hidden: the game is paused.");
            HostLog.Info("The window is back: the game goes on.");
            HostLog.Info("Windowed.");
        });
    }

    /// <summary>How often a playback paused the game, the first frame stepped after it, and whether it ended paused.</summary>
    private sealed class PausesSeen : TestExtension
    {
        public long Pauses { get; private set; }

        /// <summary>
        /// Zero means that no pause has been seen yet, and it also keeps a later pause from
        /// replacing the first value.
        /// </summary>
        public long FirstFrameAfter { get; private set; }

        public bool PausedAtEnd { get; private set; }

        public override void Install(HostContext context) => BeforeEachStep(runtime =>
        {
            // These run before the replay's input: what the replay did shows at the next frame.
            if (runtime.Pauses > Pauses && FirstFrameAfter == 0)
                FirstFrameAfter = runtime.FrameCount;
            // Stored after the comparison above, which needs the count from the previous step to
            // notice a rise. A pause before frame 300 is missed by that frame's hook and seen by
            // the next, when FrameCount is 300.
            Pauses = runtime.Pauses;
            // Overwritten at each step, so what remains is the state seen just before the last
            // frame.
            PausedAtEnd = runtime.IsPaused;
        });
    }

    /// <summary>A fault of the program's own: the frame hook throws before the given frame.</summary>
    private sealed class CrashAtFrame(long frame) : TestExtension
    {
        /// <summary>
        /// Throws from inside the step hook, so the error reaches the program in mid-run, with the
        /// earlier frames already recorded.
        /// </summary>
        public override void Install(HostContext context) => BeforeEachStep(runtime =>
        {
            if (runtime.FrameCount + 1 == frame)
                throw new InvalidOperationException("a fault for the test");
        });
    }
}
