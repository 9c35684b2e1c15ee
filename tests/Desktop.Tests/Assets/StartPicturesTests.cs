using ArtBake;
using Desktop.Assets;
using Desktop.Hosting;
using Desktop.Tests.Support;
using Engine.Scenes;
using Raylib_cs;

namespace Desktop.Tests.Assets;

/// <summary>The first screen's pictures, decoded while the window opens: which they are, and who owns each one.</summary>
public sealed class StartPicturesTests
{
    private static readonly AssetPaths Paths = AssetPaths.BesideProgram;

    public static TheoryData<string, string[]> Scenes => new()
    {
        { """{ "objects": [ { "name": "A", "components": [ { "type": "SpriteRenderer", "Sprite": "a" } ] } ] }""", ["a"] },
        // Hidden with a parent, though active itself.
        { """{ "objects": [ { "name": "A", "active": false, "children": [ { "name": "B", "components": [ { "type": "SpriteRenderer", "Sprite": "b" } ] } ] } ] }""", [] },
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B", "active": false, "components": [ { "type": "SpriteRenderer", "Sprite": "b" } ] }, { "name": "C", "components": [ { "type": "SpriteRenderer", "Sprite": "c" } ] } ] } ] }""", ["c"] },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "SpriteRenderer", "Sprite": "a", "Enabled": false }, { "type": "SpriteRenderer", "Sprite": "a2" } ] } ] }""", ["a2"] },
        // Only a sprite renderer's sprite is drawn; no sprite, nothing.
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Button", "Sprite": "x" }, { "type": "SpriteRenderer", "Sprite": null }, { "type": "SpriteRenderer" } ] } ] }""", [] },
        // An object the assembly panel hides as it starts, named from the roots, from the holder or as the holder.
        { """{ "objects": [ { "name": "Ctrl", "components": [ { "type": "C_PanelEquip", "m_panelEquip": "@/Equip" } ] }, { "name": "Equip", "children": [ { "name": "Bg", "components": [ { "type": "SpriteRenderer", "Sprite": "bg" } ] } ] }, { "name": "Menu", "components": [ { "type": "SpriteRenderer", "Sprite": "m" } ] } ] }""", ["m"] },
        { """{ "objects": [ { "name": "Ctrl", "components": [ { "type": "C_PanelEquip", "m_panelEquip": "@./Equip" }, { "type": "SpriteRenderer", "Sprite": "c" } ], "children": [ { "name": "Equip", "components": [ { "type": "SpriteRenderer", "Sprite": "bg" } ] } ] } ] }""", ["c"] },
        { """{ "objects": [ { "name": "Equip", "components": [ { "type": "C_PanelEquip", "m_panelEquip": "@." }, { "type": "SpriteRenderer", "Sprite": "bg" } ], "children": [ { "name": "Slot", "components": [ { "type": "SpriteRenderer", "Sprite": "s" } ] } ] } ] }""", [] },
        // A panel that never starts (its object hidden, or itself off) hides nothing; nor does another field of it.
        { """{ "objects": [ { "name": "Ctrl", "active": false, "components": [ { "type": "C_PanelEquip", "m_panelEquip": "@/Equip" } ] }, { "name": "Equip", "components": [ { "type": "SpriteRenderer", "Sprite": "bg" } ] } ] }""", ["bg"] },
        { """{ "objects": [ { "name": "Ctrl", "components": [ { "type": "C_PanelEquip", "Enabled": false, "m_panelEquip": "@/Equip" } ] }, { "name": "Equip", "components": [ { "type": "SpriteRenderer", "Sprite": "bg" } ] } ] }""", ["bg"] },
        { """{ "objects": [ { "name": "Ctrl", "components": [ { "type": "C_PanelEquip", "m_panelEquip": "@/Equip/Bg", "m_itemPreview": "@/Equip" } ] }, { "name": "Equip", "components": [ { "type": "SpriteRenderer", "Sprite": "e" } ], "children": [ { "name": "Bg", "components": [ { "type": "SpriteRenderer", "Sprite": "bg" } ] } ] } ] }""", ["e"] },
        // Depth first, in the scene's order.
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "SpriteRenderer", "Sprite": "b" } ] } ], "components": [ { "type": "SpriteRenderer", "Sprite": "a" } ] }, { "name": "C", "components": [ { "type": "SpriteRenderer", "Sprite": "c" } ] } ] }""", ["a", "b", "c"] },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_sprites_shown_at_start_are_those_of_renderers_on_objects_active_with_all_their_parents(string scene, string[] expected) =>
        Assert.Equal(expected, StartPictures.SpritesShownAtStart(SceneDocument.Parse(scene, "test.json").Roots, SceneChoice.HiddenWhenStarted));

    [Fact]
    public void The_menus_pictures_are_decoded_ahead_each_taken_once_and_a_picture_not_shown_at_start_is_not()
    {
        var art = BakedArt.For(Paths);
        var background = art.Manifest.Find("menu/bg")!.PixelsFor(1f)!;
        var lockIcon = art.Manifest.Find("ui/lock")!.PixelsFor(1f)!;
        var piece = art.Manifest.Find("items/loc0_item0#p0")!.PixelsFor(1f)!;
        var assemblyBackground = art.Manifest.Find("ui/equip_bg")!.PixelsFor(1f)!;
        var start = StartPictures.Begin(Paths, "game", 1f, SceneChoice.HiddenWhenStarted);

        Assert.True(start.TryTake(background, out var image));
        Assert.Equal((background.Width, background.Height), (image.Width, image.Height));
        Raylib.UnloadImage(image);
        // Taken once: a second upload of the same picture decodes it itself.
        Assert.False(start.TryTake(background, out _));
        Assert.False(start.TryTake(piece, out _));
        // The assembly panel's background: its object is active in the scene, but the panel hides it as it starts.
        Assert.False(start.Holds(assemblyBackground));
        // A picture the window opened too large for is another file, never the one decoded ahead.
        Assert.False(start.TryTake(art.Manifest.Find("ui/lock")!.PixelsFor(2f)!, out _));

        // The lock icon is shown at start: it is decoded ahead and waits to be taken, until the release lets it go.
        Assert.True(start.Holds(lockIcon));
        start.Release();
        Assert.False(start.Holds(lockIcon));
        Assert.False(start.TryTake(lockIcon, out _));
    }

    [Fact]
    public void A_damaged_start_picture_is_answered_at_once_and_left_to_the_upload_which_refuses_it_too()
    {
        using var root = new TempFolder();
        var paths = new AssetPaths(root.Path);
        Directory.CreateDirectory(Path.Combine(paths.Art, "ui"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "art", "ui", "plain.svg"), Path.Combine(paths.Art, "ui", "plain.svg"));
        Baker.Bake(paths.Art, paths.Baked);
        Directory.CreateDirectory(paths.Scenes);
        // The scene shows just the one picture, so the look-ahead has the file damaged below to
        // deal with and no other.
        File.WriteAllText(Path.Combine(paths.Scenes, "one.json"), """{ "objects": [ { "name": "A", "components": [ { "type": "SpriteRenderer", "Sprite": "ui/plain" } ] } ] }""");
        var art = BakedArt.For(paths);
        var pixels = art.Manifest.Find("ui/plain")!.PixelsFor(1f)!;
        var file = Path.Combine(paths.Baked, pixels.File);
        var bytes = File.ReadAllBytes(file);
        // Flips a single bit in the middle and keeps the length, so the damage can be noticed only
        // from the contents and not from the file's size.
        bytes[bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(file, bytes);

        // Begin comes after the damage is written; started earlier, it could have read the whole
        // file in time.
        var start = StartPictures.Begin(paths, "one", 1f);

        // Answered, not waited on for ever; the upload reads it itself and refuses it as well.
        Assert.False(start.TryTake(pixels, out _));
        // Null is how the checked read refuses a file, and the path is then listed in Refused.
        Assert.Null(art.ReadChecked(pixels));
        Assert.Equal([file], art.Refused);
    }

    [Fact]
    public void A_picture_whose_object_the_first_screen_hides_is_not_decoded_ahead_and_decodes_when_first_drawn()
    {
        using var root = new TempFolder();
        var paths = new AssetPaths(root.Path);
        Directory.CreateDirectory(Path.Combine(paths.Art, "ui"));
        var plain = Path.Combine(AppContext.BaseDirectory, "Fixtures", "art", "ui", "plain.svg");
        File.Copy(plain, Path.Combine(paths.Art, "ui", "shown.svg"));
        File.Copy(plain, Path.Combine(paths.Art, "ui", "hidden.svg"));
        Baker.Bake(paths.Art, paths.Baked);
        Directory.CreateDirectory(paths.Scenes);
        File.WriteAllText(Path.Combine(paths.Scenes, "one.json"), """
            { "objects": [
              { "name": "Ctrl", "components": [ { "type": "C_PanelEquip", "m_panelEquip": "@/Equip" } ] },
              { "name": "Shown", "components": [ { "type": "SpriteRenderer", "Sprite": "ui/shown" } ] },
              { "name": "Equip", "children": [ { "name": "Bg", "components": [ { "type": "SpriteRenderer", "Sprite": "ui/hidden" } ] } ] } ] }
            """);
        var art = BakedArt.For(paths);
        var shown = art.Manifest.Find("ui/shown")!.PixelsFor(1f)!;
        var hidden = art.Manifest.Find("ui/hidden")!.PixelsFor(1f)!;

        var start = StartPictures.Begin(paths, "one", 1f, SceneChoice.HiddenWhenStarted);

        Assert.True(start.Holds(shown));
        Assert.False(start.Holds(hidden));
        Assert.False(start.TryTake(hidden, out _));
        start.Release();
        // Left to the upload, which reads and decodes it itself when the panel is first drawn.
        var decoded = RaylibAssets.DecodeChecked(art, hidden);
        Assert.NotNull(decoded);
        Assert.Equal((hidden.Width, hidden.Height), (decoded.Value.Width, decoded.Value.Height));
        Raylib.UnloadImage(decoded.Value);
    }

    /// <summary>
    /// One scene does not exist and the other name climbs out of the scenes folder. Begin must
    /// still return an object that can be asked and released.
    /// </summary>
    [Theory]
    [InlineData("no_such_scene")]
    [InlineData("../escape")]
    public void A_scene_that_does_not_read_is_not_looked_ahead_in(string scene)
    {
        var start = StartPictures.Begin(Paths, scene, 1f);
        // The background is taken successfully from the "game" scene in the test above, so a false
        // here is down to the scene name.
        Assert.False(start.TryTake(BakedArt.For(Paths).Manifest.Find("menu/bg")!.PixelsFor(1f)!, out _));
        start.Release();
    }
}
