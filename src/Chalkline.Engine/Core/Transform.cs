using System.Numerics;
using System.Runtime.CompilerServices;

namespace Chalkline.Engine;

public enum Space
{
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. The world is
/// left-handed like a top-down board: x right, y up, z away (forward).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new(2);
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first read computes the world values.
    /// </summary>
    private bool dirty = true;
    private int version;

    internal Transform(GameObject owner) => GameObject = owner;

    // The list's first removal makes its comparer; done here rather than when the first object
    // leaves its parent mid-play.
    static Transform()
    {
        var list = new List<Transform> { null! };
        _ = list.Remove(null!);
    }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    /// <summary>
    /// Walking the concrete list uses its struct enumerator, so going through a hierarchy allocates
    /// nothing.
    /// </summary>
    internal List<Transform> ChildList => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalised so that rounding errors from repeated turns cannot build up and distort
            // the matrix made from it.
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldMatrix.Translation;
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            // Undoes the parent's matrix. With an unrotated parent at (10, 0, 0) and scale 2,
            // world (14, 0, 0) is stored as local (2, 0, 0).
            Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            // Solves parent * local = value, the product Refresh uses. A parent turned 90 degrees
            // about y and a wanted 120 give a local 30.
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 EulerAngles
    {
        // Angles may read back in another form than they were set: -30 comes back as 330, and
        // (120, 0, 0) as about (60, 180, 180), the same rotation. Avoid adding to a single angle
        // read from here.
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                // Multiplied axis by axis with rotations ignored, so it is only approximate when a
                // turned child sits under an unevenly scaled parent.
                s *= p.localScale;
            }

            return s;
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>Turns so that forward points at <paramref name="target"/>, keeping <paramref name="up"/> as up.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var forward = target - Position;
        // A target within a millionth of a unit gives no usable direction, and normalising a zero
        // vector would yield NaN, so the rotation stays as it was.
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathUtil.LookRotation(forward, up);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Rotates by Euler angles in degrees about the object's own axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = MathUtil.FromEuler(eulerDegrees);
        // The right-hand factor applies first, so putting delta on the right turns about the
        // object's own axes and on the left about the world's.
        Rotation = relativeTo == Space.Self ? Rotation * delta : delta * Rotation;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        // Starts at the new parent itself, so an object is also refused as its own parent. This
        // runs before any change, so a refusal leaves the hierarchy intact.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant");
            }
        }

        // Read while the old parent is still linked; afterwards a refresh would work from the new
        // one.
        var position = Position;
        var rotation = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        GameObject.World.OnParentChanged(GameObject);
        // Only position and rotation are restored. The local scale stays, so an object of scale 1
        // put under a parent of scale 2 doubles in size.
        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
        }

        // Needed when the local values were kept: no setter has run, yet the world matrix now
        // depends on another parent. After the setters above it returns at once.
        MarkDirty();
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Looks at direct children only and returns the first with exactly that name, or null.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == childName)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>True for this transform itself and for any descendant of <paramref name="ancestor"/>.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Changes the list only; the child's Parent still points here afterwards.
    /// </summary>
    internal void RemoveChild(Transform child) => children.Remove(child);

    private void MarkDirty()
    {
        if (dirty)
        {
            // Descendants are dirty whenever an ancestor is: they were marked when it was.
            return;
        }

        dirty = true;
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    /// <summary>Changes whenever the world matrix does (this object or an ancestor moved, turned or scaled).</summary>
    internal int Version
    {
        get
        {
            // Refreshes first so that a pending change is counted before the number is compared.
            Refresh();
            return version;
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        version++;

        var local = LocalMatrix(localScale, localRotation, localPosition);
        if (Parent is null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * Parent.WorldMatrix;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }

        dirty = false;
    }

    /// <summary>
    /// Scale, then rotation, then translation, as the product of their three matrices but without
    /// the two multiplications: each entry of that product has one term that is not zero, so it is
    /// that term, a zero of either sign coming out as +0 as the product's sums make it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 position)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        return Matrix4x4.Create((m.X * scale.X) + Vector4.Zero, (m.Y * scale.Y) + Vector4.Zero, (m.Z * scale.Z) + Vector4.Zero,
            new Vector4(position, 1f) + Vector4.Zero);
    }
}
