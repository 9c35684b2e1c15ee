/*
 * Checks that SafeFile.CreateNew writes only to an unused name, leaves anything already there as
 * it was and leaves no temporary file behind. Plant sets up what stands at Target, and the test
 * compares that state before and after the write. Each test instance works in its own temporary
 * folder, deleted in Dispose.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class SafeFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("safefile-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Target => Path.Combine(_folder, "record.json");

    // What stands at the name before the write: nothing, a file, an empty file, a folder, a link to a file elsewhere.
    private string? Plant(string what)
    {
        // Returns the text that reading Target should give, or null where there is no text to
        // read, as for nothing or a folder. An empty file gives "", so its content is still
        // checked.
        switch (what)
        {
            case "nothing":
                return null;
            case "file":
                File.WriteAllText(Target, "old");
                return "old";
            case "empty file":
                File.WriteAllText(Target, "");
                return "";
            case "folder":
                Directory.CreateDirectory(Target);
                return null;
            case "link":
                var elsewhere = Path.Combine(_folder, "elsewhere.json");
                File.WriteAllText(elsewhere, "old");
                File.CreateSymbolicLink(Target, elsewhere);
                return "old";
            default:
                throw new ArgumentException(what);
        }
    }

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("file", false)]
    [InlineData("empty file", false)]
    [InlineData("folder", false)]
    [InlineData("link", false)]
    public void CreateNew_writes_only_where_nothing_stands_and_leaves_no_temporary_file(string standing, bool created)
    {
        string? before = Plant(standing);
        // Taken before the write, so that a refused write can be shown to have left the same kind
        // of entry behind.
        var kind = SafeFile.Inspect(Target);

        Assert.Equal(created, SafeFile.CreateNew(Target, "new"u8));

        if (created)
            Assert.Equal("new", File.ReadAllText(Target));
        else
            Assert.Equal(kind, SafeFile.Inspect(Target));
        if (before is not null)
            Assert.Equal(before, File.ReadAllText(Target));
        // A link is left a link, and what it points to is not written through.
        if (standing == "link")
            Assert.Equal("old", File.ReadAllText(Path.Combine(_folder, "elsewhere.json")));
        // Looks through the whole folder after refused writes as well as successful ones, since
        // either could leave a temporary file beside the target.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(_folder), e => SafeFile.IsTemporaryName(Path.GetFileName(e)));
    }
}
