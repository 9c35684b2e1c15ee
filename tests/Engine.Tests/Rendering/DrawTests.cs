using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Fixtures;
using static Harness.Near;

namespace Engine.Tests.Rendering;

[Collection("engine")]
public sealed class DrawTests : EngineTest
{
    private SpriteRenderer Sprite(string name, Vector3 position, int order = 0, bool active = true)
    {
        var obj = SceneObject.Create(name);
        obj.Transform.Position = position;
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(name, new Vector2(2, 1));
        sr.Order = order;
        obj.SetActive(active);
        return sr;
    }

    [Fact]
    public void Sprites_are_drawn_far_to_near_and_by_order_at_equal_depth()
    {
        Sprite("near", V(0, 0, -1));
        Sprite("far", V(0, 0, 5));
        // Made before the two sprites it must follow, so its Order of 1 has to outweigh the order
        // of making.
        Sprite("mid-late", V(0, 0, 0), order: 1);
        Sprite("mid-first", V(0, 0, 0));
        Sprite("mid-second", V(0, 0, 0));
        Sprite("hidden", V(0, 0, 2), active: false);
        var disabled = Sprite("disabled", V(0, 0, 2));
        disabled.Enabled = false;

        Host.Step();

        Assert.Equal(["far", "mid-first", "mid-second", "mid-late", "near"], Host.LastDraw!.Sprites.Select(s => s.Sprite.Name));
    }

    // Each frame's sort starts from the frame before; moves in depth, a parent moving its children, a sprite going
    // and one coming must all still end far to near.
    [Fact]
    public void The_order_follows_the_sprites_from_frame_to_frame()
    {
        var a = Sprite("a", V(0, 0, 3));
        var b = Sprite("b", V(0, 0, 2));
        var c = Sprite("c", V(0, 0, 1));
        string Names() => string.Join(" ", Host.LastDraw!.Sprites.Select(s => s.Sprite.Name));

        Host.Step();
        Assert.Equal("a b c", Names());

        a.Transform.Position = V(0, 0, 0);
        Host.Step();
        Assert.Equal("b c a", Names());

        var group = SceneObject.Create("group");
        group.Transform.Position = V(0, 0, 10);
        b.Transform.SetParent(group.Transform);
        c.Transform.SetParent(group.Transform);
        Host.Step();
        Assert.Equal("b c a", Names());

        // Moving only the parent by -20 carries b and c past a, which stays at 0. The test writes
        // neither child's position, so the sort must use world depth.
        group.Transform.Position = V(0, 0, -10);
        Host.Step();
        Assert.Equal("a b c", Names());

        b.SceneObject.SetActive(false);
        // Depth 0.5 puts d just before a at 0, although d is the newest.
        Sprite("d", V(0, 0, 0.5f));
        Host.Step();
        Assert.Equal("d a c", Names());
    }

    // The draws are moved into place along the cycles of the new order: orders with many cycles of every length,
    // frame after frame, against a plain sort by depth and then by the order they were made.
    [Theory]
    [InlineData(7)]
    [InlineData(37)]
    [InlineData(100)]
    public void Shuffled_depths_end_far_to_near_every_frame(int step)
    {
        var sprites = Enumerable.Range(0, 101).Select(i => Sprite($"s{i}", V(0, 0, 0))).ToList();
        for (int frame = 0; frame < 4; frame++)
        {
            // As 101 is prime, the steps give each sprite a different value from 0 to 100, and %
            // 13 folds these into 13 depths with 7 or 8 sprites each, so ties are frequent. With
            // step 37, sprite 3 in frame 0 gets 111 % 101 = 10.
            for (int i = 0; i < sprites.Count; i++)
                sprites[i].Transform.Position = V(0, 0, ((i + frame) * step % 101) % 13);
            Host.Step();
            var expected = sprites.Select((s, i) => (Name: s.SceneObject.Name, Depth: s.Transform.Position.Z, Index: i))
                .OrderByDescending(s => s.Depth).ThenBy(s => s.Index).Select(s => s.Name);
            Assert.Equal(expected, Host.LastDraw!.Sprites.Select(s => s.Sprite.Name));
        }
    }

    // Each frame's sprites are written where they stood in the frame before: fewer sprites than last frame, more,
    // as many but others, and a list cleared from outside must all still come out far to near.
    [Theory]
    [InlineData("fewer")]
    [InlineData("more")]
    [InlineData("as many, others")]
    [InlineData("cleared between frames")]
    public void Sprites_that_come_and_go_still_end_far_to_near(string how)
    {
        var sprites = Enumerable.Range(0, 40).Select(i => Sprite($"s{i}", V(0, 0, i * 7 % 11))).ToList();
        for (int frame = 0; frame < 6; frame++)
        {
            for (int i = 0; i < sprites.Count; i++)
            {
                bool shown = how switch
                {
                    "fewer" => i < sprites.Count - (frame * 6),
                    "more" => i < 10 + (frame * 6),
                    "as many, others" => (i + frame) % 4 != 0,
                    _ => true,
                };
                sprites[i].SceneObject.SetActive(shown);
                sprites[i].Transform.Position = V(0, 0, (i + (frame * 3)) * 7 % 11);
            }
            if (how == "cleared between frames")
                Host.LastDraw?.Clear();
            Host.Step();
            var expected = sprites.Where(s => s.SceneObject.ActiveSelf)
                .Select((s, i) => (Name: s.SceneObject.Name, Depth: s.Transform.Position.Z, Index: i))
                .OrderByDescending(s => s.Depth).ThenBy(s => s.Index).Select(s => s.Name);
            Assert.Equal(expected, Host.LastDraw!.Sprites.Select(s => s.Sprite.Name));
        }
    }

    [Fact]
    public void A_sprite_is_drawn_with_its_size_colour_and_placement()
    {
        var sr = Sprite("card", V(1, 2, 0));
        sr.Transform.LocalScale = V(3, 1, 1);
        sr.Color = new Color(1, 0, 0, 0.5f);

        Host.Step();

        var draw = Assert.Single(Host.LastDraw!.Sprites);
        Assert.Equal(sr.Color, draw.Color);
        // World maps a unit square around the origin onto the sprite, so its corner moves by half
        // the size times the scale: 0.5 * 2 * 3 = 3 across and 0.5 * 1 * 1 = 0.5 up.
        Equal(V(1 + 3, 2 + 0.5f), Vector3.Transform(V(0.5f, 0.5f), draw.World));
    }
}
