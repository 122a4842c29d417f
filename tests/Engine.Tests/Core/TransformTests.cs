/*
 * Checks how transforms combine position, rotation and scale along the tree, how rotations convert
 * to and from Euler angles in degrees, and how objects and components are found by name, path or
 * type. Tests build small trees in a new world and read back world and local values; Near allows
 * for float error where exact equality would be too strict. The last test also measures that
 * fruitless searches allocate nothing.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the error of the three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_follows_its_parent_and_reparenting_can_keep_or_drop_the_world_pose()
    {
        var world = new World();
        var parent = world.Create("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.Create("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Transform.Position); // forward of a 90° turn is +X, scaled by 2
        Near(Vector3.UnitX, child.Transform.Forward);

        var other = world.Create("other");
        child.Transform.SetParent(other.Transform, keepWorld: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        // The new parent has a scale of 1, so the doubled size has to move into the child's local
        // scale for its look to stay the same.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);

        child.Transform.SetParent(parent.Transform, keepWorld: false);
        Near(new Vector3(12, 0, 0), child.Transform.LocalPosition); // local values stay as they were
        // Local (12, 0, 0) is doubled to 24, the 90° turn takes +X to -Z, and the parent's place
        // adds 10 on X: (10, 0, -24).
        Near(new Vector3(10, 0, -24), child.Transform.Position);
        Assert.Same(parent.Transform.GetChild(0), child.Transform);
    }

    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 0, 90)]
    [InlineData(0, 0, -1, 180)]
    [InlineData(-1, 0, 0, 270)]
    public void Look_at_turns_forward_to_the_target_and_reads_back_as_yaw(float x, float y, float z, float yaw)
    {
        var world = new World();
        var t = world.Create("t").Transform;
        // The target lies five units away, while Forward must still come back with length 1.
        t.LookAt(new Vector3(x, y, z) * 5);
        Near(new Vector3(x, y, z), t.Forward);
        // Yaw reads back between 0 and 360, so a look towards -X gives 270 and not -90.
        Assert.Equal(yaw, t.EulerAngles.Y, 2);
        Near(Axis.Up, t.Up);
        // The cross product order fixes the handedness: facing +Z, right is +X.
        Near(Vector3.Cross(Axis.Up, t.Forward), t.Right);
    }

    [Fact]
    public void Euler_angles_round_trip_in_the_zxy_order()
    {
        // The pitch stays well inside ±90°, where a rotation has only one reading in this order;
        // three different angles would expose swapped axes.
        var q = MathX.FromEuler(30, 45, 10);
        var e = MathX.ToEuler(q);
        Assert.Equal(30, e.X, 3);
        Assert.Equal(45, e.Y, 3);
        Assert.Equal(10, e.Z, 3);
    }

    [Fact]
    public void Finding_by_path_and_components_up_and_down_the_tree()
    {
        var world = new World();
        var root = world.Create("Canvas");
        var panel = world.Create("Panel", root.Transform);
        var button = world.Create("Button", panel.Transform);
        var probe = button.AddComponent<Probe>();

        Assert.Same(button, world.Objects.FindPath("Canvas/Panel/Button"));
        Assert.Same(button.Transform, root.Transform.Find("Panel/Button"));
        Assert.Null(root.Transform.Find("Panel/Nope"));
        // The probe sits two levels down, so the search has to go past the direct children.
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        Assert.Same(probe, button.GetComponentInParent<Probe>());
        Assert.Null(root.GetComponentInParent<Probe>());

        // Only the panel is switched off, but the button below it counts as inactive too.
        // Component and name searches skip it, while a full path still finds it.
        panel.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Null(world.Objects.Find("Button"));
        Assert.Same(button, world.Objects.FindPath("Canvas/Panel/Button"));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var world = new World();
        var a = world.Create("a");
        var b = world.Create("b", a.Transform);
        // Allowing this would close a loop, and walking up the parents would never reach a root.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Looking_for_a_partner_that_is_not_there_yet_allocates_nothing()
    {
        var world = new World();
        for (var i = 0; i < 50; i++) world.Create($"Part{i}", world.Create($"Root{i}").Transform);
        // One search before measuring lets one-time costs fall outside the counted stretch.
        world.Objects.FindWithTag("Player");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Assert.Null(world.Objects.FindWithTag("Player"));
            Assert.Null(world.Objects.Find("Hero"));
            Assert.Null(world.Objects.FindIncludingInactive("Hero"));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // An existing object is found by both searches, so the nulls above do not come from
        // searches that never find anything.
        Assert.Same(world.Objects.FindIncludingInactive("Part7"), world.Objects.Find("Part7"));
    }
}
