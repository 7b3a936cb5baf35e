using System.Numerics;

namespace Chalkline.Engine.Physics;

/// <summary>A volume that takes part in contacts and ray casts. Triggers report overlaps; solid ones collisions.</summary>
public abstract class Collider : Component
{
    private static int nextId;
    private bool enabled = true;
    private Vector3 center;
    private WorldShape cachedShape;
    private int cachedVersion;
    private bool cacheValid;
    private Rigidbody? body;
    private int bodyVersion;
    private bool bodyKnown;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the volume in the object's own space.</summary>
    public Vector3 Center
    {
        get => center;
        set => Set(ref center, value);
    }

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    /// <summary>Reports contacts and is hit by rays: enabled, on a shown object.</summary>
    public bool IsLive => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>The body this volume moves with: on its own object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            // Looked up again only after the world's tree or components changed.
            var version = World.StructureVersion;
            if (!bodyKnown || version != bodyVersion)
            {
                body = GameObject.GetComponentInParent<Rigidbody>(true);
                bodyVersion = version;
                bodyKnown = true;
            }

            return body;
        }
    }

    /// <summary>
    /// The volume in the world. Worked out again only when the object (or an ancestor) moved or a
    /// size changed: most of a level stands still, and physics asks every step.
    /// </summary>
    public WorldShape WorldShape => CurrentShape;

    /// <summary>The volume in the world, read in place; <see cref="ShapeStamp"/> tells whether it changed.</summary>
    internal ref readonly WorldShape CurrentShape
    {
        get
        {
            var t = Transform;
            var version = t.Version;
            if (!cacheValid || version != cachedVersion)
            {
                cachedShape = ComputeWorldShape(t);
                cachedVersion = version;
                cacheValid = true;
                ShapeStamp++;
            }

            return ref cachedShape;
        }
    }

    /// <summary>Changes whenever <see cref="CurrentShape"/> is worked out again.</summary>
    internal int ShapeStamp { get; private set; }

    protected abstract WorldShape ComputeWorldShape(Transform t);

    /// <summary>Sets a field the shape depends on.</summary>
    protected void Set<T>(ref T field, T value)
    {
        field = value;
        cacheValid = false;
    }

    /// <summary>What a collision-enter hook on the other side is told about this collider; made once.</summary>
    internal Collision AsCollision { get; private set; } = null!;

    internal override void OnAttached()
    {
        AsCollision = new Collision(this);
        World.Physics.Add(this);
    }

    internal override void OnDetached() => World.Physics.Remove(this);

    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set => Set(ref size, value);
    }

    protected override WorldShape ComputeWorldShape(Transform t)
    {
        var scale = t.LossyScale;
        var half = new Vector3(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y), MathF.Abs(Size.Z * scale.Z)) * 0.5f;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, half);
    }
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => Set(ref radius, value);
    }

    protected override WorldShape ComputeWorldShape(Transform t) =>
        WorldShape.Sphere(t.TransformPoint(Center), Radius * MaxAbs(t.LossyScale));
}

public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule along one of its object's axes; <see cref="Height"/> includes the two end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleAxis direction = CapsuleAxis.Y;

    public float Radius
    {
        get => radius;
        set => Set(ref radius, value);
    }

    public float Height
    {
        get => height;
        set => Set(ref height, value);
    }

    public CapsuleAxis Direction
    {
        get => direction;
        set => Set(ref direction, value);
    }

    protected override WorldShape ComputeWorldShape(Transform t)
    {
        var scale = t.LossyScale;
        var axis = Direction switch
        {
            CapsuleAxis.X => Vector3.UnitX,
            CapsuleAxis.Z => Vector3.UnitZ,
            _ => Vector3.UnitY,
        };
        var axisScale = MathF.Abs(Vector3.Dot(axis, scale));
        var radialScale = Direction switch
        {
            CapsuleAxis.X => MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)),
            CapsuleAxis.Z => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)),
            _ => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)),
        };
        var worldRadius = Radius * radialScale;
        var halfSegment = MathF.Max(0f, (Height * axisScale * 0.5f) - worldRadius);
        var worldCenter = t.TransformPoint(Center);
        var worldAxis = Vector3.Transform(axis, t.Rotation) * halfSegment;
        return WorldShape.Capsule(worldCenter - worldAxis, worldCenter + worldAxis, worldRadius);
    }
}

/// <summary>
/// A vision cone seen from above: a vertical slice of a cylinder with its apex at the object,
/// opening along the object's forward axis.
/// </summary>
public sealed class WedgeCollider : Collider
{
    private float halfAngle = 30f;
    private float radius = 3f;
    private float height = 1f;

    public float Radius
    {
        get => radius;
        set => Set(ref radius, value);
    }

    /// <summary>Half the opening angle, kept within (0, 180] degrees.</summary>
    public float HalfAngleDegrees
    {
        get => halfAngle;
        set => Set(ref halfAngle, float.IsNaN(value) ? 30f : Math.Clamp(value, 0.01f, 180f));
    }

    public float Height
    {
        get => height;
        set => Set(ref height, value);
    }

    protected override WorldShape ComputeWorldShape(Transform t)
    {
        var scale = t.LossyScale;
        var radial = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        return WorldShape.Wedge(t.TransformPoint(Center), t.Rotation, Radius * radial, HalfAngleDegrees, Height * MathF.Abs(scale.Y) * 0.5f);
    }
}

/// <summary>A kinematic body: it is moved by code, not by forces, and receives contacts.</summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;
}

/// <summary>What a collision-enter hook is told.</summary>
public sealed class Collision
{
    internal Collision(Collider collider) => Collider = collider;

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}

public struct RaycastHit
{
    public Collider Collider { get; internal set; }
    public Vector3 Point { get; internal set; }
    public float Distance { get; internal set; }
    public readonly GameObject GameObject => Collider.GameObject;
    public readonly Transform Transform => Collider.Transform;
}
