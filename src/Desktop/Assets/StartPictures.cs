using System.Text.Json;
using Engine.Scenes;
using Raylib_cs;

namespace Desktop.Assets;

/// <summary>
/// The pictures a scene shows as it starts (the sprites of its objects that start active), read, checked and decoded
/// on worker threads while the window opens, at the density the window is expected to open with. The first frame's
/// pictures are taken from here instead of being decoded then; what the window does not take (it opened at another
/// density, or the game hid an object at once) is let go after that frame. Objects that a component is known to hide
/// as it starts are not looked ahead in. A scene that does not read here is
/// simply not looked ahead in: its own load reports the problem.
/// </summary>
public sealed class StartPictures
{
    // Pictures decoded at once: as many as the loading screen decodes, so a start holds no more of them.
    private const int DecodeLanes = 4;

    private readonly object _gate = new();
    private readonly Dictionary<BakedPixels, TaskCompletionSource<Image?>> _pictures = [];
    private Task _found = Task.CompletedTask;
    private bool _released;

    /// <summary>Nothing looked ahead in.</summary>
    public static StartPictures None { get; } = new();

    /// <summary>
    /// Starts reading the scene <paramref name="scene"/> of <paramref name="paths"/> and decoding what it shows first;
    /// <paramref name="hiddenWhenStarted"/> names the objects a component hides as soon as it starts, by the component's
    /// type and the field naming the object (the first frame never draws them, so their pictures wait until they are).
    /// </summary>
    public static StartPictures Begin(AssetPaths paths, string scene, float density, IReadOnlyList<(string Type, string Field)>? hiddenWhenStarted = null)
    {
        var start = new StartPictures();
        var hidden = hiddenWhenStarted ?? [];
        var found = Task.Run(() => start.Find(paths, scene, density, hidden));
        start._found = found;
        // Each lane takes every fourth picture, in the scene's order (about the order the first frame draws them).
        for (int lane = 0; lane < DecodeLanes; lane++)
        {
            int first = lane;
            _ = found.ContinueWith(t => DecodeLane(paths, t.Result, first), TaskScheduler.Default);
        }
        return start;
    }

    /// <summary>
    /// The decoded picture of <paramref name="pixels"/> (waiting for it if it is under way), taken out of here; false
    /// when it was not looked ahead for or did not decode.
    /// </summary>
    public bool TryTake(BakedPixels pixels, out Image image)
    {
        image = default;
        if (!Found())
            return false;
        TaskCompletionSource<Image?>? picture;
        lock (_gate)
        {
            if (!_pictures.Remove(pixels, out picture))
                return false;
        }
        if (picture.Task.Result is not Image decoded)
            return false;
        image = decoded;
        return true;
    }

    /// <summary>Whether the picture of <paramref name="pixels"/> was decoded ahead (waiting for it if it is under way) and is neither taken nor let go.</summary>
    internal bool Holds(BakedPixels pixels)
    {
        if (!Found())
            return false;
        TaskCompletionSource<Image?>? picture;
        lock (_gate)
        {
            if (!_pictures.TryGetValue(pixels, out picture))
                return false;
        }
        return picture.Task.Result is not null;
    }

    // Waits until the scene is read; false when the look-ahead failed in a way of its own, which leaves every
    // picture to the upload (it decodes them itself).
    private bool Found()
    {
        try
        {
            _found.Wait();
            return true;
        }
        catch (AggregateException)
        {
            return false;
        }
    }

    /// <summary>Lets go of the pictures not taken (once the first frame is drawn); later pictures decode as they are drawn.</summary>
    public void Release()
    {
        List<TaskCompletionSource<Image?>> left;
        lock (_gate)
        {
            _released = true;
            left = [.. _pictures.Values];
            _pictures.Clear();
        }
        foreach (var picture in left)
        {
            _ = picture.Task.ContinueWith(t =>
            {
                if (t.Result is Image image)
                    Raylib.UnloadImage(image);
            }, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// Sprite names of the sprite renderers of the objects active with all their parents, depth first, leaving out
    /// the objects (and what is below them) that a component on a shown object hides as it starts.
    /// </summary>
    public static IEnumerable<string> SpritesShownAtStart(IEnumerable<ObjectNode> objects, IReadOnlyList<(string Type, string Field)>? hiddenWhenStarted = null)
    {
        var roots = objects as IReadOnlyCollection<ObjectNode> ?? [.. objects];
        var hidden = new HashSet<string>(StringComparer.Ordinal);
        FindHiddenWhenStarted(roots, hiddenWhenStarted ?? [], hidden);
        return Shown(roots, hidden);
    }

    private static IEnumerable<string> Shown(IEnumerable<ObjectNode> objects, HashSet<string> hidden)
    {
        foreach (var node in objects)
        {
            if (!node.Active || hidden.Contains(node.Path))
                continue;
            foreach (var component in node.Components)
            {
                if (component.Type != "SpriteRenderer" || !Enabled(component))
                    continue;
                foreach (var (field, value) in component.Fields)
                {
                    if (field == "Sprite" && value.ValueKind == JsonValueKind.String)
                        yield return value.GetString()!;
                }
            }
            foreach (var name in Shown(node.Children, hidden))
                yield return name;
        }
    }

    // The paths of the objects hidden by components that start (on objects active with all their parents).
    private static void FindHiddenWhenStarted(IEnumerable<ObjectNode> objects, IReadOnlyList<(string Type, string Field)> hiders, HashSet<string> hidden)
    {
        foreach (var node in objects)
        {
            if (!node.Active)
                continue;
            foreach (var component in node.Components)
            {
                if (!Enabled(component))
                    continue;
                foreach (var (field, value) in component.Fields)
                {
                    if (value.ValueKind == JsonValueKind.String && hiders.Contains((component.Type, field))
                        && ReferencedPath(node, value.GetString()!) is string path)
                        hidden.Add(path);
                }
            }
            FindHiddenWhenStarted(node.Children, hiders, hidden);
        }
    }

    private static bool Enabled(ComponentNode component)
    {
        foreach (var (field, value) in component.Fields)
        {
            if (field == "Enabled" && value.ValueKind == JsonValueKind.False)
                return false;
        }
        return true;
    }

    // The object path a reference names ("@/Root/Child", "@." or "@./Child" from the object holding it); null otherwise.
    private static string? ReferencedPath(ObjectNode holder, string reference)
    {
        if (reference.StartsWith("@/", StringComparison.Ordinal))
            return reference[1..];
        if (reference == "@.")
            return holder.Path;
        if (reference.StartsWith("@./", StringComparison.Ordinal))
            return holder.Path + reference[2..];
        return null;
    }

    // The pictures of what the scene shows first, each once; each one's decoding is under way from here on.
    private List<(BakedPixels Pixels, TaskCompletionSource<Image?> Picture)> Find(AssetPaths paths, string scene, float density, IReadOnlyList<(string Type, string Field)> hidden)
    {
        var found = new List<(BakedPixels, TaskCompletionSource<Image?>)>();
        try
        {
            var source = new FolderSceneSource(paths.Scenes);
            var document = SceneDocument.Parse(source.Read(scene), source.Describe(scene));
            var manifest = BakedArt.For(paths).Manifest;
            lock (_gate)
            {
                foreach (var name in SpritesShownAtStart(document.Roots, hidden))
                {
                    if (_released || manifest.Find(name)?.PixelsFor(density) is not BakedPixels pixels || _pictures.ContainsKey(pixels))
                        continue;
                    var picture = new TaskCompletionSource<Image?>(TaskCreationOptions.RunContinuationsAsynchronously);
                    _pictures[pixels] = picture;
                    found.Add((pixels, picture));
                }
            }
        }
        catch (Exception ex) when (ex is SceneLoadException or AssetLoadException or IOException or UnauthorizedAccessException)
        {
            // The scene's own load says what is wrong with it.
        }
        return found;
    }

    private static void DecodeLane(AssetPaths paths, List<(BakedPixels Pixels, TaskCompletionSource<Image?> Picture)> found, int first)
    {
        var art = BakedArt.For(paths);
        for (int i = first; i < found.Count; i += DecodeLanes)
        {
            Image? decoded = null;
            try
            {
                decoded = RaylibAssets.DecodeChecked(art, found[i].Pixels);
            }
            finally
            {
                // Whoever holds the picture then (a taker, or the release) owns the decoded image; a taker never
                // waits for a picture that will not come.
                found[i].Picture.SetResult(decoded);
            }
        }
    }
}
