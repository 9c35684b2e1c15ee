/*
 * Prepares a scratch folder in a particular state, starts the desktop program on it, and judges
 * the start by its exit code, its standard error and the files left behind. A refused start must
 * give DesktopApp.ExitFatal and a single line of explanation; an accepted one must exit with 0.
 * The program is started through ScratchFolder.RunProgram, or through RunChild where a test needs
 * a changed environment variable or another user. Tests that depend on Unix permissions, links or
 * special files return early on systems without them, which the runner counts as a pass.
 */
using Desktop.Files;
using Desktop.Startup;

namespace Reliability.Tests;

/// <summary>The data folder of the desktop program: made on a fresh account, one run at a time, leftovers cleaned.</summary>
[Collection("process")]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory gets
    /// its own scratch folder, and Dispose ends it after that case.
    /// </summary>
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    /// <summary>
    /// Null, empty and relative values must all fall back to the home folder. The word ABSOLUTE is
    /// swapped for a real path inside the test, because these rows are static and the scratch
    /// folder belongs to the instance.
    /// </summary>
    public static TheoryData<string?, string, string> Homes => new()
    {
        // XDG_DATA_HOME (as given), the folder expected under the home, or under XDG_DATA_HOME.
        { null, "home", ".local/share/PuzzlePals" },
        { "", "home", ".local/share/PuzzlePals" },
        { "relative/data", "home", ".local/share/PuzzlePals" },
        { "ABSOLUTE", "xdg", "not/made/yet/PuzzlePals" },
    };

    [Theory]
    [MemberData(nameof(Homes))]
    public void A_fresh_account_gets_its_data_folder_made_where_the_rules_of_the_system_put_it(string? xdg, string under, string expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return;
        var home = _scratch.File("home");
        // Nothing creates these nested folders beforehand, so the start has to make several
        // missing levels and not just the last one.
        var xdgRoot = _scratch.File("xdg/not/made/yet");
        // Names other than these two answer null, so the case depends on the row's values alone.
        string? Environment(string name) => name switch
        {
            "HOME" => home,
            "XDG_DATA_HOME" => xdg == "ABSOLUTE" ? xdgRoot : xdg,
            _ => null,
        };

        var (code, _, stderr) = ScratchFolder.RunProgram(["--headless", "--scene", "demo", "--frames", "3"], Environment);

        Assert.True(code == 0, stderr);
        // For the last row this is "xdg" joined with "not/made/yet/PuzzlePals", that is, xdgRoot
        // plus the program's own folder. A log found there shows that the folder was both made and
        // used.
        var folder = Path.Combine(_scratch.File(under), expected);
        Assert.True(File.Exists(Path.Combine(folder, LogFileSink.FileName)), $"no log in {folder}: {stderr}");
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/home")]
    [InlineData("./home")]
    public void An_empty_or_relative_home_is_no_home_and_the_start_asks_for_a_data_folder_in_one_line(string home)
    {
        if (OperatingSystem.IsWindows())
            return;
        // XDG_DATA_HOME answers null here as well, so the unusable HOME leaves the start no other
        // place to fall back to.
        var (code, _, stderr) = ScratchFolder.RunProgram(["--headless", "--scene", "demo", "--frames", "3"], n => n == "HOME" ? home : null);

        Assert.Equal(DesktopApp.ExitFatal, code);
        // Assert.Single fails unless there is exactly one line and then returns it, so this checks
        // both the line count and the full wording. Trim drops the final newline, which would
        // otherwise count as a second, empty line.
        Assert.Equal(
            "There is no home folder for this user to keep the game's data in; give a data folder with --data-dir DIR.",
            Assert.Single(stderr.Trim().Split('\n')));
    }

    [Fact]
    public void Only_a_folder_that_truly_cannot_be_made_ends_the_start_in_one_line()
    {
        if (OperatingSystem.IsWindows())
            return;
        // HOME points at an ordinary file, and no folder can be made beneath a file whatever
        // rights the user has, so this fails for root too.
        File.WriteAllText(_scratch.File("file"), "a file where the home's folders should go");
        var (code, _, stderr) = ScratchFolder.RunProgram(["--headless", "--scene", "demo", "--frames", "3"], n => n == "HOME" ? _scratch.File("file") : null);
        Assert.Equal(DesktopApp.ExitFatal, code);
        Assert.StartsWith("The data folder", stderr, StringComparison.Ordinal);
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [Fact]
    public void A_second_run_on_a_folder_in_use_says_so_in_one_line_and_touches_nothing()
    {
        var data = _scratch.Path;
        File.WriteAllText(_scratch.File(LogFileSink.FileName), "info: the first run's log\n");
        File.WriteAllText(_scratch.File(DataFolder.SettingsFileName), "{\"db\": \"0000000:1122222:2222222:2222222\"}");
        // Both are declared outside the using block because they are compared after the lock has
        // been released.
        Dictionary<string, string> before;
        (int Code, string Stdout, string Stderr) second;
        // The test itself plays the first run by holding the lock while the second one starts; if
        // the lock cannot be taken, the reported problem becomes the assertion message.
        using (var first = DataFolderLock.TryTake(data, out var problem))
        {
            Assert.True(first is not null, problem);
            // ToDictionary reads the contents at once, before the second run starts. The lock file
            // is left out of these texts, so its name has to be appended again when the folder
            // listing is compared below.
            before = Directory.GetFiles(data).Where(f => Path.GetFileName(f) != DataFolderLock.FileName).ToDictionary(f => f, File.ReadAllText);
            second = ScratchFolder.RunProgram(["--headless", "--autoplay", "--items", "1", "--data-dir", data]);
        }

        Assert.Equal(DesktopApp.ExitFatal, second.Code);
        var line = Assert.Single(second.Stderr.Trim().Split('\n'));
        Assert.Contains("already running", line, StringComparison.Ordinal);
        // Both sides are sorted because GetFiles promises no order. Equal lists mean that the
        // refused run neither added nor removed a file; the loop after it checks the contents.
        Assert.Equal(before.Keys.Append(_scratch.File(DataFolderLock.FileName)).Order(StringComparer.Ordinal), Directory.GetFiles(data).Order(StringComparer.Ordinal));
        foreach (var (file, text) in before)
            Assert.Equal(text, File.ReadAllText(file));

        // The lock ends with its holder: the next run gets the folder.
        var third = ScratchFolder.RunProgram(["--headless", "--scene", "demo", "--frames", "2", "--data-dir", data]);
        Assert.True(third.Code == 0, third.Stderr);
    }

    [Fact]
    public void A_second_start_with_the_runtime_file_locking_switched_off_still_finds_the_folder_in_use()
    {
        var data = _scratch.Path;
        (int Code, string Stdout, string Stderr) second;
        // This process takes the lock with its own settings; the variable below is given to the
        // child alone. It turns off the file locking that .NET does for file streams on Unix, so
        // the child's refusal cannot rest on that.
        using (var first = DataFolderLock.TryTake(data, out var problem))
        {
            Assert.True(first is not null, problem);
            second = ScratchFolder.RunChild(["--headless", "--scene", "demo", "--frames", "2", "--data-dir", data], new Dictionary<string, string> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = "1" });
        }

        Assert.Equal(DesktopApp.ExitFatal, second.Code);
        Assert.Contains("already running", Assert.Single(second.Stderr.Trim().Split('\n')), StringComparison.Ordinal);
        // The scratch folder had no log to begin with, so a log here would mean that the second
        // start got as far as writing before it noticed the holder.
        Assert.False(File.Exists(_scratch.File(LogFileSink.FileName)), "the second start wrote a log");
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_says_so_and_not_that_the_game_runs_there()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // A system folder takes no file from anyone, root included.
        var (code, _, stderr) = ScratchFolder.RunProgram(["--headless", "--scene", "demo", "--frames", "2", "--data-dir", "/proc"]);

        Assert.Equal(DesktopApp.ExitFatal, code);
        var line = Assert.Single(stderr.Trim().Split('\n'));
        Assert.Contains("The data folder \"/proc\" cannot be written", line, StringComparison.Ordinal);
        Assert.DoesNotContain("already running", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_only_data_folder_says_so_and_keeps_what_is_in_it()
    {
        // Permission bits do not stop an account that may open anything, so such an account has to
        // run the child as nobody; where that is impossible the test would prove nothing.
        if (OperatingSystem.IsWindows() || (ScratchFolder.MayOpenAnything && !ScratchFolder.CanRunAsNobody))
            return;
        var data = _scratch.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, DataFolder.SettingsFileName), "{\"db\": \"1122222:2222222:2222222:2222222\"}");
        // A lock file of an earlier run that anyone may open: the folder itself is what refuses.
        File.WriteAllText(Path.Combine(data, DataFolderLock.FileName), "");
        // The bits are read, write and execute for owner, group and others: 110 is read and write,
        // 101 is read and enter. The folder is closed last, since no file could be created in it
        // afterwards by an ordinary user.
        File.SetUnixFileMode(Path.Combine(data, DataFolderLock.FileName), (UnixFileMode)0b110_110_110);
        File.SetUnixFileMode(data, (UnixFileMode)0b101_101_101);
        try
        {
            string[] args = ["--headless", "--scene", "demo", "--frames", "2", "--data-dir", data];
            var (code, _, stderr) = ScratchFolder.MayOpenAnything ? ScratchFolder.RunChild(args, asNobody: true) : ScratchFolder.RunProgram(args);

            Assert.Equal(DesktopApp.ExitFatal, code);
            Assert.StartsWith($"The data folder \"{data}\" cannot be written", Assert.Single(stderr.Trim().Split('\n')), StringComparison.Ordinal);
            // The expected names stand in ordinal order to match the sorted listing. The absence
            // of a log shows that the refused start added nothing.
            Assert.Equal([DataFolderLock.FileName, DataFolder.SettingsFileName], Directory.GetFiles(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            // Deleting the entries of a folder needs write permission on it, so the owner's right
            // is given back even when an assertion fails; otherwise the scratch folder could not
            // be cleaned up.
            File.SetUnixFileMode(data, (UnixFileMode)0b111_111_101);
        }
    }

    [Fact]
    public void A_lock_file_that_cannot_be_opened_and_that_no_run_holds_is_replaced()
    {
        if (OperatingSystem.IsWindows() || (ScratchFolder.MayOpenAnything && !ScratchFolder.CanRunAsNobody))
            return;
        var data = _scratch.File("data");
        Directory.CreateDirectory(data);
        var lockFile = Path.Combine(data, DataFolderLock.FileName);
        File.WriteAllText(lockFile, "");
        File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // On Unix, removing a file takes write permission on its folder, not on the file. Opening
        // the folder to everyone therefore lets the child, even as nobody, replace a lock file it
        // may not write to.
        File.SetUnixFileMode(data, (UnixFileMode)0b111_111_111);

        string[] args = ["--headless", "--scene", "demo", "--frames", "2", "--data-dir", data];
        var (code, _, stderr) = ScratchFolder.MayOpenAnything ? ScratchFolder.RunChild(args, asNobody: true) : ScratchFolder.RunProgram(args);

        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(Path.Combine(data, LogFileSink.FileName)), stderr);
        // The planted file had read bits alone, so an owner's write bit is the evidence that
        // another file has taken its place.
        Assert.True(File.GetUnixFileMode(lockFile).HasFlag(UnixFileMode.UserWrite), "the lock file was not replaced");
    }

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a read-only FIFO")]
    [InlineData("a socket")]
    public void A_FIFO_or_a_socket_in_the_place_of_the_lock_file_is_replaced_unopened(string planted)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var data = _scratch.File("data");
        Directory.CreateDirectory(data);
        File.SetUnixFileMode(data, (UnixFileMode)0b111_111_111);
        var lockFile = Path.Combine(data, DataFolderLock.FileName);
        // Binding the socket creates its file at the lock path. For the FIFO rows the variable is
        // null, which using accepts.
        using var socket = planted == "a socket" ? new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified) : null;
        if (socket is not null)
            socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(lockFile));
        else
            Assert.True(ScratchFolder.MakeFifo(lockFile));
        if (planted == "a read-only FIFO")
            File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Root opens a read-only FIFO for writing: the user it hangs for is another.
        string[] args = ["--headless", "--scene", "demo", "--frames", "2", "--data-dir", data];
        var (code, _, stderr) = ScratchFolder.CanRunAsNobody ? ScratchFolder.RunChild(args, asNobody: true) : ScratchFolder.RunChild(args);

        Assert.True(code == 0, stderr);
        // Opening a FIFO can block until another process opens its other end, so a start that
        // tried it could hang. A regular file here shows that the planted entry was replaced.
        Assert.Equal(EntryType.Regular, FileType.Of(lockFile));
        Assert.True(File.Exists(Path.Combine(data, LogFileSink.FileName)), stderr);
    }

    [Fact]
    public void A_link_in_the_place_of_the_lock_file_is_not_followed_and_the_start_says_so()
    {
        if (OperatingSystem.IsWindows())
            return;
        // The target is never created, so the link dangles. Opening the lock file through it with
        // permission to create would make the target, which is why its absence is checked below.
        var target = _scratch.File("not-made-here.lock");
        File.CreateSymbolicLink(_scratch.File(DataFolderLock.FileName), target);

        var (code, _, stderr) = ScratchFolder.RunProgram(["--headless", "--scene", "demo", "--frames", "2", "--data-dir", _scratch.Path]);

        Assert.Equal(DesktopApp.ExitFatal, code);
        Assert.Contains("is a link", Assert.Single(stderr.Trim().Split('\n')), StringComparison.Ordinal);
        Assert.False(File.Exists(target));
        Assert.False(File.Exists(_scratch.File(LogFileSink.FileName)));
    }

    [Fact]
    public void Unfinished_temporary_files_of_earlier_runs_are_removed_at_the_start_and_nothing_else()
    {
        // A leftover starts with a dot and a known file name, then optionally digits, a dash and
        // twelve hex digits, then ".tmp". The other names each miss that shape: no leading dot,
        // "notes" in place of the number, a "z" among the hex digits, an unknown base name, or a
        // damaged copy that was set aside.
        string[] leftovers = [".prefs.json.tmp", ".prefs.json.4242-00aa11bb22cc.tmp", ".window.json.7-0123456789ab.tmp"];
        string[] others = ["prefs.json.4242-00aa11bb22cc.tmp", "prefs.json.tmp", ".prefs.json.notes.tmp", ".prefs.json.4242-00aa11bb22cz.tmp", ".x.tmp", "prefs.damaged-20250101-000000.json"];
        // All the files get the same cut-off text, so the name alone can decide which of them go.
        foreach (var name in leftovers.Concat(others))
            File.WriteAllText(_scratch.File(name), "{\"db\": \"11");

        var (code, _, stderr) = ScratchFolder.RunProgram(["--headless", "--scene", "demo", "--frames", "2", "--data-dir", _scratch.Path]);

        Assert.True(code == 0, stderr);
        Assert.All(leftovers, n => Assert.False(File.Exists(_scratch.File(n)), n));
        Assert.All(others, n => Assert.True(File.Exists(_scratch.File(n)), n));
        // The count is the length of leftovers and must change with that array.
        Assert.Contains("Removed 3 unfinished temporary files", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_link_in_the_place_of_the_log_is_not_followed_and_the_run_logs_to_standard_error()
    {
        if (OperatingSystem.IsWindows())
            return;
        // The target lies outside the data folder and already holds text, so a log written through
        // the link would show as changed contents.
        var target = _scratch.File("elsewhere.txt");
        File.WriteAllText(target, "not a log");
        Directory.CreateDirectory(_scratch.File("data"));
        File.CreateSymbolicLink(_scratch.File("data/" + LogFileSink.FileName), target);

        var (code, _, stderr) = ScratchFolder.RunProgram(["--headless", "--scene", "demo", "--frames", "2", "--data-dir", _scratch.File("data")]);

        Assert.True(code == 0, stderr);
        Assert.Equal("not a log", File.ReadAllText(target));
        // LinkTarget is null for an ordinary file, so this also checks that the link was left in
        // place and not replaced by a new log.
        Assert.NotNull(new FileInfo(_scratch.File("data/" + LogFileSink.FileName)).LinkTarget);
        Assert.Single(stderr.Split('\n'), l => l.StartsWith("warning: The log goes to standard error only this run", StringComparison.Ordinal));
    }

    // Autoplay must end on any record or say why: a record with nothing to play is replaced by the
    // default one (and then played), a record with every item finished stops the player at once.
    [Theory]
    [InlineData("1222222:2222222:2222222:2222222", "warning: The progress record \"db\" is damaged", "info: autoplay: 1 items finished")]
    [InlineData("0000000:0000000:0000000:0000000", "info: autoplay: every item is finished; stopping", "info: autoplay: 0 items finished")]
    public void Autoplay_ends_or_says_why_on_any_record(string record, string reason, string summary)
    {
        File.WriteAllText(_scratch.File(DataFolder.SettingsFileName), "{\"db\": \"" + record + "\"}");

        // The frame limit only keeps a fault from hanging the test; the player must stop long before it.
        var (code, _, stderr) = ScratchFolder.RunProgram(["--headless", "--autoplay", "--items", "1", "--frames", "30000", "--data-dir", _scratch.Path]);

        // A damaged record is a warning and not a failed start, so both rows expect exit code 0.
        Assert.True(code == 0, stderr);
        var lines = stderr.Split('\n');
        Assert.Single(lines, l => l.StartsWith(reason, StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith(summary, StringComparison.Ordinal));
    }
}
