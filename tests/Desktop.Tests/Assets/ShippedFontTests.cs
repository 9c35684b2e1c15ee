/*
 * Checks the font beside the program against the texts it must draw. One group of tests looks in
 * the font file itself, for the licence next to it and for the glyphs of each quit dialog text.
 * The other goes through TextDrawer, which turns the texts into codepoints and rasterises those
 * into an atlas whose size, mipmaps and native memory the test handles directly.
 */
using System.Text;
using Desktop.Assets;
using Desktop.StandIns.Support;
using Engine.Application;
using SkiaSharp;

namespace Desktop.Tests.Assets;

/// <summary>The font the game ships: there, with its licence, and with a glyph for every letter the game writes.</summary>
public sealed class ShippedFontTests
{
    private static readonly AssetPaths Paths = AssetPaths.BesideProgram;

    [Fact]
    public void The_font_ships_with_its_open_font_licence()
    {
        Assert.True(File.Exists(Paths.Font), Paths.Font);
        // The licence is looked for in the font's own folder, so the two have to be moved
        // together.
        var licence = File.ReadAllText(Path.Combine(Path.GetDirectoryName(Paths.Font)!, "OFL.txt"));
        Assert.Contains("SIL Open Font License, Version 1.1", licence, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.German)]
    [InlineData(SystemLanguage.French)]
    [InlineData(SystemLanguage.Spanish)]
    [InlineData(SystemLanguage.Italian)]
    [InlineData(SystemLanguage.Portuguese)]
    [InlineData(SystemLanguage.Dutch)]
    [InlineData(SystemLanguage.Polish)]
    [InlineData(SystemLanguage.Swedish)]
    [InlineData(SystemLanguage.Russian)]
    [InlineData(SystemLanguage.Ukrainian)]
    [InlineData(SystemLanguage.Turkish)]
    [InlineData(SystemLanguage.Greek)]
    public void Every_letter_of_the_quit_dialog_has_a_glyph(SystemLanguage language)
    {
        var texts = QuitDialogTexts.For((int)language);
        // A language without its own texts that fell back to English would pass the glyph check
        // unnoticed, so the texts must differ.
        if (language != SystemLanguage.English)
            Assert.NotEqual(QuitDialogTexts.English, texts);
        using var typeface = SKTypeface.FromFile(Paths.Font);
        Assert.NotNull(typeface);
        using var font = new SKFont(typeface);
        // Gathers the missing letters of all four texts, so that one failure lists them together.
        var missing = new StringBuilder();
        foreach (var text in (string[])[texts.Title, texts.Message, texts.Continue, texts.Exit])
        {
            // Runes rather than chars, so a letter stored as a surrogate pair is looked up as one
            // codepoint.
            foreach (var rune in text.EnumerateRunes())
            {
                // Glyph 0 is what a font answers for a codepoint it does not have.
                if (rune.Value != ' ' && font.GetGlyph(rune.Value) == 0)
                    missing.Append(rune.ToString());
            }
        }
        Assert.True(missing.Length == 0, $"no glyph for \"{missing}\"");
    }

    [Fact]
    public unsafe void The_font_atlas_ends_below_its_last_glyph_at_a_height_its_mipmaps_halve_exactly()
    {
        // The same array is needed to the end: its order matches the rectangles in Recs and its
        // length is the count that frees the glyphs.
        var codepoints = Desktop.Rendering.TextDrawer.Codepoints(QuitDialogTexts.AllTexts);
        var atlas = Desktop.Rendering.TextDrawer.Rasterise(Paths.Font, codepoints);
        Assert.NotNull(atlas);
        try
        {
            var image = atlas.Image;
            // The packer's square of a power of two, less its empty rows, cut where eight halvings stay whole.
            Assert.Equal(0, image.Height % 256);
            Assert.True(image.Height < image.Width, $"{image.Width}x{image.Height}");
            Assert.True(System.Numerics.BitOperations.IsPow2(image.Width), $"{image.Width}");
            // A full mipmap chain runs down to a width of one: a width of 1024 has a logarithm of
            // 10 and so 11 levels.
            Assert.Equal(1 + System.Numerics.BitOperations.Log2((uint)image.Width), image.Mipmaps);
            float bottom = 0f;
            for (int i = 0; i < codepoints.Length; i++)
                bottom = MathF.Max(bottom, atlas.Font.Recs[i].Y + atlas.Font.Recs[i].Height);
            // The last glyph must end within the lowest 256 rows, less the padding, or another 256
            // rows could have been cut. With a height of 768 and a padding of 4, say, the bottom
            // lies between 508 and 764.
            Assert.InRange(bottom, image.Height - 256 - atlas.Font.GlyphPadding, image.Height - atlas.Font.GlyphPadding);
        }
        finally
        {
            // The image, glyphs and rectangles are native memory that the garbage collector does
            // not free, hence the finally for when an assertion fails.
            Raylib_cs.Raylib.UnloadImage(atlas.Image);
            Raylib_cs.Raylib.UnloadFontData(atlas.Font.Glyphs, codepoints.Length);
            Raylib_cs.Raylib.MemFree(atlas.Font.Recs);
        }
    }

    [Fact]
    public void The_font_is_loaded_with_every_letter_of_the_texts()
    {
        var codepoints = Desktop.Rendering.TextDrawer.Codepoints(QuitDialogTexts.AllTexts).ToHashSet();
        foreach (var text in QuitDialogTexts.AllTexts)
        {
            foreach (var rune in text.EnumerateRunes())
                Assert.Contains(rune.Value, codepoints);
        }
    }
}
