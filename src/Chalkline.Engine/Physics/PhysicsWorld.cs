using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Chalkline.Engine.Physics;

/// <summary>
/// Kinematic physics: each step finds the overlapping pairs where at least one side has a body and
/// reports trigger enter / stay / exit and collision enter. Ray casts hit triggers too.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = new(128);
    private WorldShape[] shapes = new WorldShape[128];
    // The shapes' bounds side by side: the pair loop reads little else, and most pairs stop there.
    private PairBox[] bounds = new PairBox[128];
    private Collider[] live = new Collider[128];
    // The shape stamp each slot's copy was taken at: a volume that keeps its slot and has not moved
    // is not copied again (a level's walls, most of its volumes).
    private int[] stamps = new int[128];
    private Rigidbody?[] bodies = new Rigidbody?[128];
    private int[] bodied = new int[128];
    private int bodiedCount;
    // Sized for far more contacts than a level has at once, so they never grow mid-play.
    private HashSet<long> previousTriggers = new(PairCapacity);
    private HashSet<long> currentTriggers = new(PairCapacity);
    private HashSet<long> previousCollisions = new(PairCapacity);
    private HashSet<long> currentCollisions = new(PairCapacity);
    private readonly Dictionary<int, Collider> byId = new();
    private readonly List<long> exitScratch = new(PairCapacity);
    private const int PairCapacity = 128;
    private readonly World world;

    // The hooks exist before the first contact: a lambda's delegate is otherwise made at its first
    // use, which is a frame in the middle of play.
    private static readonly Action<Behaviour, Collider> TriggerEnter = static (x, other) => x.RunOnTriggerEnter(other);
    private static readonly Action<Behaviour, Collider> TriggerStay = static (x, other) => x.RunOnTriggerStay(other);
    private static readonly Action<Behaviour, Collider> TriggerExit = static (x, other) => x.RunOnTriggerExit(other);
    private static readonly Action<Behaviour, Collision> CollisionEnter = static (x, c) => x.RunOnCollisionEnter(c);

    // An explicit type initialiser runs when the first physics world is made, not at first contact.
    // What the table and list calls make at their first use (comparers, lookups) is made here too:
    // the pair sets' when a contact first lasts a second step, the id table's at the first exit or
    // removal (a picked coin), the collider list's at the first removal.
    static PhysicsWorld()
    {
        var pairs = new HashSet<long> { 1L };
        _ = pairs.Contains(1L);
        var ids = new Dictionary<int, Collider> { [1] = null! };
        _ = ids.TryGetValue(1, out _);
        _ = ids.Remove(1);
        var list = new List<Collider> { null! };
        _ = list.Remove(null!);
    }

    internal PhysicsWorld(World world) => this.world = world;

    public IReadOnlyList<Collider> Colliders => colliders;

    internal void Add(Collider c)
    {
        colliders.Add(c);
        byId[c.Id] = c;
    }

    internal void Remove(Collider c)
    {
        colliders.Remove(c);
        byId.Remove(c.Id);
    }

    /// <summary>The nearest volume on the masked layers along the ray, of unlimited length.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask)
    {
        hit = default;
        var best = float.PositiveInfinity;
        Collider? bestCollider = null;
        foreach (var c in CollectionsMarshal.AsSpan(colliders))
        {
            if (!c.IsLive || (layerMask & (1 << c.GameObject.Layer)) == 0)
            {
                continue;
            }

            var shape = c.WorldShape;
            if (!shape.Bounds.IntersectsRay(ray, out var enter) || enter > best)
            {
                continue;
            }

            if (Geometry.Raycast(ray, shape, out var distance) && distance < best && distance <= maxDistance)
            {
                best = distance;
                bestCollider = c;
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new RaycastHit { Collider = bestCollider, Distance = best, Point = ray.Origin + (ray.Direction * best) };
        return true;
    }

    internal void Step()
    {
        var n = GatherLive();
        (previousTriggers, currentTriggers) = (currentTriggers, previousTriggers);
        (previousCollisions, currentCollisions) = (currentCollisions, previousCollisions);
        currentTriggers.Clear();
        currentCollisions.Clear();

        // Pairs in the order (i, j > i) of the live list, but a pair needs a body, so a collider
        // without one only meets the bodied colliders after it: most of a level is walls.
        var firstBodied = 0;
        for (var i = 0; i < n; i++)
        {
            while (firstBodied < bodiedCount && bodied[firstBodied] <= i)
            {
                firstBodied++;
            }

            if (bodies[i] is not null)
            {
                ref readonly var mine = ref bounds[i];
                for (var j = i + 1; j < n; j++)
                {
                    if (PairBox.Overlap(in mine, in bounds[j]))
                    {
                        TryPair(i, j);
                    }
                }

                continue;
            }

            ref readonly var own = ref bounds[i];
            for (var k = firstBodied; k < bodiedCount; k++)
            {
                var j = bodied[k];
                if (PairBox.Overlap(in own, in bounds[j]))
                {
                    TryPair(i, j);
                }
            }
        }

        DispatchExits();
    }

    // Called for pairs whose bounds overlap.
    private void TryPair(int i, int j)
    {
        var bodyA = bodies[i];
        var bodyB = bodies[j];
        if ((bodyA is null && bodyB is null) || (bodyA is not null && bodyA == bodyB))
        {
            return;
        }

        if (!Geometry.Overlaps(in shapes[i], in shapes[j]))
        {
            return;
        }

        var a = live[i];
        var b = live[j];
        var key = PairKey(a.Id, b.Id);
        if (a.IsTrigger || b.IsTrigger)
        {
            currentTriggers.Add(key);
            var entered = !previousTriggers.Contains(key);
            DispatchTrigger(a, b, entered);
        }
        else
        {
            currentCollisions.Add(key);
            if (!previousCollisions.Contains(key))
            {
                DispatchCollision(a, b);
            }
        }
    }

    private int GatherLive()
    {
        if (shapes.Length < colliders.Count)
        {
            var size = Math.Max(colliders.Count, shapes.Length * 2);
            shapes = new WorldShape[size];
            bounds = new PairBox[size];
            live = new Collider[size];
            stamps = new int[size];
            bodies = new Rigidbody?[size];
            bodied = new int[size];
        }

        var n = 0;
        bodiedCount = 0;
        // Reading a shape moves no collider in or out of the list, so it is read in place.
        foreach (var c in CollectionsMarshal.AsSpan(colliders))
        {
            if (!c.IsLive)
            {
                continue;
            }

            ref readonly var shape = ref c.CurrentShape;
            if (live[n] != c || stamps[n] != c.ShapeStamp)
            {
                live[n] = c;
                stamps[n] = c.ShapeStamp;
                shapes[n] = shape;
                bounds[n] = new PairBox(shape.Bounds);
            }

            bodies[n] = c.AttachedRigidbody;
            if (bodies[n] is not null)
            {
                bodied[bodiedCount++] = n;
            }

            n++;
        }

        for (var i = n; i < live.Length && live[i] is not null; i++)
        {
            live[i] = null!;
            bodies[i] = null;
        }

        return n;
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void DispatchTrigger(Collider a, Collider b, bool entered)
    {
        if (entered)
        {
            Send(a, b, TriggerEnter, "OnTriggerEnter");
            Send(b, a, TriggerEnter, "OnTriggerEnter");
        }

        Send(a, b, TriggerStay, "OnTriggerStay");
        Send(b, a, TriggerStay, "OnTriggerStay");
    }

    private void DispatchCollision(Collider a, Collider b)
    {
        if (a.IsLive && b.IsLive)
        {
            SendCollision(a, b.AsCollision);
        }

        if (a.IsLive && b.IsLive)
        {
            SendCollision(b, a.AsCollision);
        }
    }

    private void DispatchExits()
    {
        exitScratch.Clear();
        foreach (var key in previousTriggers)
        {
            if (!currentTriggers.Contains(key))
            {
                exitScratch.Add(key);
            }
        }

        foreach (var key in exitScratch)
        {
            // A volume that was disabled, hidden or destroyed reports nothing, not even its exit.
            if (!byId.TryGetValue((int)(key >> 32), out var a) || !byId.TryGetValue((int)(key & 0xffffffff), out var b) ||
                !a.IsLive || !b.IsLive)
            {
                continue;
            }

            Send(a, b, TriggerExit, "OnTriggerExit");
            Send(b, a, TriggerExit, "OnTriggerExit");
        }
    }

    // Hooks go to the behaviours on the volume's own object and on its body's object, if that differs.
    private static void Send(Collider self, Collider other, Action<Behaviour, Collider> hook, string name)
    {
        if (!self.IsLive || !other.IsLive)
        {
            return;
        }

        SendTo(self.GameObject, other, hook, name);
        var body = self.AttachedRigidbody;
        if (body is not null && body.GameObject != self.GameObject)
        {
            SendTo(body.GameObject, other, hook, name);
        }
    }

    private static void SendTo(GameObject target, Collider other, Action<Behaviour, Collider> hook, string name)
    {
        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.Started && b.IsActiveAndEnabled && !other.IsDestroyed)
            {
                World.Guard(b, hook, other, name);
            }
        }
    }

    private static void SendCollision(Collider self, Collision collision)
    {
        var targets = self.GameObject;
        var list = targets.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.Started && b.IsActiveAndEnabled)
            {
                World.Guard(b, CollisionEnter, collision, "OnCollisionEnter");
            }
        }

        var body = self.AttachedRigidbody;
        if (body is null || body.GameObject == self.GameObject)
        {
            return;
        }

        list = body.GameObject.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.Started && b.IsActiveAndEnabled)
            {
                World.Guard(b, CollisionEnter, collision, "OnCollisionEnter");
            }
        }
    }

    /// <summary>The world point where a ray from the camera through a screen point meets the plane y = height.</summary>
    public static bool IntersectPlane(Ray ray, float height, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(ray.Direction.Y) < 1e-8f)
        {
            return false;
        }

        var t = (height - ray.Origin.Y) / ray.Direction.Y;
        if (t < 0)
        {
            return false;
        }

        point = ray.Origin + (ray.Direction * t);
        return true;
    }

    internal World World => world;
}

// Bounds as two four-lane vectors (the fourth lane 0 in both), so the pair loop's test is two
// comparisons: the same answer as the three axes' six, touching included, NaN never overlapping.
internal readonly struct PairBox(Aabb bounds)
{
    private readonly Vector128<float> min = Vector128.Create(bounds.Min.X, bounds.Min.Y, bounds.Min.Z, 0f);
    private readonly Vector128<float> max = Vector128.Create(bounds.Max.X, bounds.Max.Y, bounds.Max.Z, 0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Overlap(in PairBox a, in PairBox b) =>
        (Vector128.LessThanOrEqual(a.min, b.max) & Vector128.LessThanOrEqual(b.min, a.max)).ExtractMostSignificantBits() == 0b1111;
}
