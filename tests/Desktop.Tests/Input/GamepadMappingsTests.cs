/*
 * Checks which gamepad mapping lines are accepted and how they are gathered from a file beside the
 * program, a file in the data folder and a variable. IsMapping is tried on single lines; Gather is
 * given two folders and a function that looks up variables, and returns the accepted lines with
 * its warnings. The tests write their files below a temporary folder first and then compare both
 * lists, so a line dropped silently and one dropped with a warning are told apart. Plant and Fifo
 * set up the paths that are not small regular files.
 */
using System.Net.Sockets;
using System.Text;
using Desktop.Input;
using Desktop.Tests.Support;

namespace Desktop.Tests.Input;

public sealed class GamepadMappingsTests : IDisposable
{
    // The window library refuses a whole line for an element with a sign before it (+righty:a4); a sign before the input is its own.
    private const string Good = "03000000de280000ff11000001000000,Steam Virtual Gamepad,a:b0,b:b1,x:b2,y:b3,back:b6,start:b7,leftshoulder:b4,rightshoulder:b5,dpup:h0.1,dpdown:h0.4,leftx:a0,lefty:a1,righty:+a4,lefttrigger:a2~,platform:Linux,";

    /// <summary>
    /// The same GUID that Good begins with: 32 hexadecimal digits.
    /// </summary>
    private const string Guid = "03000000de280000ff11000001000000";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Data
    {
        // The folder is made on reading the property, so a test can write into it at once; reading
        // it again does no harm, as CreateDirectory accepts a folder that exists.
        get
        {
            var data = _folder.File("data");
            Directory.CreateDirectory(data);
            return data;
        }
    }

    [Theory]
    [InlineData(Good, true)]
    [InlineData(Guid + ",Pad,a:b0", true)]
    [InlineData("not a guid,Pad,a:b0", false)]
    [InlineData(Guid + ",Pad", false)]
    [InlineData(Guid + ",Pad,jump:b0", false)]
    [InlineData(Guid + ",Pad,a:q7", false)]
    [InlineData(Guid + ",,a:b0", false)]
    // What the window library refuses although it looks like a mapping:
    [InlineData(Guid + ",Pad,a:b0,+righty:a4", false)]
    [InlineData(Guid + ",Pad,-lefty:a1,a:b0", false)]
    [InlineData(Guid + ",Pa\0d,a:b0", false)]
    [InlineData(Guid + ",Pa\rd,a:b0", false)]
    [InlineData(Guid + ",Pa\u0007d,a:b0", false)]
    [InlineData(Guid + ",Pad,a:b0\0,b:b1", false)]
    [InlineData(Guid + ",Pad,a:b0,platform:Windows", false)]
    [InlineData(Guid + ",Pad,a:b0,platform:Mac OS X", false)]
    // Only fields the library skips: nothing of the pad is mapped.
    [InlineData(Guid + ",Pad,platform:Linux,crc:12ab", false)]
    [InlineData(Guid + ",Pad,hint:!SDL_GAMECONTROLLER_USE_BUTTON_LABELS:=1,sdk>=:30", false)]
    public void A_line_is_a_mapping_when_the_window_library_takes_it(string line, bool mapping)
    {
        // A line for Linux counts as a mapping only on that system, so elsewhere these rows end
        // without a check.
        if (line.Contains("platform:Linux", StringComparison.Ordinal) && !OperatingSystem.IsLinux())
            return;
        Assert.Equal(mapping, GamepadMappings.IsMapping(line));
    }

    /// <summary>
    /// 127 bytes are 63 two-byte letters and one x; 128 are 64 two-byte letters.
    /// </summary>
    public static TheoryData<int, bool> NameLengths => new() { { 127, true }, { 128, false } };

    [Theory]
    [MemberData(nameof(NameLengths))]
    public void A_name_longer_than_the_127_bytes_the_library_keeps_is_refused(int bytes, bool mapping)
    {
        // Two-byte letters: the bound is of bytes, not of characters.
        string name = new string('é', bytes / 2) + new string('x', bytes % 2);
        // Makes sure of the test's own name first: at the lower bound it has 64 characters but 127
        // bytes.
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(name));
        Assert.Equal(mapping, GamepadMappings.IsMapping($"{Guid},{name},a:b0"));
    }

    [Fact]
    public void A_file_with_one_good_and_one_broken_line_loads_the_good_one_with_one_warning()
    {
        var data = Data;
        File.WriteAllText(Path.Combine(data, GamepadMappings.FileName), $"# a comment\n{Good}\n\n03000000,broken line\n");

        // The program folder is not created here and the lookup returns null for the variable;
        // neither may add a warning.
        var (lines, warnings) = GamepadMappings.Gather(_folder.File("program"), data, _ => null);

        Assert.Equal([Good], lines);
        var warning = Assert.Single(warnings);
        Assert.Contains("line 4", warning, StringComparison.Ordinal);
        Assert.Contains(GamepadMappings.FileName, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_beside_the_program_the_one_in_the_data_folder_and_the_variable_all_load_in_that_order()
    {
        var program = _folder.File("program");
        var data = Data;
        Directory.CreateDirectory(program);
        // The three GUIDs differ, so no mapping replaces another and the order of the sources
        // shows in the result. The second file ends its line with a carriage return too, as an
        // editor on Windows would.
        File.WriteAllText(Path.Combine(program, GamepadMappings.FileName), "03000000000000000000000000000001,One,a:b0\n");
        File.WriteAllText(Path.Combine(data, GamepadMappings.FileName), "03000000000000000000000000000002,Two,a:b0\r\n");

        // The variable may hold several lines, like a file; its second one is bad and must give a
        // warning that names the variable.
        var (lines, warnings) = GamepadMappings.Gather(program, data,
            name => name == GamepadMappings.Variable ? "03000000000000000000000000000003,Three,a:b0\nbad" : null);

        Assert.Equal(["One", "Two", "Three"], lines.Select(l => l.Split(',')[1]));
        Assert.Contains(GamepadMappings.Variable, Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void Mappings_of_another_system_are_skipped_without_a_word_and_a_later_line_of_a_GUID_replaces_an_earlier()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var data = Data;
        // The last line has the GUID in capitals, so it replaces the first only if GUIDs are
        // compared without regard to case.
        File.WriteAllText(Path.Combine(data, GamepadMappings.FileName),
            $"{Guid},Old,a:b0,platform:Linux,\n{Guid},Theirs,a:b0,platform:Windows,\n{Guid.ToUpperInvariant()},New,a:b1,platform:Linux,\n");

        var (lines, warnings) = GamepadMappings.Gather(_folder.File("program"), data, _ => null);

        Assert.Equal(["New"], lines.Select(l => l.Split(',')[1]));
        Assert.Empty(warnings);
    }

    /// <summary>What is planted at the data folder's mapping file: each is left out with one warning, and none is opened.</summary>
    public static TheoryData<string, string> Planted => new()
    {
        { "a FIFO", "FIFO" },
        { "a read-only FIFO", "FIFO" },
        { "a link to a FIFO", "FIFO" },
        { "a link to /dev/zero", "device" },
        { "a link to /dev/urandom", "device" },
        { "a socket", "socket" },
        { "a folder", "folder" },
        { "a link to nothing", "missing" },
        { "a file one byte over a megabyte", "larger than 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public async Task A_mapping_file_that_is_no_small_regular_file_is_left_out_in_one_warning_without_being_opened(string planted, string said)
    {
        if (!OperatingSystem.IsLinux())
            return;
        var data = Data;
        var path = Path.Combine(data, GamepadMappings.FileName);
        // Planted before the reading starts. Only the socket row returns something to dispose, and
        // it stays open until the test ends; a using on null does nothing.
        using var socket = Plant(planted, path);

        // A FIFO opened for reading waits for a writer for ever: the wait is bounded only so a fault fails instead of hanging.
        var gathering = Task.Run(() => GamepadMappings.Gather(_folder.File("program"), data, _ => null));
        // WhenAny gives back whichever task ended first, so the delay winning means the reading
        // hung.
        Assert.True(await Task.WhenAny(gathering, Task.Delay(TimeSpan.FromMinutes(2))) == gathering, $"reading {planted} never ended");

        // Awaiting the finished task brings out an exception thrown in Gather, which WhenAny would
        // not.
        var (lines, warnings) = await gathering;
        Assert.Empty(lines);
        var warning = Assert.Single(warnings);
        // The warning names the mapping file's own path, even where that is a link to something
        // else.
        Assert.Contains(path, warning, StringComparison.Ordinal);
        Assert.Contains(said, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_of_exactly_a_megabyte_is_read()
    {
        var data = Data;
        var line = $"{Guid},Pad,a:b0\n";
        var text = new StringBuilder(line);
        // The line, the filler and the last line break add up to 1,048,576 characters, all ASCII
        // and so one byte each. The filler is one long comment, which gives no warning of its own.
        text.Append('#', (1024 * 1024) - line.Length - 1).Append('\n');
        File.WriteAllText(Path.Combine(data, GamepadMappings.FileName), text.ToString());

        var (lines, warnings) = GamepadMappings.Gather(_folder.File("program"), data, _ => null);

        Assert.Single(lines);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_file_of_a_quarter_million_bad_lines_gives_a_few_warnings_and_one_line_counting_the_rest()
    {
        var data = Data;
        // Two bytes a line make 500,000 bytes, below the megabyte limit, so it is the limit on
        // lines that is met here.
        File.WriteAllText(Path.Combine(data, GamepadMappings.FileName), string.Concat(Enumerable.Repeat("x\n", 250_000)));

        var (lines, warnings) = GamepadMappings.Gather(_folder.File("program"), data, _ => null);

        Assert.Empty(lines);
        Assert.Equal(["line 1 ", "line 2 ", "line 3 "], warnings.Take(3).Select(w => w[w.IndexOf("line ", StringComparison.Ordinal)..(w.IndexOf("line ", StringComparison.Ordinal) + 7)]));
        // Of the 10,000 lines read, 9,997 are counted in one line; the rest are not read.
        Assert.Contains("9997 more lines", warnings[3], StringComparison.Ordinal);
        Assert.Contains("more than 10000 lines", Assert.Single(warnings, w => w.Contains("more than", StringComparison.Ordinal)), StringComparison.Ordinal);
        // Three single lines, one count of the rest and one for the limit on lines.
        Assert.Equal(5, warnings.Count);
    }

    [Fact]
    public void More_distinct_mappings_than_the_window_library_takes_quickly_are_cut_at_four_thousand_with_one_warning()
    {
        var data = Data;
        var text = new StringBuilder();
        // Each number becomes a GUID of 32 hexadecimal digits, so none replaces another. 6,000
        // lines of under 50 bytes stay below the limits on lines and on size, leaving only the one
        // on mappings.
        for (int i = 0; i < 6_000; i++)
            text.Append(FormattableString.Invariant($"{i:x32},Pad {i},a:b0\n"));
        File.WriteAllText(Path.Combine(data, GamepadMappings.FileName), text.ToString());

        var (lines, warnings) = GamepadMappings.Gather(_folder.File("program"), data, _ => null);

        Assert.Equal(4_000, lines.Count);
        // The first mappings are kept and the later ones cut: counting from 0, the 4,000th is Pad
        // 3999.
        Assert.Equal("Pad 3999", lines[^1].Split(',')[1]);
        Assert.Contains("more than 4000 gamepad mappings", Assert.Single(warnings), StringComparison.Ordinal);
    }

    /// <summary>
    /// Puts the named thing at the path and returns what must stay open for the test, which is the
    /// socket or null. The names must match those in Planted: one without a case here would plant
    /// nothing.
    /// </summary>
    private IDisposable? Plant(string planted, string path)
    {
        switch (planted)
        {
            case "a FIFO":
                Fifo(path);
                break;
            case "a read-only FIFO":
                Fifo(path);
                // SetUnixFileMode is not supported on Windows, hence the check around it.
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(path, UnixFileMode.UserRead);
                break;
            case "a link to a FIFO":
                // The FIFO itself lies outside the data folder; only the link stands at the
                // mapping file's path.
                Fifo(_folder.File("fifo"));
                File.CreateSymbolicLink(path, _folder.File("fifo"));
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a link to /dev/urandom":
                File.CreateSymbolicLink(path, "/dev/urandom");
                break;
            case "a socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Binding creates the socket's file, so nothing may exist at the path yet. Unix
                // socket paths are limited to about a hundred bytes, which the temporary folder's
                // path has to leave room for.
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to nothing":
                // Nothing creates the target, so the link dangles.
                File.CreateSymbolicLink(path, _folder.File("gone"));
                break;
            case "a file one byte over a megabyte":
                // One comment without a line break: apart from its size, nothing in it would call
                // for a warning.
                File.WriteAllBytes(path, Enumerable.Repeat((byte)'#', (1024 * 1024) + 1).ToArray());
                break;
        }
        return null;
    }

    private static void Fifo(string path)
    {
        // .NET has no call that makes a FIFO, so the system's own command does it. A failure shows
        // here in the exit code and not later as a puzzling result of Gather.
        using var make = System.Diagnostics.Process.Start("mkfifo", [path]);
        make.WaitForExit();
        Assert.Equal(0, make.ExitCode);
    }
}
