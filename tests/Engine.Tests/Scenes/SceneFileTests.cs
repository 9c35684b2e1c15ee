/*
 * Checks how FolderSceneSource guards its reads: by the kind and size of the file, and by the
 * scene name before a path is made of it. Each test works in its own temporary folder, which the
 * constructor creates and hands to the restarted engine, and which is deleted afterwards. Refusals
 * are expected as SceneLoadException with a telling problem text, and a last test shows that an
 * ordinary file still loads.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Scenes;

/// <summary>A scene file that is not a regular file, or too large, is refused in one line instead of hanging the start.</summary>
[Collection("engine")]
public sealed class SceneFileTests : EngineTest, IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test and row, so no two share this folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-tests-scenefiles-" + Guid.NewGuid().ToString("N"));

    public SceneFileTests()
    {
        Directory.CreateDirectory(_folder);
        Restart(new HeadlessOptions { Scenes = new FolderSceneSource(_folder) });
    }

    /// <summary>
    /// Listing IDisposable again on the class makes the framework's call arrive here; the inner
    /// Dispose is the inherited one, which still has to run.
    /// </summary>
    void IDisposable.Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        Dispose();
    }

    public static TheoryData<string, string> Special => new()
    {
        // what the scene file is, what the line says
        { "pipe", "not a regular file" },
        { "link to /dev/zero", "not a regular file" },
        { "link to /dev/urandom", "not a regular file" },
        { "folder", "not a regular file" },
        { "too large", "larger than" },
        { "empty", "empty" },
    };

    /// <summary>
    /// The read runs on a pool thread with a limit of 30 seconds, so one that blocks fails the test
    /// instead of stalling the run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Special))]
    public async Task A_scene_file_that_is_not_a_plain_file_of_sane_size_is_refused(string kind, string said)
    {
        // Windows has neither mkfifo nor these device files, so those rows pass there without
        // checking anything.
        if (OperatingSystem.IsWindows() && kind is not ("folder" or "too large" or "empty"))
            return;
        var path = Path.Combine(_folder, "s.json");
        switch (kind)
        {
            case "pipe":
                using (var mk = Process.Start("mkfifo", [path]))
                    mk.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to /dev/urandom":
                File.CreateSymbolicLink(path, "/dev/urandom");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            default:
                // Setting the length gives a file one byte over the limit without writing its
                // content.
                using (var f = File.Create(path))
                    f.SetLength(SceneFile.MaxBytes + 1L);
                break;
        }

        // A pipe with no writer would block an ordinary read for ever; the load must come back.
        var ex = await Task.Run(() => Assert.Throws<SceneLoadException>(() => Host.Scenes.Read("s"))).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(path, ex.File);
        Assert.Contains(said, ex.Problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Theory]
    [InlineData("Z:evil")]
    [InlineData("C:evil")]
    [InlineData("C:\\evil")]
    [InlineData("\\\\server\\share\\evil")]
    [InlineData("../evil")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("/etc/passwd")]
    [InlineData("evil:stream")]
    [InlineData("nul\0byte")]
    [InlineData("")]
    public void A_scene_name_that_would_leave_the_scene_folder_is_refused_on_every_platform(string name)
    {
        // A file of that name beside the folder, where a drive prefix on Windows would find it.
        File.WriteAllText(Path.Combine(_folder, "evil.json"), "{}");
        // This folder is not created, so a plain missing file would fail too; the wording checked
        // below shows that the name itself was refused.
        var scenes = new FolderSceneSource(Path.Combine(_folder, "scenes"));

        var ex = Assert.Throws<SceneLoadException>(() => scenes.Read(name));

        Assert.Contains("a scene name is a plain name, not a path", ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_plain_file_reads_as_before_byte_order_mark_and_all_and_through_a_link()
    {
        // The link is accepted because what it leads to is a regular file. The é takes two bytes
        // in UTF-8, so finding it proves the decoding as well as the skipped byte order mark.
        var real = Path.Combine(_folder, "real.json");
        File.WriteAllText(real, "{ \"objects\": [ { \"name\": \"é\" } ] }", new System.Text.UTF8Encoding(true));
        File.CreateSymbolicLink(Path.Combine(_folder, "s.json"), real);
        Host.LoadScene("s");
        Assert.NotNull(Objects.Find("é"));
    }
}
