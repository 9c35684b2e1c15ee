using System.Numerics;
using Desktop.Rendering;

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

    [Theory]
    [InlineData(40f, 76.6f)]
    [InlineData(80f, 30f)]
    [InlineData(90f, 30f)]
    [InlineData(-90f, 30f)]
    public void A_turned_sprite_keeps_a_face_of_at_least_a_share_of_its_size_and_a_rim_behind_it(float degrees, float faceWidth)
    {
        var slab = Slab(degrees);
        Assert.True(slab.Turned);
        Assert.InRange(slab.FaceWidth, faceWidth - 0.5f, faceWidth + 0.5f);
        // The rim reaches back along the sprite's normal, its length the slab's depth times how far the sprite is turned.
        float turn = MathF.Abs(MathF.Sin(degrees * MathF.PI / 180f));
        Assert.InRange(slab.Step.Length(), (SpriteSlab.Depth * Ppu * turn) - 0.01f, (SpriteSlab.Depth * Ppu * turn) + 0.01f);
        Assert.Equal(0f, slab.Step.Y, 3);
        Assert.InRange(slab.Layers, (int)(slab.Step.Length() / 1.25f), 24);
    }
}
