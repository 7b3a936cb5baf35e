/*
 * Times pairwise overlap tests and a nearest-hit ray cast over one fixed set of mixed shapes.
 * Setup fills the shared array and the ray; both benchmarks only read them, so neither affects the
 * other's work. Each benchmark runs a cheap bounds test before the exact Geometry call, and
 * returns its result so that the work cannot be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Chalkline.Engine.Physics;

namespace Chalkline.Benchmarks.Physics;

/// <summary>
/// One physics step's worth of shape work: a crowded 20 x 20 m yard of 100 mixed colliders
/// (walls, prisoners, lasers, props, guard cones), every pair checked after the bounds reject,
/// and one ray cast against all of them.
/// </summary>
[MemoryDiagnoser]
public class GeometryBenchmarks
{
    private const int ShapeCount = 100;
    private WorldShape[] shapes = [];
    private Ray ray;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same yard from run to run. Shapes draw from one sequence, so
        // adding or reordering a Next call changes the shapes that follow and makes timings hard
        // to compare.
        var random = new Random(20240611);
        float Next(float min, float max) => min + ((float)random.NextDouble() * (max - min));
        Quaternion Yaw() => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Next(0f, MathF.Tau));

        shapes = new WorldShape[ShapeCount];
        for (int i = 0; i < ShapeCount; i++)
        {
            var spot = new Vector3(Next(-10f, 10f), 0f, Next(-10f, 10f));
            // The remainder deals out the five kinds in turn, 20 of each.
            shapes[i] = (i % 5) switch
            {
                0 => WorldShape.Box(spot + new Vector3(0f, 1.5f, 0f), Yaw(), new Vector3(Next(0.5f, 3f), 1.5f, 0.1f)),
                1 => WorldShape.Capsule(spot + new Vector3(0f, 0.3f, 0f), spot + new Vector3(0f, 1.5f, 0f), 0.3f),
                2 => WorldShape.Capsule(spot + new Vector3(-2f, 1f, 0f), spot + new Vector3(2f, 1f, Next(-1f, 1f)), 0.05f),
                3 => WorldShape.Sphere(spot + new Vector3(0f, 0.5f, 0f), Next(0.2f, 0.8f)),
                _ => WorldShape.Wedge(spot + new Vector3(0f, 1f, 0f), Yaw(), Next(3f, 6f), Next(20f, 120f), 1f),
            };
        }

        ray = new Ray(new Vector3(-12f, 1f, -3f), Vector3.Normalize(new Vector3(1f, 0f, 0.3f)));
    }

    [Benchmark]
    public int OverlapAllPairs()
    {
        var all = shapes;
        int contacts = 0;
        for (int i = 0; i < all.Length; i++)
        {
            // Starting after i visits each pair once and never pairs a shape with itself: 100
            // shapes give 4950 pairs.
            for (int j = i + 1; j < all.Length; j++)
            {
                if (all[i].Bounds.Overlaps(all[j].Bounds) && Geometry.Overlaps(all[i], all[j]))
                {
                    contacts++;
                }
            }
        }

        return contacts;
    }

    [Benchmark]
    public float RaycastHundredShapes()
    {
        var all = shapes;
        // Infinity lets the first hit win, and is also the result when nothing is hit.
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < all.Length; i++)
        {
            // A box entered beyond the nearest hit cannot hold a closer one, so its exact test is
            // skipped: with nearest at 4, a box entered at 6 costs only the bounds test.
            if (all[i].Bounds.IntersectsRay(ray, out float enter) && enter < nearest &&
                Geometry.Raycast(ray, all[i], out float distance) && distance < nearest)
            {
                nearest = distance;
            }
        }

        return nearest;
    }
}
