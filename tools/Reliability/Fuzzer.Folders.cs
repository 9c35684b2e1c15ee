/*
 * Plants awkward mapping files, lock files and marked playback folders on Linux and checks how the
 * desktop code copes with them. MappingFiles, LockFiles and MarkedFolders are the entry points;
 * Run calls them after it has set the work folder, the random source and the result they share.
 * Their cases are built in new folders with Plant, Marked or a bound socket, then the code under
 * test runs as a task that is waited on for HangBound at most. A task still running by then is
 * reported and left behind, because nothing here can cancel it.
 */
using System.Net.Sockets;
using System.Text;
using Desktop.Files;
using Desktop.Input;
using Desktop.Replay;

namespace Reliability;

/// <summary>
/// What others may plant in the data folder and the temporary folder: mapping files and lock files of every kind, and
/// folders that look like kept playbacks. Nothing may hang (a FIFO opened waits for ever), nothing may be read past its
/// bound, and the pruning may take only this user's own playback folders.
/// </summary>
public sealed partial class Fuzzer
{
    /// <summary>A step that must end; a step still running after this is a hang.</summary>
    private static readonly TimeSpan HangBound = TimeSpan.FromSeconds(30);

    /// <summary>
    /// These texts are labels and also the keys of the switch in Plant, so the two must change
    /// together. "a socket" has no case there: the callers bind it themselves and hold it open
    /// while the case runs.
    /// </summary>
    private static readonly string[] SpecialKinds = ["a FIFO", "a read-only FIFO", "a socket", "a link to /dev/zero", "a link to /dev/urandom", "a folder", "a link to nothing"];

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private void MappingFiles()
    {
        if (!OperatingSystem.IsLinux())
            return;
        foreach (var kind in SpecialKinds)
            MappingCase("mapping file: " + kind, path => Plant(kind, path));
        // 1 << 20 is 1,048,576, so this file holds 1,048,577 zero bytes.
        MappingCase("mapping file: a megabyte and a byte", path => File.WriteAllBytes(path, new byte[(1 << 20) + 1]));
        for (int i = 0; i < options.PerKind; i++)
        {
            // The upper bound of Next is exclusive: 1 to 299,999 bytes here, and 1 to 19,999 lines
            // below.
            MappingCase("mapping file: random bytes", path => File.WriteAllBytes(path, RandomBytes(_random.Next(1, 300_000))));
            MappingCase("mapping file: random lines of mapping pieces", path => File.WriteAllText(path, RandomMappingLines(_random.Next(1, 20_000))));
        }
    }

    /// <summary>The mapping file planted, then gathered: it ends, with a few warnings at most, and only mappings the window library takes.</summary>
    private void MappingCase(string kind, Action<string> plant)
    {
        var dir = NewFolder();
        var path = Path.Combine(dir, GamepadMappings.FileName);
        // The kind arrives with the prefix "mapping file: ", hence EndsWith rather than equality.
        // The socket is disposed when the method returns, after the gathering has been judged.
        using var socket = kind.EndsWith("a socket", StringComparison.Ordinal) ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) : null;
        if (socket is not null)
            socket.Bind(new UnixDomainSocketEndPoint(path));
        else
            plant(path);
        Count(kind);
        // The folder "no-program" is never created, so the planted file in dir is the only one
        // there is to find, and the callback answers null whatever it is asked.
        var gathering = Task.Run(() => GamepadMappings.Gather(Path.Combine(dir, "no-program"), dir, _ => null));
        if (!gathering.Wait(HangBound))
        {
            _result.Fail($"{kind}: reading the mapping file did not end");
            return;
        }
        var (lines, warnings) = gathering.Result;
        // The limit is a constant, so warnings must not grow with the number of bad lines:
        // thousands of broken lines still have to end in WarnedLines + 3 messages or fewer.
        if (warnings.Count > GamepadMappings.WarnedLines + 3)
            _result.Fail($"{kind}: {warnings.Count} warnings");
        if (lines.Count > GamepadMappings.MaxMappings || lines.Any(l => !GamepadMappings.IsMapping(l)))
            _result.Fail($"{kind}: {lines.Count} mappings handed on, some the window library refuses");
        // Good lines outrank warnings when both came back. The outcome is counted even after a
        // failed check above, so these totals tell what was returned, not what passed.
        Outcome(lines.Count > 0 ? "mapping file: the good lines taken, a few warnings" : warnings.Count > 0 ? "mapping file: left out with a few warnings" : "mapping file: nothing in it");
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private void LockFiles()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The two added kinds are regular files made by this same process; only their permission
        // bits differ, owner read for one and none at all for the other.
        foreach (var kind in SpecialKinds.Append("a read-only file").Append("a file of another user's mode 000"))
        {
            Count("lock file: " + kind);
            var dir = NewFolder();
            var path = Path.Combine(dir, DataFolder.LockFileName);
            using var socket = kind == "a socket" ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) : null;
            if (socket is not null)
                socket.Bind(new UnixDomainSocketEndPoint(path));
            else if (kind == "a read-only file" || kind.StartsWith("a file of", StringComparison.Ordinal))
            {
                File.WriteAllText(path, "");
                // The mode is set after the write, since a file without write permission could not
                // normally be opened to fill it.
                File.SetUnixFileMode(path, kind == "a read-only file" ? UnixFileMode.UserRead : UnixFileMode.None);
            }
            else
                Plant(kind, path);
            // The task fills this through the closure. It is read only after Wait has returned
            // true, when the task has finished with it.
            string? problem = null;
            var taking = Task.Run(() => DataFolderLock.TryTake(dir, out problem));
            if (!taking.Wait(HangBound))
            {
                _result.Fail($"lock file {kind}: taking the folder's lock did not end");
                continue;
            }
            // Disposed at the end of the round, so a lock that was taken is released before the
            // next kind is tried.
            using var taken = taking.Result;
            if (taken is null && (problem is null || problem.Contains('\n', StringComparison.Ordinal)))
                _result.Fail($"lock file {kind}: refused without one line");
            // A lock taken where a FIFO or a link was planted is right only if a regular file
            // stands at the path afterwards.
            if (taken is not null && FileType.Of(path) != EntryType.Regular)
                _result.Fail($"lock file {kind}: taken, and the lock file is {FileType.Describe(FileType.Of(path))}");
            Outcome(taken is not null ? "lock file: replaced or taken, a plain file" : "lock file: refused in one line");
        }
    }

    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private void MarkedFolders()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // With the default PerKind of 200 this makes 10 rounds, and below 20 it still makes one.
        for (int round = 0; round < Math.Max(1, options.PerKind / 20); round++)
        {
            Count("marked folders: a temporary folder of kept playbacks and planted ones");
            var parent = NewFolder();
            var own = new List<string>();
            var planted = new List<string>();
            for (int i = 0; i < 8; i++)
            {
                // The number is below 2^47, at most 7fffffffffff in hexadecimal, so "x12" gives
                // exactly twelve digits, padded with zeros.
                var folder = Path.Combine(parent, ReplayStart.PlaybackFolderPrefix + _random.NextInt64(1L << 47).ToString("x12", System.Globalization.CultureInfo.InvariantCulture));
                Marked(folder);
                own.Add(folder);
                // Set after Marked, because creating files in a folder renews its write time. The
                // folders lie one minute apart, so the order of the list is the order of age,
                // oldest first.
                Directory.SetLastWriteTimeUtc(folder, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMinutes(i));
            }
            // One socket serves the round, as a single kind binds it, and it stays open until the
            // pruning has been checked.
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            foreach (var kind in new[] { "a FIFO", "a socket", "a folder", "a link to /dev/zero" })
            {
                var folder = Path.Combine(parent, ReplayStart.PlaybackFolderPrefix + _random.NextInt64(1L << 47).ToString("x12", System.Globalization.CultureInfo.InvariantCulture));
                Marked(folder);
                if (kind == "a socket")
                    socket.Bind(new UnixDomainSocketEndPoint(Path.Combine(folder, DataFolder.LockFileName)));
                else
                    Plant(kind, Path.Combine(folder, DataFolder.LockFileName));
                planted.Add(folder);
                // Older than all of the eight own folders, so a pruning that went by age alone
                // would take these first.
                Directory.SetLastWriteTimeUtc(folder, new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            }
            // This folder has the prefix and the mark, but its ending is not twelve hexadecimal
            // digits, so the name alone has to save it.
            var named = Path.Combine(parent, ReplayStart.PlaybackFolderPrefix + "not-a-playback");
            Marked(named);
            planted.Add(named);
            Directory.SetLastWriteTimeUtc(named, new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));
            var pruning = Task.Run(() => ReplayStart.PruneKeptFolders(parent, null));
            if (!pruning.Wait(HangBound))
            {
                _result.Fail("marked folders: the pruning did not end");
                continue;
            }
            // Eight own folders less the newest five leaves three, the first three in the list.
            // The count also shows whether something besides them was removed.
            if (pruning.Result != 3 || own.Take(3).Any(Directory.Exists) || !own.Skip(3).All(Directory.Exists))
                _result.Fail($"marked folders: {pruning.Result} removed, not the oldest 3 of 8");
            if (!planted.All(Directory.Exists))
                _result.Fail("marked folders: a planted folder was removed");
            Outcome("marked folders: the oldest own ones removed, the newest 5 and every planted one kept");
        }
    }

    /// <summary>
    /// Gives a folder the mark and a prefs.json but no lock file; what stands in the lock file's
    /// place is up to the caller.
    /// </summary>
    private static void Marked(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, ReplayStart.PlaybackMarkName), "a playback's\n");
        File.WriteAllText(Path.Combine(folder, "prefs.json"), Progress);
    }

    /// <summary>
    /// Puts the named kind of thing at the path, whose parent folder must exist. A kind without a
    /// case plants nothing and raises no error.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static void Plant(string kind, string path)
    {
        switch (kind)
        {
            case "a FIFO":
                MakeFifo(path);
                break;
            case "a read-only FIFO":
                MakeFifo(path);
                File.SetUnixFileMode(path, UnixFileMode.UserRead);
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a link to /dev/urandom":
                File.CreateSymbolicLink(path, "/dev/urandom");
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            // The target is never created, so the link takes up the name while opening it finds no
            // file.
            case "a link to nothing":
                File.CreateSymbolicLink(path, path + ".gone");
                break;
        }
    }

    private byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        _random.NextBytes(bytes);
        return bytes;
    }

    private static readonly string[] MappingPieces =
    [
        "03000000de280000ff11000001000000", "0300000000000000000000000000000", ",", ",,", "Pad", "a:b0", "+righty:a4", "righty:-a3~",
        "dpup:h0.1", "platform:Linux", "platform:Windows", "crc:12ab", "hint:!X:=1", "jump:b0", "a:q7", "\0", "\r", "\t", "é", "#",
        new string('n', 130),
    ];

    /// <summary>
    /// Pieces are joined with nothing between them, so a line has separators only where a comma
    /// piece was drawn. A line has 1 to 11 pieces.
    /// </summary>
    private string RandomMappingLines(int lines)
    {
        var text = new StringBuilder();
        for (int i = 0; i < lines; i++)
        {
            int pieces = _random.Next(1, 12);
            for (int p = 0; p < pieces; p++)
                text.Append(MappingPieces[_random.Next(MappingPieces.Length)]);
            text.Append('\n');
        }
        return text.ToString();
    }
}
