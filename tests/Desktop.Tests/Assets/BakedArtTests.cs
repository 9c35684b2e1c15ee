/*
 * Bakes one small drawing into a temporary folder, then spoils the result in different ways and
 * checks how BakedArt and ArtManifest refuse it. xUnit builds a new instance for each test case,
 * so each gets a freshly baked folder and damage cannot leak into the next. Most pixel tests start
 * from Plain, which loads the manifest and finds the baked file; the file is damaged only
 * afterwards, so the manifest still describes the intact one. The last test is separate and covers
 * the clearing of the old cache folder.
 */
using System.Diagnostics;
using ArtBake;
using Desktop.Assets;
using Desktop.Tests.Support;

namespace Desktop.Tests.Assets;

/// <summary>The shipped pixels are checked before they are decoded: damaged, replaced or special files are refused.</summary>
public sealed class BakedArtTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly AssetPaths _paths;

    /// <summary>
    /// The drawing must be in the art folder before Bake runs, since Bake turns that folder into
    /// the pixel files and manifest the tests look up.
    /// </summary>
    public BakedArtTests()
    {
        _paths = new AssetPaths(_root.Path);
        var fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "art", "ui", "plain.svg");
        Directory.CreateDirectory(Path.Combine(_paths.Art, "ui"));
        File.Copy(fixture, Path.Combine(_paths.Art, "ui", "plain.svg"));
        Baker.Bake(_paths.Art, _paths.Baked);
    }

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// Gives the density 1 entry together with the full path of its file, so a test can damage the
    /// very file that ReadChecked will open.
    /// </summary>
    private (BakedArt Art, BakedPixels Pixels, string File) Plain()
    {
        var art = BakedArt.For(_paths);
        var pixels = art.Manifest.Find("ui/plain")!.PixelsFor(1f)!;
        return (art, pixels, Path.Combine(_paths.Baked, pixels.File));
    }

    [Fact]
    public void An_intact_file_is_read_and_every_density_is_listed()
    {
        var (art, pixels, _) = Plain();
        Assert.Equal(ArtManifest.Densities, art.Manifest.Find("ui/plain")!.Pixels.Select(p => p.Density));
        Assert.Equal(pixels.Length, art.ReadChecked(pixels)!.Length);
        Assert.Empty(art.Refused);
    }

    /// <summary>
    /// These names are also the switch labels below. The link case is the default branch, so a new
    /// name without its own case would silently run as a link to /dev/zero.
    /// </summary>
    public static TheoryData<string> Damage => ["flip a byte in place", "truncate", "replace with a folder", "replace with a pipe", "link to /dev/zero"];

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_or_special_file_is_refused_once_without_being_waited_on(string damage)
    {
        var (art, pixels, file) = Plain();
        switch (damage)
        {
            case "flip a byte in place":
                var bytes = File.ReadAllBytes(file);
                // Flips one bit and keeps the length, so a comparison of sizes cannot notice it;
                // the content has to be checked.
                bytes[bytes.Length / 2] ^= 0x40;
                File.WriteAllBytes(file, bytes);
                break;
            case "truncate":
                File.WriteAllBytes(file, File.ReadAllBytes(file)[..^10]);
                break;
            case "replace with a folder":
                File.Delete(file);
                Directory.CreateDirectory(file);
                break;
            case "replace with a pipe":
                // On Windows this case returns early and counts as passed without checking
                // anything.
                if (OperatingSystem.IsWindows())
                    return;
                File.Delete(file);
                // Opening a pipe that has no writer blocks the reader, so the refusal has to come
                // before an ordinary open.
                Process.Start("mkfifo", [file])!.WaitForExit();
                break;
            default:
                if (OperatingSystem.IsWindows())
                    return;
                File.Delete(file);
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
        }

        // The read races a ten-second delay. If it hangs on the pipe or the endless device, the
        // delay wins and the test fails instead of stalling the run.
        var read = Task.Run(() => art.ReadChecked(pixels));
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Null(await read);
        // A second read is refused as well, yet the file must be listed in Refused only once.
        Assert.Null(art.ReadChecked(pixels));
        Assert.Equal([file], art.Refused);
    }

    [Fact]
    public void A_picture_larger_than_its_manifest_says_is_refused_before_it_is_decoded_even_with_its_true_hash()
    {
        var (_, pixels, file) = Plain();
        // A PNG of 8000x8000 compresses to little but would take 256 MB decoded.
        using (var big = new SkiaSharp.SKBitmap(8000, 8000))
        using (var data = big.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100))
            File.WriteAllBytes(file, data.ToArray());
        var bytes = File.ReadAllBytes(file);
        var manifest = Path.Combine(_paths.Baked, ArtManifest.FileName);
        var hash = BakedArt.ContentHash(bytes);
        // Length and hash are replaced together with their tabs, while the listed width and height
        // stay as they were. Size and hash therefore match the big picture, and only its header
        // can give it away.
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace($"\t{pixels.Length}\t{pixels.Hash}", $"\t{bytes.Length}\t{hash}", StringComparison.Ordinal));
        // Plain has already loaded this manifest through BakedArt.For. A write time one minute
        // ahead tells the rewritten file from the loaded one even where file times are coarse.
        File.SetLastWriteTimeUtc(manifest, DateTime.UtcNow.AddMinutes(1));
        var art = BakedArt.For(_paths);
        var listed = art.Manifest.Find("ui/plain")!.PixelsFor(1f)!;
        // Proves that the replacement matched and that the new manifest is the one in use;
        // otherwise the refusal below could come from a plain hash mismatch.
        Assert.Equal((bytes.Length, hash), (listed.Length, listed.Hash));

        var log = new Engine.Logging.RecordingLogSink();
        var previous = Engine.Logging.Log.Fallback;
        // Fallback is shared by the whole process, so it is put back in the finally block even
        // when the assertion fails.
        Engine.Logging.Log.Fallback = log;
        try
        {
            Assert.Null(art.ReadChecked(listed));
        }
        finally
        {
            Engine.Logging.Log.Fallback = previous;
        }
        Assert.Contains($"its header says 8000x8000 pixels where the game was built with {listed.Width}x{listed.Height}", Assert.Single(log.Entries).Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// In order: a wrong header, a sprite row one field short, a pixels row whose sprite is not
    /// listed, and a pixels file whose path climbs out of the baked folder.
    /// </summary>
    [Theory]
    [InlineData("other\n")]
    [InlineData(ArtManifest.Header + "\nsprite\tui/plain\t1\t1\t0\n")]
    [InlineData(ArtManifest.Header + "\npixels\tui/none\t1\ta.png\t1\t1\t0\t10\t" + "000000000000000000000000000000aa\n")]
    [InlineData(ArtManifest.Header + "\nsprite\tui/plain\t1\t1\t0\t0\npixels\tui/plain\t1\t../../etc/passwd\t1\t1\t0\t10\t" + "000000000000000000000000000000aa\n")]
    public void A_damaged_manifest_is_one_error_naming_it(string text)
    {
        var path = Path.Combine(_paths.Baked, ArtManifest.FileName);
        File.WriteAllText(path, text);
        var error = Assert.Throws<AssetLoadException>(() => ArtManifest.Load(path));
        Assert.Equal(path, error.File);
        Assert.Contains("baked art", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_manifest_that_is_a_link_to_a_device_is_refused_without_being_read()
    {
        if (OperatingSystem.IsWindows())
            return;
        var path = Path.Combine(_paths.Baked, ArtManifest.FileName);
        File.Delete(path);
        File.CreateSymbolicLink(path, "/dev/zero");

        var load = Task.Run(() => ArtManifest.Load(path));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        // The load has already finished here, so awaiting it only brings out its exception.
        var error = await Assert.ThrowsAsync<AssetLoadException>(() => load);
        Assert.Equal(path, error.File);
    }

    [Fact]
    public void The_old_run_time_cache_loses_its_pictures_and_nothing_else()
    {
        var old = Path.Combine(_root.Path, "cache", "PuzzlePals", "art");
        Directory.CreateDirectory(old);
        File.WriteAllBytes(Path.Combine(old, "0123.rgba"), new byte[64]);
        File.WriteAllBytes(Path.Combine(old, "0123.rgba.77.tmp"), new byte[8]);
        File.WriteAllText(Path.Combine(old, "notes.txt"), "mine");

        // Both the picture and its unfinished .tmp count, giving 2. The note keeps the folder
        // alive; once it is gone, the next call removes the empty folder but returns 0, because
        // only files are counted.
        Assert.Equal(2, OldArtCache.Remove(old));
        Assert.Equal(["notes.txt"], Directory.EnumerateFiles(old).Select(Path.GetFileName));
        File.Delete(Path.Combine(old, "notes.txt"));
        Assert.Equal(0, OldArtCache.Remove(old));
        Assert.False(Directory.Exists(old));
    }
}
