/*
 * Checks which PickBox a ray reports, and at what distance and point, for boxes that are tagged,
 * switched off, turned, scaled, widened or moved. Tests place boxes with Box and mostly shoot with
 * Cast, whose ray runs along +z from z = -10, so x and y pick the spot aimed at and a smaller z is
 * nearer. No test steps the host, so a change to a box must show in the very next cast.
 * EngineTest's constructor sets up a new host for each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Fixtures;
using Harness;
using static Harness.Near;

namespace Engine.Tests.Physics;

[Collection("engine")]
public sealed class RaycastTests : EngineTest
{
    /// <summary>
    /// From z = -10 this reaches z = 15, and the box positions in the ray length cases sit around
    /// that limit.
    /// </summary>
    private const float Length = 25f;

    /// <summary>
    /// With size left null the box keeps the component's default, which the expected distances take
    /// to be 1 x 1 x 0.1, so its front face lies 0.05 before its centre.
    /// </summary>
    private static PickBox Box(string name, Vector3 position, string tag = "", Vector3? size = null)
    {
        var obj = SceneObject.Create(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        var box = obj.AddComponent<PickBox>();
        if (size is Vector3 s)
            box.Size = s;
        return box;
    }

    /// <summary>
    /// Turns the bool and out pair into a nullable, so null means a miss and a test that reads
    /// .Value fails on one. A null tag means no filter.
    /// </summary>
    private static RaycastHit? Cast(float x, float y, string? tag = null, float z = -10f, float length = Length) =>
        Engine.Physics.Physics.Raycast(new Ray(V(x, y, z), Vector3.UnitZ), out var hit, length, tag) ? hit : null;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_nearest_box_is_hit_whatever_the_order_they_were_made_in(bool nearFirst)
    {
        PickBox near, far;
        if (nearFirst)
        {
            near = Box("near", V(0, 0, -2));
            far = Box("far", V(0, 0, 3));
        }
        else
        {
            far = Box("far", V(0, 0, 3));
            near = Box("near", V(0, 0, -2));
        }

        // Both boxes reach 0.5 either side of the axis, so this ray crosses both and only depth
        // decides between them.
        var hit = Cast(0.2f, -0.3f)!.Value;

        Assert.Same(near, hit.Box);
        Assert.Same(near.SceneObject, hit.SceneObject);
        // The near front face is at -2 - 0.05 = -2.05, which is 7.95 from z = -10.
        Near.Equal(7.95f, hit.Distance);
        Equal(V(0.2f, -0.3f, -2.05f), hit.Point);
        Assert.NotSame(far, hit.Box);
    }

    [Theory]
    [InlineData(14.9f, true)]
    [InlineData(15.0f, true)]
    [InlineData(15.1f, false)]
    [InlineData(40f, false)]
    [InlineData(-10.5f, false)]
    public void A_box_beyond_the_ray_length_is_not_hit(float boxZ, bool hits)
    {
        // The front face is 0.05 before the centre: at z = 15 it is 24.95 from the origin at z = -10.
        Box("box", V(0, 0, boxZ));
        // At 15.1 the front face is 25.05 away, just past Length. At -10.5 the box ends at z =
        // -10.45, behind the origin, and must not count as a hit at a negative distance.
        Assert.Equal(hits, Cast(0, 0).HasValue);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_box_hits_it_at_once()
    {
        // A depth of 4 spans z = -2 to 2, so the ray starts inside at z = 1. The distance must be
        // 0, not the 1 unit left to the back face.
        var box = Box("box", V(0, 0, 0), size: V(1, 1, 4));
        var hit = Cast(0, 0, z: 1f)!.Value;
        Assert.Same(box, hit.Box);
        Near.Equal(0f, hit.Distance);
    }

    [Theory]
    [InlineData(null, "near")]
    [InlineData("Piece", "far")]
    [InlineData("Other", "near")]
    [InlineData("Missing", null)]
    [InlineData("", "untagged")]
    public void A_tag_filter_counts_only_boxes_with_that_tag(string? tag, string? expected)
    {
        // The wanted box may stand behind others: "Piece" has to pass through the nearer "Other"
        // box. An empty string is a filter too and finds only the untagged box, unlike null, which
        // takes the nearest of all three.
        Box("near", V(0, 0, -2), tag: "Other");
        Box("far", V(0, 0, 3), tag: "Piece");
        Box("untagged", V(0, 0, 6));
        Assert.Equal(expected, Cast(0, 0, tag)?.SceneObject?.Name);
    }

    [Theory]
    [InlineData("disabled box")]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    [InlineData("destroyed object")]
    public void Boxes_that_are_off_are_passed_through(string how)
    {
        var near = Box("near", V(0, 0, -2));
        var far = Box("far", V(0, 0, 3));
        switch (how)
        {
            case "disabled box":
                near.Enabled = false;
                break;
            case "inactive object":
                near.SceneObject.SetActive(false);
                break;
            case "inactive parent":
                // Here the box's own object stays switched on; only its parent is off, which must
                // be enough to hide it.
                var parent = SceneObject.Create("parent");
                near.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            default:
                // The cast follows with no step in between, so a destroyed object has to stop
                // being hit straight away.
                Objects.Destroy(near.SceneObject);
                break;
        }

        Assert.Same(far, Cast(0, 0)!.Value.Box);
    }

    [Fact]
    public void A_box_that_is_on_again_is_hit_again()
    {
        var near = Box("near", V(0, 0, -2));
        near.Enabled = false;
        // Switching the object off and on must not bring back a box that is itself disabled; only
        // setting Enabled does.
        near.SceneObject.SetActive(false);
        near.SceneObject.SetActive(true);
        Assert.Null(Cast(0, 0));
        near.Enabled = true;
        Assert.Same(near, Cast(0, 0)!.Value.Box);
    }

    [Fact]
    public void A_box_made_inactive_before_it_ever_woke_is_hit_once_active()
    {
        var obj = SceneObject.Create("late");
        // The object is off before the box is added, so the box first becomes active at the later
        // SetActive(true).
        obj.SetActive(false);
        var box = obj.AddComponent<PickBox>();
        Assert.Null(Cast(0, 0));
        obj.SetActive(true);
        Assert.Same(box, Cast(0, 0)!.Value.Box);
    }

    /// <summary>
    /// A width of 4 reaches 2 from the centre: 1.9 hits, 2.1 misses, and a turn of 90 about z moves
    /// that reach onto y. Turned by 45, the unit square reaches about 0.707 along an axis, so 0.65
    /// hits, but (0.45, 0.45) misses because 0.45 + 0.45 is more than 0.707. A depth scaled to 1
    /// puts the front face at -0.5, hence 9.5.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float, float?> Shapes => new()
    {
        // scale, Euler angles, ray x, ray y -> distance (null: no hit). The box is 1 x 1 x 0.1 at the origin.
        { V(4, 1, 1), V(0, 0, 0), 1.9f, 0f, 9.95f },
        { V(4, 1, 1), V(0, 0, 0), 2.1f, 0f, null },
        { V(4, 1, 1), V(0, 0, 0), 0f, 0.6f, null },
        { V(4, 1, 1), V(0, 0, 90), 0f, 1.9f, 9.95f },
        { V(4, 1, 1), V(0, 0, 90), 1.9f, 0f, null },
        { V(1, 1, 1), V(0, 0, 45), 0.65f, 0f, 9.95f },
        { V(1, 1, 1), V(0, 0, 45), 0.45f, 0.45f, null },
        { V(1, 1, 10), V(0, 0, 0), 0f, 0f, 9.5f },
        // Turned about y the thin side faces the ray: only a sliver 0.1 wide, 1 deep.
        { V(1, 1, 1), V(0, 90, 0), 0f, 0f, 9.5f },
        { V(1, 1, 1), V(0, 90, 0), 0.1f, 0f, null },
        { V(2, 2, 2), V(0, 90, 0), 0.09f, 0.9f, 9f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Turned_and_scaled_boxes_are_hit_where_they_are(Vector3 scale, Vector3 angles, float x, float y, float? distance)
    {
        var box = Box("box", Vector3.Zero);
        box.Transform.LocalScale = scale;
        box.Transform.LocalEulerAngles = angles;

        var hit = Cast(x, y);

        Assert.Equal(distance.HasValue, hit.HasValue);
        if (distance is float d)
        {
            Near.Equal(d, hit!.Value.Distance, 1e-3f);
            // The hit point must lie on the ray itself, at the tested x and y and d beyond the
            // start.
            Equal(V(x, y, -10f + d), hit.Value.Point, 1e-3f);
        }
    }

    [Fact]
    public void An_offset_centre_moves_the_box_with_its_object()
    {
        var box = Box("box", V(1, 0), size: V(0.5f, 0.5f, 0.1f));
        // The offset is in the box's own units and is scaled with it: 1 + 1 * 2 puts the centre at
        // x = 3. The width is 0.5 * 2 = 1, so the box covers 2.5 to 3.5 and a ray at the object's
        // own x = 1 misses.
        box.Center = V(1, 0, 0);
        box.Transform.LocalScale = V(2, 2, 1);
        Assert.Null(Cast(1, 0));
        Assert.Same(box, Cast(3, 0)!.Value.Box);
    }

    /// <summary>
    /// Half the height plus the margin is 0.1 + 0.25 = 0.35, so 0.34 hits and 0.36 misses; across
    /// it is 0.5 + 0.05 = 0.55. At half scale the 0.35 becomes 0.175, between 0.17 and 0.18.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, float, bool> Margins => new()
    {
        // scale, Euler angles, ray x, ray y -> hit. The box is 1 x 0.2 at the origin with a margin of 0.25 up and down
        // and 0.05 across, in its own units: it is picked over 1.1 x 0.7 of them, turned and scaled with its object.
        { V(1, 1, 1), V(0, 0, 0), 0f, 0.34f, true },
        { V(1, 1, 1), V(0, 0, 0), 0f, -0.34f, true },
        { V(1, 1, 1), V(0, 0, 0), 0f, 0.36f, false },
        { V(1, 1, 1), V(0, 0, 0), 0.54f, 0f, true },
        { V(1, 1, 1), V(0, 0, 0), 0.56f, 0f, false },
        { V(1, 1, 1), V(0, 0, 0), 0.54f, 0.34f, true },
        { V(0.5f, 0.5f, 1), V(0, 0, 0), 0f, 0.17f, true },
        { V(0.5f, 0.5f, 1), V(0, 0, 0), 0f, 0.18f, false },
        { V(1, 1, 1), V(0, 0, 90), 0.34f, 0f, true },
        { V(1, 1, 1), V(0, 0, 90), 0f, 0.56f, false },
    };

    [Theory]
    [MemberData(nameof(Margins))]
    public void A_margin_widens_where_a_box_is_hit_but_not_its_size(Vector3 scale, Vector3 angles, float x, float y, bool hits)
    {
        var box = Box("box", Vector3.Zero, size: V(1f, 0.2f, 0.1f));
        box.Margin = new Vector2(0.05f, 0.25f);
        box.Transform.LocalScale = scale;
        box.Transform.LocalEulerAngles = angles;

        Assert.Equal(hits, Cast(x, y) is not null);
        Equal(V(1f, 0.2f, 0.1f), box.Size);
        // The margin counts on both sides: 1 + 2 * 0.05 = 1.1 and 0.2 + 2 * 0.25 = 0.7, with the
        // depth unchanged.
        Equal(V(1.1f, 0.7f, 0.1f), box.PickSize);
    }

    [Fact]
    public void A_ray_direction_need_not_be_a_unit_vector()
    {
        Box("box", V(0, 0, 5));
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(V(0, 0, -10), V(0, 0, 7)), out var hit, Length));
        // The distance is in world units, 15 - 0.05, and not in multiples of the direction's
        // length of 7. The same box is missed when the ray points away from it.
        Near.Equal(14.95f, hit.Distance);
        Assert.False(Engine.Physics.Physics.Raycast(new Ray(V(0, 0, -10), V(0, 0, -1)), out _, Length));
    }

    /// <summary>
    /// Scaled to 4 wide, the box covers x = 1.5; turned by 90 it covers y = 1.5 instead, and scaled
    /// back to 1 it reaches only 0.5, so 1.5 misses and 0.3 hits.
    /// </summary>
    public static TheoryData<string, Vector3, float, float, float, float> Moves => new()
    {
        // how the box moves after a first ray hit it, its own scale, a point hit before and not after, one hit after.
        { "its own position", V(1, 1, 1), 0f, 0f, 3f, 0f },
        { "its own turn", V(4, 1, 1), 1.5f, 0f, 0f, 1.5f },
        { "its own scale", V(4, 1, 1), 1.5f, 0f, 0.3f, 0f },
        { "its parent's position", V(1, 1, 1), 0f, 0f, 3f, 0f },
        { "its parent's turn", V(4, 1, 1), 1.5f, 0f, 0f, 1.5f },
        { "a new parent", V(1, 1, 1), 0f, 0f, 3f, 0f },
        { "a copy of it placed elsewhere", V(1, 1, 1), 0f, 0f, 3f, 0f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_box_that_moved_after_a_ray_hit_it_is_hit_where_it_is_now(string how, Vector3 scale, float beforeX, float beforeY, float afterX, float afterY)
    {
        var parent = SceneObject.Create("parent");
        var box = Box("box", Vector3.Zero);
        box.Transform.SetParent(parent.Transform, keepWorld: false);
        box.Transform.LocalScale = scale;
        // This first hit is part of the test: whatever the cast may keep about the box's placement
        // must not outlive the move below.
        Assert.Same(box, Cast(beforeX, beforeY)?.Box);

        var expected = box;
        switch (how)
        {
            case "its own position":
                box.Transform.LocalPosition = V(3, 0, 0);
                break;
            case "its own turn":
                box.Transform.LocalEulerAngles = V(0, 0, 90);
                break;
            case "its own scale":
                box.Transform.LocalScale = V(1, 1, 1);
                break;
            case "its parent's position":
                parent.Transform.Position = V(3, 0, 0);
                break;
            case "its parent's turn":
                parent.Transform.LocalEulerAngles = V(0, 0, 90);
                break;
            case "a new parent":
                box.Transform.SetParent(SceneObject.Create("other parent").Transform, keepWorld: false);
                box.Transform.Parent!.Position = V(3, 0, 0);
                break;
            default:
                var copy = Objects.Instantiate(box.SceneObject, V(3, 0, 0));
                // The source still stands at the old spot, so it is switched off to leave only the
                // copy to be hit.
                box.SceneObject.SetActive(false);
                expected = copy.GetComponent<PickBox>()!;
                break;
        }

        // Both halves are needed: the old spot must be empty and the new one filled.
        Assert.Null(Cast(beforeX, beforeY));
        Assert.Same(expected, Cast(afterX, afterY)?.Box);
    }
}
