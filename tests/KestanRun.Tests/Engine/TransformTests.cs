/*
 * Checks that Transform converts between local and world values through a chain of parents, and
 * that LookAt, Rotate and the Euler helpers agree with it. Pair builds the usual parent and child,
 * Yaw the usual turn; a test then sets values on one side, local or world, and reads the other.
 * Comparisons mostly go through Approx, since the results come out of chained float arithmetic.
 * Forward is +Z, right is +X and up is +Y for an unturned transform.
 */
using System.Numerics;
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

public class TransformTests
{
    /// <summary>
    /// Takes degrees, while CreateFromAxisAngle wants radians. A positive turn takes +Z to +X, so
    /// Yaw(90) makes forward point along +X.
    /// </summary>
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    private static (Transform parent, Transform child) Pair(Scene scene)
    {
        var parent = new GameObject("parent", scene).Transform;
        var child = new GameObject("child", parent).Transform;
        return (parent, child);
    }

    [Fact]
    public void Child_world_values_compose_parent_translation_rotation_and_scale()
    {
        using var e = new EngineFixture();
        var (parent, child) = Pair(e.Scene);
        parent.localPosition = new Vector3(1, 2, 3);
        parent.localRotation = Yaw(90);
        parent.localScale = new Vector3(2, 2, 2);
        // The child's offset is first scaled to (2, 0, 0), then turned to (0, 0, -2), then shifted
        // by (1, 2, 3), giving (1, 2, 1). Shifting earlier would scale and turn the parent's own
        // position too.
        child.localPosition = new Vector3(1, 0, 0);
        child.localRotation = Yaw(30);
        child.localScale = new Vector3(1, 3, 1);

        // A quarter turn about +Y takes +X to −Z.
        Approx.Equal(new Vector3(1, 2, 1), child.position);
        // Both turns share the Y axis, so they add up: 90 + 30 = 120.
        Approx.Equal(Yaw(120), child.rotation);
        Approx.Equal(new Vector3(2, 6, 2), child.lossyScale);
        Approx.Equal(Vector3.UnitX, parent.forward);
    }

    [Fact]
    public void Setting_world_position_and_rotation_under_a_parent_gives_them_back()
    {
        using var e = new EngineFixture();
        var (parent, child) = Pair(e.Scene);
        parent.position = new Vector3(-4, 1, 7);
        parent.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, -0.7f, 1.1f);
        // Uneven scale with a turned child shears the combined matrix, so a rotation read back out
        // of that matrix could be off; composing the quaternions alone does not have that problem.
        parent.localScale = new Vector3(2, 0.5f, 3);

        child.position = new Vector3(5, 6, 7);
        child.rotation = Yaw(45);

        Approx.Equal(new Vector3(5, 6, 7), child.position);
        Approx.Equal(Yaw(45), child.rotation);
        // The world setter has to store the point as the parent sees it, with shift, turn and
        // scale all undone.
        Approx.Equal(parent.InverseTransformPoint(new Vector3(5, 6, 7)), child.localPosition);
    }

    /// <summary>
    /// The rows go from identity to a quarter-turn pitch with a mirrored Y axis. No scale is zero,
    /// since a zero scale flattens an axis and has no inverse.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(30f, 60f, -20f, 2f, 0.5f, 3f)]
    [InlineData(-90f, 10f, 170f, 1f, -1f, 0.25f)]
    public void Inverse_transform_point_undoes_transform_point(float pitch, float yaw, float roll, float sx, float sy, float sz)
    {
        using var e = new EngineFixture();
        var (parent, child) = Pair(e.Scene);
        parent.position = new Vector3(3, -2, 8);
        parent.rotation = MathUtil.FromEuler(new Vector3(pitch, yaw, roll));
        parent.localScale = new Vector3(sx, sy, sz);
        child.localPosition = new Vector3(0.5f, 1, -2);
        child.localRotation = Yaw(yaw);

        // Both orders are tried, because each method has to undo the other. The looser tolerance
        // leaves room for rounding that grows when a small scale such as 0.25 is divided out.
        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-10, 0.5f, 4) })
        {
            Approx.Equal(p, child.InverseTransformPoint(child.TransformPoint(p)), 1e-3f);
            Approx.Equal(p, child.TransformPoint(child.InverseTransformPoint(p)), 1e-3f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_values_or_local_values_as_asked(bool worldPositionStays)
    {
        using var e = new EngineFixture();
        var parent = new GameObject("parent", e.Scene).Transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Yaw(90);
        // The X and Z scales match, so a turn about Y mixes no unequal axes and the world scale
        // can be kept exactly: (2, 2, 2) under this parent means a local scale of (1, 0.5, 1).
        parent.localScale = new Vector3(2, 4, 2);
        var t = new GameObject("t", e.Scene).Transform;
        t.position = new Vector3(1, 2, 3);
        t.rotation = Yaw(10);
        t.localScale = new Vector3(2, 2, 2);

        t.SetParent(parent, worldPositionStays);

        Assert.Same(parent, t.parent);
        if (worldPositionStays)
        {
            Approx.Equal(new Vector3(1, 2, 3), t.position);
            Approx.Equal(Yaw(10), t.rotation);
            Approx.Equal(new Vector3(2, 2, 2), t.lossyScale);
        }
        else
        {
            Approx.Equal(new Vector3(1, 2, 3), t.localPosition);
            Approx.Equal(Yaw(10), t.localRotation);
            Approx.Equal(new Vector3(2, 2, 2), t.localScale);
        }
    }

    [Fact]
    public void Leaving_a_parent_with_world_position_stays_keeps_world_values()
    {
        using var e = new EngineFixture();
        var (parent, child) = Pair(e.Scene);
        parent.position = new Vector3(0, 5, 0);
        parent.rotation = Yaw(-90);
        parent.localScale = new Vector3(3, 3, 3);
        child.localPosition = new Vector3(1, 0, 0);
        // Taken before the child leaves, while the parent still shapes them: the position is (0,
        // 5, 3) and the scale (3, 3, 3).
        var (wp, wr, ws) = (child.position, child.rotation, child.lossyScale);

        child.SetParent(null);

        Assert.Null(child.parent);
        // Without a parent, local values are the world values, so the old world values must now be
        // found in the local ones.
        Approx.Equal(wp, child.localPosition);
        Approx.Equal(wr, child.localRotation);
        Approx.Equal(ws, child.localScale);
        Assert.Equal(0, parent.childCount);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        using var e = new EngineFixture();
        var (parent, child) = Pair(e.Scene);
        // Either call would close a loop, and a walk up the parents would then never reach a root.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void Cached_world_values_follow_when_an_ancestor_moves()
    {
        using var e = new EngineFixture();
        var grand = new GameObject("grand", e.Scene).Transform;
        var parent = new GameObject("parent", grand).Transform;
        var child = new GameObject("child", parent).Transform;
        child.localPosition = new Vector3(0, 0, 1);
        // These reads come before the moves so that a cached world value exists and can go stale.
        // Without them the later checks could pass even if moving an ancestor refreshed nothing.
        Approx.Equal(new Vector3(0, 0, 1), child.position);
        Approx.Equal(Vector3.Zero, parent.position);

        grand.position = new Vector3(5, 0, 0);
        Approx.Equal(new Vector3(5, 0, 1), child.position);

        // The turn takes the child's arm from (0, 0, 1) to (1, 0, 0), so x becomes 5 + 1 = 6.
        parent.localRotation = Yaw(90);
        Approx.Equal(new Vector3(6, 0, 0), child.position);

        // Scaling the grandparent doubles that arm but not the grandparent's own position: 5 + 2 =
        // 7.
        grand.localScale = new Vector3(2, 2, 2);
        Approx.Equal(new Vector3(7, 0, 0), child.position);
        Approx.Equal(Matrix4x4.CreateTranslation(7, 0, 0).Translation, child.localToWorldMatrix.Translation);
    }

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, 0f, -4f)]
    [InlineData(-2f, 5f, 1f)]
    [InlineData(1f, -1f, 0f)]
    public void LookAt_points_forward_at_the_target_and_keeps_right_level(float x, float y, float z)
    {
        using var e = new EngineFixture();
        var t = new GameObject("eye", e.Scene).Transform;
        t.position = new Vector3(1, 1, 1);
        var target = t.position + new Vector3(x, y, z);

        t.LookAt(target);

        Approx.Equal(Vector3.Normalize(target - t.position), t.forward);
        // A level right axis means no roll, but an upside-down pose has one as well, so the sign
        // of up.Y is checked next to rule that out.
        Assert.True(MathF.Abs(t.right.Y) < 1e-4f, $"right {t.right} is not level");
        Assert.True(t.up.Y > 0, $"up {t.up} points down");
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(-5f)]
    public void LookAt_straight_up_or_down_still_points_at_the_target(float dy)
    {
        using var e = new EngineFixture();
        var t = new GameObject("eye", e.Scene).Transform;
        t.LookAt(new Vector3(0, dy, 0));
        // Here forward is parallel to world up, so no single right axis follows from the target.
        // The test asks only for the exact forward and for right and up to be perpendicular.
        Approx.Equal(new Vector3(0, MathF.Sign(dy), 0), t.forward);
        Assert.True(MathF.Abs(Vector3.Dot(t.right, t.up)) < 1e-4f);
    }

    [Fact]
    public void LookAt_under_a_rotated_parent_uses_world_directions()
    {
        using var e = new EngineFixture();
        var (parent, child) = Pair(e.Scene);
        parent.rotation = Yaw(135);
        parent.position = new Vector3(2, 0, 0);

        // The child sits at its parent's position, (2, 0, 0), so the target is straight along
        // world +Z. LookAt has to cancel the parent's 135 degree turn to get there.
        child.LookAt(new Vector3(2, 0, 10));

        Approx.Equal(Vector3.UnitZ, child.forward);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 300f, 5f)]
    [InlineData(350f, 90f, 180f)]
    public void Euler_angles_round_trip_to_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(new Vector3(x, y, z));
        // Rotations are compared instead of angles, because several triples name the same
        // rotation: a pitch of 350 is also a pitch of -10.
        Approx.Equal(q, MathUtil.FromEuler(MathUtil.ToEuler(q)));
    }

    [Fact]
    public void Rotate_turns_about_local_axes()
    {
        using var e = new EngineFixture();
        var t = new GameObject("t", e.Scene).Transform;
        t.localRotation = Yaw(90);
        // Rotate adds to the present rotation: the first quarter turn took forward to +X, this one
        // takes it on to -Z.
        t.Rotate(new Vector3(0, 90, 0));
        Approx.Equal(-Vector3.UnitZ, t.forward);
    }
}
