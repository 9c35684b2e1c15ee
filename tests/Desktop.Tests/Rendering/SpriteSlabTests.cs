using System.Numerics;
using Desktop.Rendering;
using Harness;

namespace Desktop.Tests.Rendering;

/// <summary>A sprite turned out of the screen's plane is drawn as a slab: a rim behind it, and a face that never becomes a sliver.</summary>
public class SpriteSlabTests
{
    private const float Ppu = 100f;

    // A 1 x 1 sprite turned about the vertical axis, its corners in pixels (y down) as the renderer works them out.
    private static (bool Turned, float FaceWidth, Vector2 Step, int Layers) Slab(float degrees, float aboutZ = 0f)
    {
        var world = Matrix4x4.CreateRotationY(degrees * MathF.PI / 180f) * Matrix4x4.CreateRotationZ(aboutZ * MathF.PI / 180f);
        Vector2 Corner(float u, float v) => new Vector2((u * world.M11) + (v * world.M21), -((u * world.M12) + (v * world.M22))) * Ppu;
        var tl = Corner(-0.5f, 0.5f);
        var bl = Corner(-0.5f, -0.5f);
        var br = Corner(0.5f, -0.5f);
        var tr = Corner(0.5f, 0.5f);
        bool turned = SpriteSlab.Shape(world, Ppu, ref tl, ref bl, ref br, ref tr, out var step, out int layers);
        return (turned, Vector2.Distance(tl, tr), step, layers);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 30f)]
    [InlineData(180f, 0f)]
    public void An_upright_sprite_even_turned_in_the_screen_plane_or_flipped_has_no_rim(float degrees, float aboutZ)
    {
        var slab = Slab(degrees, aboutZ);
        Assert.False(slab.Turned);
        Assert.Equal(Vector2.Zero, slab.Step);
    }

    // The back of the slab is its face moved away from the camera (which looks along +z) along the sprite's normal: a
    // sprite turned by d about the vertical axis has the normal (sin d, 0, cos d), so its rim shows on the side where
    // that normal, taken pointing away, leans. Edge-on (±90) either side will do.
    [Theory]
    [InlineData(40f, 76.6f, 1)]
    [InlineData(80f, 33.3f, 1)]
    [InlineData(-40f, 76.6f, -1)]
    [InlineData(140f, 76.6f, -1)]
    [InlineData(-140f, 76.6f, 1)]
    [InlineData(90f, 33.3f, 0)]
    [InlineData(-90f, 33.3f, 0)]
    public void A_turned_sprite_keeps_a_face_of_at_least_a_third_of_its_size_and_a_rim_behind_it(float degrees, float faceWidth, int rimSide)
    {
        var slab = Slab(degrees);
        Assert.True(slab.Turned);
        Assert.InRange(slab.FaceWidth, faceWidth - 0.5f, faceWidth + 0.5f);
        // The rim reaches back along the sprite's normal, its length the slab's depth times how far the sprite is turned.
        float turn = MathF.Abs(MathF.Sin(degrees * MathF.PI / 180f));
        Assert.InRange(slab.Step.Length(), (SpriteSlab.Depth * Ppu * turn) - 0.01f, (SpriteSlab.Depth * Ppu * turn) + 0.01f);
        Assert.Equal(0f, slab.Step.Y, 3);
        if (rimSide != 0)
            Assert.True(MathF.Sign(slab.Step.X) == rimSide, $"turned {degrees}: the rim steps {slab.Step.X:F1} px across, towards the camera");
        Assert.InRange(slab.Layers, (int)(slab.Step.Length() / 1.25f), 24);
    }

    [Fact]
    public void A_turned_sprite_seen_at_a_slant_about_two_axes_keeps_a_third_of_its_size_across()
    {
        // Turned 85 degrees about the vertical axis and then 35 in the screen's plane, the face is a slanted sliver.
        var world = Matrix4x4.CreateRotationY(85f * MathF.PI / 180f) * Matrix4x4.CreateRotationZ(35f * MathF.PI / 180f);
        Vector2 Corner(float u, float v) => new Vector2((u * world.M11) + (v * world.M21), -((u * world.M12) + (v * world.M22))) * Ppu;
        var (tl, bl, br, tr) = (Corner(-0.5f, 0.5f), Corner(-0.5f, -0.5f), Corner(0.5f, -0.5f), Corner(0.5f, 0.5f));
        Assert.True(SpriteSlab.Shape(world, Ppu, ref tl, ref bl, ref br, ref tr, out _, out _));
        // Across the longer side: the quad's area over that side's length.
        var across = tr - tl;
        var down = bl - tl;
        var longer = across.Length() >= down.Length() ? across : down;
        float thickness = MathF.Abs((across.X * down.Y) - (across.Y * down.X)) / longer.Length();
        Assert.InRange(thickness, (Ppu / 3f) - 0.5f, (Ppu / 3f) + 0.5f);
    }

    [Fact]
    public void The_rim_takes_the_body_colour_of_a_star_not_its_outline_or_highlight()
    {
        // A star's pixels: a wide yellow body, a dark outline round it, a white highlight, the clear square around it.
        var pixels = new List<byte>();
        void Add(int count, byte r, byte g, byte b, byte a)
        {
            for (int i = 0; i < count; i++)
                pixels.AddRange([r, g, b, a]);
        }
        Add(600, 0xff, 0xd2, 0x3f, 255);
        Add(300, 0x3b, 0x2a, 0x50, 255);
        Add(80, 0xff, 0xff, 0xff, 255);
        Add(1000, 0, 0, 0, 0);
        Near.Equal(new Vector3(1f, 0xd2 / 255f, 0x3f / 255f), SpriteSlab.BodyColour(pixels.ToArray())!.Value, 0.01f);

        // A grey sprite has no coloured body: the mean of its opaque pixels; a clear one none.
        Near.Equal(new Vector3(0.5f, 0.5f, 0.5f), SpriteSlab.BodyColour([0, 0, 0, 255, 255, 255, 255, 255, 9, 9, 9, 0])!.Value, 0.01f);
        Assert.Null(SpriteSlab.BodyColour([9, 9, 9, 0]));
    }
}
