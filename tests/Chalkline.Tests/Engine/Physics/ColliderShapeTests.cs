/*
 * These tests check that a collider's WorldShape and AttachedRigidbody stay up to date when
 * something they depend on changes. Each test reads the value, changes a transform, a size, a
 * component or a parent, and reads it again, so a result kept from the earlier read would be
 * caught. The objects are built directly in a World and no frame is run, so the new value has to
 * be there on the next read.
 */
using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Physics;

namespace Chalkline.Tests.Engine.Physics;

public class ColliderShapeTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_box_follows_its_own_moves_its_parents_moves_and_its_size()
    {
        var world = new World();
        var parent = new GameObject(world, "Parent");
        var child = new GameObject(world, "Child");
        child.Transform.SetParent(parent.Transform);
        var box = child.AddComponent<BoxCollider>();
        Near(Vector3.Zero, box.WorldShape.Center);

        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Near(new Vector3(1f, 0f, 0f), box.WorldShape.Center);

        parent.Transform.Position = new Vector3(0f, 0f, 5f);
        Near(new Vector3(1f, 0f, 5f), box.WorldShape.Center);

        // The parent's scale doubles the child's local offset from 1 to 2 but leaves the parent's
        // own position of z = 5 alone. The default box of side 1 gets half extents of 0.5 · 2 = 1.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Near(new Vector3(2f, 0f, 5f), box.WorldShape.Center);
        Near(new Vector3(1f, 1f, 1f), box.WorldShape.HalfExtents);

        box.Size = new Vector3(3f, 1f, 1f);
        // Half of the size times the scale: 3 / 2 · 2 = 3, and 1 / 2 · 2 = 1.
        Near(new Vector3(3f, 1f, 1f), box.WorldShape.HalfExtents);

        // The centre is in local units, so the scale of 2 applies to it as well and lifts the
        // shape by 2.
        box.Center = new Vector3(0f, 1f, 0f);
        Near(new Vector3(2f, 2f, 5f), box.WorldShape.Center);
    }

    [Fact]
    public void Sphere_capsule_and_wedge_sizes_reach_their_shapes()
    {
        var world = new World();
        var obj = new GameObject(world, "Shapes");
        var sphere = obj.AddComponent<SphereCollider>();
        var capsule = obj.AddComponent<CapsuleCollider>();
        var wedge = obj.AddComponent<WedgeCollider>();
        // Reads each shape once before the sizes change, so that a stale one would show below.
        _ = (sphere.WorldShape, capsule.WorldShape, wedge.WorldShape);

        sphere.Radius = 2f;
        capsule.Height = 6f;
        capsule.Direction = CapsuleAxis.X;
        wedge.Radius = 4f;
        wedge.HalfAngleDegrees = 45f;
        wedge.Height = 3f;

        Assert.Equal(2f, sphere.WorldShape.Radius, 4);
        // The height includes both caps: half of 6 less the default radius of 0.5 puts the end of
        // the inner segment at 2.5 on the chosen axis.
        Near(new Vector3(2.5f, 0f, 0f), capsule.WorldShape.SegmentB);
        Assert.Equal(4f, wedge.WorldShape.Radius, 4);
        Assert.Equal(45f, wedge.WorldShape.HalfAngleDegrees, 4);
        Assert.Equal(1.5f, wedge.WorldShape.HalfHeight, 4);
    }

    [Fact]
    public void A_collider_finds_its_body_again_after_components_or_parents_change()
    {
        var world = new World();
        var holder = new GameObject(world, "Holder");
        var other = new GameObject(world, "Other");
        var child = new GameObject(world, "Child");
        child.Transform.SetParent(holder.Transform);
        var box = child.AddComponent<BoxCollider>();
        Assert.Null(box.AttachedRigidbody);

        // The collider has already looked and found nothing, so adding a body to its parent must
        // make it look again.
        var body = holder.AddComponent<Rigidbody>();
        Assert.Same(body, box.AttachedRigidbody);

        child.Transform.SetParent(other.Transform);
        Assert.Null(box.AttachedRigidbody);

        var own = child.AddComponent<Rigidbody>();
        // A body on the collider's own object is the one it attaches to.
        Assert.Same(own, box.AttachedRigidbody);

        // The own body goes first, so that after the move back only the holder's body is left to
        // be found.
        world.Destroy(own);
        child.Transform.SetParent(holder.Transform);
        Assert.Same(body, box.AttachedRigidbody);
    }
}
