/*
 * Checks a transform's world and local poses, and the Euler conversions in Mathf, against values
 * worked out by hand. Four pose tests share the three-level hierarchy that Chain builds; the
 * others make one or two objects of their own. Poses are compared through Near and SameRotation,
 * which allow for float error and for a quaternion's two signs. xUnit builds the class anew for
 * each test case, so the constructor's host exists before a test makes its first GameObject. The
 * Euler tests take their cases from static tables.
 */
using System.Numerics;
using Engine;
using Engine.Headless;

namespace Engine.Tests.Core;

public class TransformTests
{
    const float Eps = 1e-4f;

    public TransformTests() { _ = new HeadlessHost(); }

    /// <summary>
    /// Compares by distance, so the error of the three axes together must stay under eps. A NaN in
    /// the result fails as well, because NaN &lt; eps is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    static void SameRotation(Quaternion expected, Quaternion actual)
    {
        // q and -q are the same rotation: compare what they do to two axes.
        Near(Vector3.Transform(Vector3.UnitX, expected), Vector3.Transform(Vector3.UnitX, actual));
        // Two axes are enough: a rotation fixes the third as the cross product of the first two.
        Near(Vector3.Transform(Vector3.UnitY, expected), Vector3.Transform(Vector3.UnitY, actual));
    }

    /// <summary>root at (1, 2, 0) turned 90° about z and scaled 2; mid at local (1, 0, 0) turned 90°
    /// more and scaled (1, 3, 1); leaf at local (0, 1, 0).</summary>
    static (Transform root, Transform mid, Transform leaf) Chain()
    {
        var root = new GameObject("root").transform;
        root.localPosition = new Vector3(1, 2, 0);
        root.localRotation = Mathf.Euler(0, 0, 90);
        root.localScale = new Vector3(2, 2, 2);
        var mid = new GameObject("mid", root).transform;
        mid.localPosition = new Vector3(1, 0, 0);
        mid.localRotation = Mathf.Euler(0, 0, 90);
        // The uneven scale must stretch leaf's offset from (0, 1) to (0, 3) but leave mid's own
        // position alone.
        mid.localScale = new Vector3(1, 3, 1);
        var leaf = new GameObject("leaf", mid).transform;
        leaf.localPosition = new Vector3(0, 1, 0);
        return (root, mid, leaf);
    }

    [Fact]
    public void World_pose_composes_through_the_parents()
    {
        var (root, mid, leaf) = Chain();

        // mid: (1, 2) + rot90(2 * (1, 0)) = (1, 4)
        Near(new Vector3(1, 4, 0), mid.position);
        // leaf: mid + rot180((1, 3) * (0, 1) * 2) = (1, 4) + (0, -6)
        Near(new Vector3(1, -2, 0), leaf.position);
        SameRotation(Mathf.Euler(0, 0, 180), leaf.rotation);
        // Scales multiply axis by axis down the chain: (2, 2, 2) * (1, 3, 1) * (1, 1, 1).
        Near(new Vector3(2, 6, 2), leaf.lossyScale);
        Near(new Vector3(-1, 0, 0), leaf.right);
        Near(new Vector3(0, -1, 0), leaf.up);

        // The matrix path agrees with the point path.
        var p = new Vector3(0.3f, -0.7f, 0.2f);
        Near(leaf.TransformPoint(p), Vector3.Transform(p, leaf.localToWorldMatrix));
    }

    [Fact]
    public void Setting_world_position_and_rotation_under_a_parent_lands_there()
    {
        var (_, _, leaf) = Chain();
        leaf.position = new Vector3(5, 6, 7);
        leaf.rotation = Mathf.Euler(0, 0, 30);
        // Read back after the rotation was set too, so turning the leaf must not move it.
        Near(new Vector3(5, 6, 7), leaf.position);
        SameRotation(Mathf.Euler(0, 0, 30), leaf.rotation);
        Near(new Vector3(0, 0, 30), leaf.eulerAngles, 1e-2f);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        var (root, mid, _) = Chain();
        var t = new GameObject("t").transform;
        t.position = new Vector3(3, -1, 0.5f);
        t.rotation = Mathf.Euler(0, 0, 45);
        t.localScale = new Vector3(4, 4, 4);

        t.SetParent(root, true);
        Assert.Same(root, t.parent);
        Assert.Contains(t, root.Children);
        Near(new Vector3(3, -1, 0.5f), t.position);
        SameRotation(Mathf.Euler(0, 0, 45), t.rotation);
        Near(new Vector3(4, 4, 4), t.lossyScale);
        // The world scale stays 4, so under root's scale of 2 the local scale has to become 4 / 2.
        Near(new Vector3(2, 2, 2), t.localScale);

        // By now this is (-1.5, -1, 0.25): the offset from root, (2, -3, 0.5), turned back by 90°
        // and halved. Under mid the same local value lands at world (4, 10, 0.5).
        var local = t.localPosition;
        t.SetParent(mid, false);
        Assert.DoesNotContain(t, root.Children);
        Near(local, t.localPosition);
        Near(mid.TransformPoint(local), t.position);

        t.SetParent(null, true);
        Near(mid.TransformPoint(local), t.position);
        // t has no parent at this point, so mid is passed. Putting root under its own child would
        // close a loop, which must throw.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(t.parent == null ? mid : t));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, -2f, 3f)]
    [InlineData(-7.5f, 0.25f, -1f)]
    [InlineData(100f, 40f, 0f)]
    public void InverseTransformPoint_undoes_TransformPoint(float x, float y, float z)
    {
        var (_, _, leaf) = Chain();
        // Tilted axes on top of mid's (1, 3, 1) scale make the round trip cover more than quarter
        // turns. The scales must stay non-zero, or there would be no inverse to test.
        leaf.localRotation = Mathf.Euler(10, 20, 30);
        leaf.localScale = new Vector3(0.5f, 2f, 1.5f);
        var p = new Vector3(x, y, z);
        // Float error grows with the size of the coordinates, and the cases go up to 100, hence
        // the wider tolerance.
        Near(p, leaf.InverseTransformPoint(leaf.TransformPoint(p)), 1e-3f);
        Near(p, leaf.TransformPoint(leaf.InverseTransformPoint(p)), 1e-3f);
    }

    [Fact]
    public void Translate_moves_along_the_objects_own_axes_or_the_worlds()
    {
        var parent = new GameObject("p").transform;
        parent.rotation = Mathf.Euler(0, 0, 90);
        var t = new GameObject("t", parent).transform;
        t.localRotation = Mathf.Euler(0, 0, 90); // faces world -x

        // With the parent's 90° the object is turned 180° in world space, so its own x is world -x
        // and its own y is world -y. Without a Space argument the move follows its own axes.
        t.Translate(new Vector3(1, 0, 0));
        Near(new Vector3(-1, 0, 0), t.position);
        t.Translate(0, 2, 0);
        Near(new Vector3(-1, -2, 0), t.position);
        t.Translate(new Vector3(1, 0, 0), Space.World);
        Near(new Vector3(0, -2, 0), t.position);
    }

    [Fact]
    public void Rotate_turns_about_own_or_world_axes()
    {
        var t = new GameObject("t").transform;
        t.rotation = Mathf.Euler(90, 0, 0);   // forward points down (-y)
        t.Rotate(0, 0, 90);                   // own z = the forward axis: forward stays
        // About world z the same turn would have given (1, 0, 0), so this check tells the two
        // modes apart.
        Near(new Vector3(0, -1, 0), t.forward);
        t.Rotate(new Vector3(0, 0, 90), Space.World); // world z: forward (0, -1, 0) turns to (1, 0, 0)
        Near(new Vector3(1, 0, 0), t.forward);
    }

    [Fact]
    public void RotateAround_moves_and_turns_about_a_world_point()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(3, 1, 0);
        // The offset from the pivot, (2, 0, 0), turns into (0, 2, 0), which puts the object at (1,
        // 3, 0). The 270° below completes the full turn and brings it back.
        t.RotateAround(new Vector3(1, 1, 0), Vector3.UnitZ, 90);
        Near(new Vector3(1, 3, 0), t.position);
        SameRotation(Mathf.Euler(0, 0, 90), t.rotation);
        t.RotateAround(new Vector3(1, 1, 0), Vector3.UnitZ, 270);
        Near(new Vector3(3, 1, 0), t.position);
    }

    /// <summary>
    /// Negative angles come back with 360 added, so -30 gives 330. Looking straight down or up,
    /// only one combination of yaw and roll is left: 37 - 20 = 17 at 90°, and 37 + 20 = 57 at -90°.
    /// The 89° case must still keep its roll.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerCases => new()
    {
        // angles in, angles expected back (in [0, 360))
        { new(0, 0, 0), new(0, 0, 0) },
        { new(30, 45, 60), new(30, 45, 60) },
        { new(-30, -45, -60), new(330, 315, 300) },
        { new(10, 200, 300), new(10, 200, 300) },
        { new(0, 0, 90), new(0, 0, 90) },
        { new(89, 10, 20), new(89, 10, 20) },
        { new(90, 37, 0), new(90, 37, 0) },
        { new(90, 0, 0), new(90, 0, 0) },
        { new(90, 300, 0), new(90, 300, 0) },
        { new(-90, 37, 0), new(270, 37, 0) },
        { new(270, 120, 0), new(270, 120, 0) },
        // At ±90° roll and yaw share an axis: roll folds into yaw.
        { new(90, 37, 20), new(90, 17, 0) },
        { new(-90, 37, 20), new(270, 57, 0) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void ToEuler_recovers_the_angles_Euler_was_given(Vector3 input, Vector3 expected)
    {
        var q = Mathf.Euler(input);
        var back = Mathf.ToEuler(q);
        for (int i = 0; i < 3; i++)
        {
            // Measures the gap around the circle: 359.98 against 0 counts as 0.02, not as almost a
            // full turn.
            float d = MathF.Abs(back[i] - expected[i]) % 360f;
            Assert.True(MathF.Min(d, 360f - d) < 0.05f, $"{input} → {back}, expected {expected}");
        }
        SameRotation(q, Mathf.Euler(back));
    }

    /// <summary>
    /// Single-axis cases read the same in whatever order the turns are applied; the last one pins
    /// the order, since Y, then X, then Z would send x to -x.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> AxisCases => new()
    {
        // Euler angles, axis in, where it goes: z turns x towards y (counter-clockwise on screen).
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitY, -Vector3.UnitX },
        { new(0, 0, -90), Vector3.UnitX, -Vector3.UnitY },
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        // Z first, then X, then Y: x → y (z 90) → z (x 90) → x (y 90).
        { new(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Euler_angles_follow_the_engines_axis_conventions(Vector3 euler, Vector3 axis, Vector3 expected)
    {
        Near(expected, Vector3.Transform(axis, Mathf.Euler(euler)));
    }
}
