/*
 * Checks how a Transform turns local values into world ones and back, through parents, kept
 * matrices, Euler angles, turns about an axis and changes of parent, and how Find walks the names
 * below it. Most tests build a small chain with Make, change one thing and compare the result with
 * numbers worked out by hand. The order of reads and writes matters in the test of kept matrices,
 * where an early read is what fills them.
 */
using System.Numerics;
using Engine.Core;
using Harness;
using static Harness.Near;

namespace Engine.Tests.Core;

// Placements need no runtime: these objects belong to none.
public sealed class TransformTests
{
    private static Transform Make(string name, Vector3 position = default, float rotZ = 0f, Vector3? scale = null, Transform? parent = null)
    {
        var t = new SceneObject(name, null).Transform;
        // The parent is set before the local values are written, so position, turn and scale count
        // as local to it. A missing scale becomes One, since a default Vector3 would shrink the
        // object to nothing.
        if (parent is not null)
            t.SetParent(parent, keepWorld: false);
        t.LocalPosition = position;
        t.LocalEulerAngles = new Vector3(0f, 0f, rotZ);
        t.LocalScale = scale ?? Vector3.One;
        return t;
    }

    /// <summary>
    /// Scale comes first, then the turn, then the parent's position. In the last row (0, 1, 2) is
    /// scaled to (0, 3, 2), turned by 270 degrees to (3, 0, 2) and moved by (-3, 0, 5) to (0, 0,
    /// 7).
    /// </summary>
    public static TheoryData<Vector3, float, Vector3, Vector3, Vector3> Hierarchies => new()
    {
        // parent position, parent z turn, parent scale, child local position -> child world position
        { V(0, 0), 0f, V(1, 1, 1), V(1, 2), V(1, 2) },
        { V(1, 2), 0f, V(2, 3, 1), V(1, 1), V(3, 5) },
        { V(1, 2), 90f, V(1, 1, 1), V(1, 0), V(1, 3) },
        { V(1, 2), 90f, V(2, 2, 1), V(1, 0), V(1, 4) },
        { V(0, 0), 180f, V(2, 1, 1), V(1, 1), V(-2, -1) },
        { V(-3, 0, 5), 270f, V(1, 3, 1), V(0, 1, 2), V(0, 0, 7) },
    };

    [Theory]
    [MemberData(nameof(Hierarchies))]
    public void A_child_is_placed_through_its_parents_scale_turn_and_position(Vector3 parentPos, float parentRot, Vector3 parentScale, Vector3 local, Vector3 world)
    {
        var parent = Make("parent", parentPos, parentRot, parentScale);
        var child = Make("child", local, parent: parent);

        Equal(world, child.Position);

        // The setter has to undo the same steps in reverse: the world position gives back the
        // local one, and the parent's own position gives zero.
        child.Position = world;
        Equal(local, child.LocalPosition);
        child.Position = parentPos;
        Equal(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void A_grandchild_goes_through_every_level()
    {
        var root = Make("root", V(10, 0), 90f, V(2, 2, 1));
        var mid = Make("mid", V(1, 0), 90f, V(0.5f, 0.5f, 1), parent: root);
        var leaf = Make("leaf", V(2, 0), parent: mid);

        // mid sits at root + turn90(2 * (1, 0)) = (10, 2); leaf at mid + turn180(2 * 0.5 * (2, 0)) = (8, 2).
        Equal(V(10, 2), mid.Position);
        Equal(V(8, 2), leaf.Position);
        Near.Angle(180f, leaf.EulerAngles.Z);
        // The scales multiply down the chain, 2 * 0.5 = 1, while the two turns of 90 degrees add
        // up to 180.
        Equal(V(1, 1, 1), leaf.LossyScale);

        leaf.Position = V(0, 0);
        Equal(V(0, 0), leaf.Position);
    }

    // A placement keeps its world matrix until it or one above it changes; it learns of a change above it when it is
    // read, from the number of times its parent's matrix was worked out. Each change here comes after the leaf was
    // read once, and the leaf must be read where it is now.
    [Theory]
    [InlineData("the root moves", 1f, 8f)]
    [InlineData("the middle turns", 0f, 4f)]
    [InlineData("the root moves and the middle is read first", 1f, 8f)]
    [InlineData("the root moves and moves back", 1f, 3f)]
    [InlineData("a new parent whose matrix was worked out as often", 1f, 7f)]
    [InlineData("no parent any more", 1f, 0f)]
    public void A_placement_read_before_a_change_above_it_follows_the_change(string how, float x, float y)
    {
        var root = Make("root");
        var mid = Make("mid", V(0, 3), parent: root);
        var leaf = Make("leaf", V(1, 0), parent: mid);
        // Reads the matrix itself by sending the origin through it; Position is checked apart from
        // it at the end.
        static Vector3 World(Transform t) => Vector3.Transform(Vector3.Zero, t.LocalToWorld);
        // This read makes the leaf and the middle work out their matrices. Without it there would
        // be no old value for the change below to outdate.
        Equal(V(1, 3), World(leaf));

        switch (how)
        {
            case "the root moves":
                root.LocalPosition = V(0, 5);
                break;
            case "the middle turns":
                // The leaf's (1, 0) turns to (0, 1) about the middle at (0, 3), which gives (0,
                // 4).
                mid.LocalEulerAngles = V(0, 0, 90);
                break;
            case "the root moves and the middle is read first":
                root.LocalPosition = V(0, 5);
                // Reading the middle brings its matrix up to date before the leaf is asked, so the
                // leaf cannot rely on finding its parent still outdated.
                Equal(V(0, 8), World(mid));
                break;
            case "the root moves and moves back":
                root.LocalPosition = V(0, 5);
                Equal(V(0, 8), World(mid));
                // The leaf ends where it was first read, (1, 3), although the middle's matrix was
                // worked out for another place in between.
                root.LocalPosition = V(0, 0);
                break;
            case "a new parent whose matrix was worked out as often":
                var other = Make("other", V(0, 7));
                // One read works out this matrix once, as often as the middle's. The count alone
                // is then equal for both parents, and the leaf must still move to (1, 7).
                Equal(V(0, 7), World(other));
                leaf.SetParent(other, keepWorld: false);
                break;
            default:
                // With no parent the local (1, 0) is the world position.
                leaf.SetParent(null, keepWorld: false);
                break;
        }

        Equal(V(x, y), World(leaf));
        Equal(V(x, y), leaf.Position);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45f, 45f)]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, 270f)]
    [InlineData(359f, 359f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(-1f, 359f)]
    [InlineData(725f, 5f)]
    [InlineData(-0.00001f, 0f)]
    public void A_z_turn_reads_back_in_0_to_360(float set, float expected)
    {
        var t = Make("t");
        t.LocalEulerAngles = V(0, 0, set);

        var read = t.LocalEulerAngles;
        // The upper end is excluded, which the smallest case tests: -0.00001 + 360 rounds to
        // exactly 360 as a float, so that sum cannot be returned as it is. For larger turns whole
        // circles drop out, 725 - 2 * 360 = 5.
        InRange(read);
        Near.Angle(expected, read.Z);
        Near.Angle(0f, read.X);
        Near.Angle(0f, read.Y);
        Near.Angle(expected, t.EulerAngles.Z);
    }

    /// <summary>
    /// Each x here lies strictly between -90 and 90. At either end the y and z turns share an axis,
    /// and beyond it another set of three angles gives the same turn, so the values set need not be
    /// those read.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-20f, 100f, 250f, 340f, 100f, 250f)]
    [InlineData(10f, -170f, -30f, 10f, 190f, 330f)]
    [InlineData(80f, 0f, 5f, 80f, 0f, 5f)]
    [InlineData(0f, 90f, 0f, 0f, 90f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Mixed_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = Make("t");
        t.LocalEulerAngles = V(x, y, z);

        var read = t.LocalEulerAngles;
        InRange(read);
        Near.Angle(ex, read.X);
        Near.Angle(ey, read.Y);
        Near.Angle(ez, read.Z);

        // What was read gives the same turn again.
        var again = Angles.FromEuler(read);
        // A quaternion and its negative are the same turn, so the dot product may come out near 1
        // or near -1; the absolute value accepts both.
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.LocalRotation)) > 0.99999f, $"{read} is another turn than {V(x, y, z)}");
    }

    [Fact]
    public void Angles_apply_z_then_x_then_y()
    {
        // z 90 takes x to y, then x 90 takes y to z, then y 90 takes z back to x.
        var q = Angles.FromEuler(V(90, 90, 90));
        Equal(V(1, 0, 0), Vector3.Transform(V(1, 0, 0), q));
        // The same turn made in three single steps, the innermost first. FromEuler takes degrees,
        // CreateFromAxisAngle radians.
        Equal(Vector3.Transform(Vector3.Transform(Vector3.Transform(V(1, 0, 0),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)), Vector3.Transform(V(1, 0, 0), q));
    }

    /// <summary>
    /// The second row passes the full circle: 350 + 20 leaves 10 degrees, which is pi / 18. The
    /// last two rows cover odd axes: one of length 2 turns by the plain angle, and one of length
    /// zero leaves the start turn of 45 degrees as it was.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3, Vector3> Turns => new()
    {
        // start angles, local axis, degrees, a local direction -> where it points in the world afterwards
        { V(0, 0, 0), V(0, 0, 1), 30f, V(1, 0, 0), V(MathF.Cos(MathF.PI / 6), 0.5f, 0) },
        { V(0, 0, 350), V(0, 0, 1), 20f, V(1, 0, 0), V(MathF.Cos(MathF.PI / 18), MathF.Sin(MathF.PI / 18), 0) },
        // About its own x (which points along world y after the z turn): its y turns to world z.
        { V(0, 0, 90), V(1, 0, 0), 90f, V(0, 1, 0), V(0, 0, 1) },
        { V(0, 0, 90), V(1, 0, 0), 90f, V(1, 0, 0), V(0, 1, 0) },
        // About its own y (world -x after the z turn): its x turns to world -z.
        { V(0, 0, 90), V(0, 1, 0), 90f, V(1, 0, 0), V(0, 0, -1) },
        { V(0, 0, 0), V(0, 0, 2), -90f, V(0, 1, 0), V(1, 0, 0) },
        { V(0, 0, 45), V(0, 0, 0), 90f, V(1, 0, 0), V(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Rotate_turns_about_the_objects_own_axis(Vector3 start, Vector3 axis, float degrees, Vector3 localDirection, Vector3 worldDirection)
    {
        var t = Make("t");
        t.LocalEulerAngles = start;
        t.Rotate(axis, degrees);
        Equal(worldDirection, Vector3.Transform(localDirection, t.Rotation));
    }

    [Fact]
    public void Rotate_under_a_turned_parent_uses_the_childs_own_axis()
    {
        var parent = Make("parent", rotZ: 90f);
        var child = Make("child", parent: parent);
        // The child's z adds to the parent's, 90 + 90 = 180, so its x axis points along world -x.
        child.Rotate(Vector3.UnitZ, 90f);
        Near.Angle(90f, child.LocalEulerAngles.Z);
        Near.Angle(180f, child.EulerAngles.Z);
        Equal(V(-1, 0), Vector3.Transform(V(1, 0), child.Rotation));
    }

    [Fact]
    public void SetParent_keeps_the_world_placement()
    {
        var parent = Make("parent", V(1, 1), 90f, V(2, 2, 1));
        var child = Make("child", V(3, 1), 30f, V(4, 2, 1));

        // Without keepWorld the world placement is held and the local values are worked out anew:
        // the turn is 30 - 90 = -60, read as 300, and the scale (4, 2) / (2, 2) = (2, 1). The
        // parent scales x and y alike, so its turn brings in no skew.
        child.SetParent(parent);

        Equal(V(3, 1), child.Position);
        Near.Angle(30f, child.EulerAngles.Z);
        Near.Angle(300f, child.LocalEulerAngles.Z);
        Equal(V(4, 2, 1), child.LossyScale);
        Equal(V(2, 1, 1), child.LocalScale);
        Assert.Same(parent, child.Parent);
        Assert.Contains(child, parent.Children);

        // Moving the parent by (1, 0) must carry the child along, which shows that it is really
        // attached.
        parent.Position = V(2, 1);
        Equal(V(4, 1), child.Position);

        // Letting go keeps the world placement as well, so the world scale (4, 2, 1) becomes the
        // local one.
        child.SetParent(null);
        Equal(V(4, 1), child.Position);
        Near.Angle(30f, child.EulerAngles.Z);
        Equal(V(4, 2, 1), child.LocalScale);
        Assert.Empty(parent.Children);
    }

    [Fact]
    public void SetParent_without_keeping_the_world_keeps_the_local_values()
    {
        var parent = Make("parent", V(5, 0), 90f);
        var child = Make("child", V(1, 0));
        child.SetParent(parent, keepWorld: false);
        Equal(V(1, 0), child.LocalPosition);
        // The local (1, 0) is turned to (0, 1) and moved by (5, 0): here the world position
        // changes and the local one stays.
        Equal(V(5, 1), child.Position);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var a = Make("a");
        var b = Make("b", parent: a);
        var c = Make("c", parent: b);
        // Either call would close a loop, and a walk up the parents would then never end. The
        // refusal must also leave the object's parent as it was.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Null(a.Parent);
    }

    [Theory]
    [InlineData("b", "b")]
    [InlineData("b/c", "c")]
    [InlineData("x", null)]
    [InlineData("b/x", null)]
    [InlineData("c", null)]
    public void Find_follows_a_path_of_names(string path, string? found)
    {
        var a = Make("a");
        var b = Make("b", parent: a);
        Make("c", parent: b);
        // The path starts among the direct children, so "c" alone finds nothing although it lies
        // below "b". A missing part gives null, at the first step or a later one.
        Assert.Equal(found, a.Find(path)?.SceneObject.Name);
    }

    private static void InRange(Vector3 angles)
    {
        // NaN fails as well, since both comparisons are false for it.
        foreach (var v in new[] { angles.X, angles.Y, angles.Z })
            Assert.True(v >= 0f && v < 360f, $"{angles} has a part outside [0, 360)");
    }
}
