/*
 * Checks the collision geometry: overlap between boxes, spheres, capsules and wedges, rays against
 * them, their bounds, and the helpers for segments and axis-aligned boxes. Small builders make
 * WorldShape values in game terms (guard, prisoner, laser), and two tables of named cases give the
 * expected answers for Geometry.Overlaps and Geometry.Raycast. The theories receive only a case's
 * name and look the shapes up, and the allocation test runs both tables again in a measured loop.
 * Expected values are worked out from the shapes' dimensions, so changing a builder's size changes
 * what many cases mean.
 */
using System.Numerics;
using Chalkline.Engine.Physics;

namespace Chalkline.Tests.Engine.Physics;

public class GeometryTests
{
    /// <summary>
    /// Static fields are set in the order they are written, and the case tables below use this one
    /// while they are being built. It has to stay above them, or they would be built with zero.
    /// </summary>
    private static readonly float Root2 = MathF.Sqrt(2f);

    // ---- Shape helpers: a guard's cone stands on the floor with its apex at mid height (y 0..2). ----

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// Turns about the z axis, so a box rolled by 45° has an edge running along z that points
    /// straight down and others that point to the sides.
    /// </summary>
    private static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// The last three lengths are half sizes, measured from the centre, and the yaw is in degrees
    /// about y.
    /// </summary>
    private static WorldShape Box(float x, float y, float z, float hx, float hy, float hz, float yaw = 0f) =>
        WorldShape.Box(new Vector3(x, y, z), Yaw(yaw), new Vector3(hx, hy, hz));

    private static WorldShape Cube(float x, float y, float z, float yaw = 0f) => Box(x, y, z, 1f, 1f, 1f, yaw);

    /// <summary>
    /// Half sizes of 1 make a cube 2 units wide: two unturned cubes touch when their centres are 2
    /// apart, and a yaw of 45° pushes the corners out to √2, about 1.414.
    /// </summary>
    private static WorldShape Sphere(float x, float y, float z, float radius) => WorldShape.Sphere(new Vector3(x, y, z), radius);

    /// <summary>
    /// The two points are the ends of the inner segment, and the radius goes beyond them. A segment
    /// from y = 0 to 2 with radius 0.5 fills y from -0.5 to 2.5.
    /// </summary>
    private static WorldShape Capsule(float ax, float ay, float az, float bx, float by, float bz, float radius) =>
        WorldShape.Capsule(new Vector3(ax, ay, az), new Vector3(bx, by, bz), radius);

    /// <summary>An upright prisoner, 1.8 m tall, standing on the floor.</summary>
    private static WorldShape Prisoner(float x, float z, float radius = 0.3f) => Capsule(x, 0.3f, z, x, 1.5f, z, radius);

    /// <summary>
    /// The half angle counts to either side of the facing direction, which is +z at yaw 0, so 30
    /// gives a cone 60° wide. The reach is 3, and the height runs halfHeight above and below the
    /// apex.
    /// </summary>
    private static WorldShape Guard(float halfAngle, float yaw = 0f, float apexY = 1f, float halfHeight = 1f) =>
        WorldShape.Wedge(new Vector3(0f, apexY, 0f), Yaw(yaw), 3f, halfAngle, halfHeight);

    /// <summary>(x, z) of a point at <paramref name="along"/> on the guard's +x edge, pushed <paramref name="outward"/> off it.</summary>
    private static (float X, float Z) BesideEdge(float halfAngle, float along, float outward)
    {
        // The edge runs along (sin a, cos a) and its outward normal is (cos a, -sin a). At 30°, 2
        // along and 0.2 outward give x = 1 + 0.173 = 1.173 and z = 1.732 - 0.1 = 1.632. A round
        // shape centred there with radius 0.2 just touches the edge.
        float a = halfAngle * MathF.PI / 180f;
        return ((along * MathF.Sin(a)) + (outward * MathF.Cos(a)), (along * MathF.Cos(a)) - (outward * MathF.Sin(a)));
    }

    private static (float X, float Z) AtAngle(float degrees, float distance)
    {
        // The angle starts at +z and grows towards +x, as the guard's half angle does. 90° gives
        // (distance, 0), and anything past 90° has a negative z, behind the apex: 100° at distance
        // 2 is about (1.97, -0.35).
        float a = degrees * MathF.PI / 180f;
        return (distance * MathF.Sin(a), distance * MathF.Cos(a));
    }

    private static WorldShape SphereAt((float X, float Z) p, float y, float radius) => Sphere(p.X, y, p.Z, radius);

    private static WorldShape PrisonerAt((float X, float Z) p) => Prisoner(p.X, p.Z);

    /// <summary>A horizontal laser of half length 1, at y = 1, tangent to the circle of the given distance at the given angle.</summary>
    private static WorldShape LaserTangent(float degrees, float distance, float radius, float rise = 0f)
    {
        // The middle of the laser sits on the circle and its direction is 90° further round, so
        // the middle is its nearest point to the axis. At 0° and distance 3.25 it runs from x = -1
        // to 1 at z = 3.25, which leaves 0.25 to an arc of radius 3. A rise lowers one end and
        // lifts the other by the same amount, so the middle, and with it the gap, stays put.
        var (x, z) = AtAngle(degrees, distance);
        var (dx, dz) = AtAngle(degrees + 90f, 1f);
        return Capsule(x - dx, 1f - rise, z - dz, x + dx, 1f + rise, z + dz, radius);
    }

    /// <summary>A box turned with the guard's +x edge, its near face <paramref name="gap"/> - 0.2 off that edge.</summary>
    private static WorldShape EdgeAlignedBox(float gap)
    {
        // A yaw of 30° turns the box's own x axis onto the edge's outward normal, so its half
        // width of 0.2 points straight back at the edge. A gap of 0.2 makes the faces flush, and
        // 0.3 leaves 0.1 between them.
        var (x, z) = BesideEdge(30, 2, gap);
        return Box(x, 1, z, 0.2f, 0.5f, 0.5f, yaw: 30f);
    }

    // ---- Overlap table ----

    private static readonly Dictionary<string, (WorldShape A, WorldShape B, bool Overlap)> OverlapCases = BuildOverlapCases();

    /// <summary>
    /// Builds the table of two shapes and the expected answer, keyed by a name that also appears in
    /// the test list. Names must be unique: the initializer assigns by key, so a repeated name
    /// would silently replace the earlier case.
    /// </summary>
    private static Dictionary<string, (WorldShape, WorldShape, bool)> BuildOverlapCases()
    {
        // The wall spans x from -2 to 2, y from 0 to 3 and z from -0.1 to 0.1. A prisoner of
        // radius 0.3 therefore touches its front at z = 0.1 + 0.3 = 0.4.
        var wall = Box(0f, 1.5f, 0f, 2f, 1.5f, 0.1f);
        // The rounded ends add 0.5 beyond the segment, so the top is at y = 2.5 and a sphere of
        // radius 0.5 touches it from y = 3.
        var upright = Capsule(0f, 0f, 0f, 0f, 2f, 0f, 0.5f);
        // The x at which a cube of half size 0.5, rolled by 45° and centred at y = 2.5, z = 2,
        // just meets the guard's edge. The cube reaches to z = 2.5, where the cone is 2.5 × tan
        // 30° = 1.443 wide on that side. At the cone's top, y = 2, the cube is 0.5 below its
        // centre and its half width there is 0.707 - 0.5 = 0.207. The sum is about 1.650, so the
        // case at x = 1.7 stays clear by about 0.05.
        float tiltedTouch = (2.5f * MathF.Tan(MathF.PI / 6f)) + ((0.5f * Root2) - 0.5f);
        // Touching counts as overlapping, so cases at exact contact expect true, while a gap of
        // 0.01 must already give false. The pairs of "touching" and "just apart" cases hold the
        // answer between those two. Where a name says that the bounds overlap, only the exact
        // shapes are apart, so a test that stopped at the bounding boxes would answer wrongly.
        return new Dictionary<string, (WorldShape, WorldShape, bool)>
        {
            // For a cube turned by 45° the slanted faces lie where |x| + |z| = √2. The unturned
            // cube at (2, 0, 2) has its near corner at (1, 1), a sum of 2, so it is clear although
            // the bounds overlap. Moved to 1 + √2/2, its corner is at (0.707, 0.707) and lies on
            // the face. In the crossed cases both edges reach √2 towards each other, so they meet
            // at 2√2, about 2.828: 2.8 overlaps and 3 does not.
            ["box-box overlapping"] = (Cube(0, 0, 0), Cube(1.5f, 0, 0), true),
            ["box-box faces touching"] = (Cube(0, 0, 0), Cube(2f, 0, 0), true),
            ["box-box faces just apart"] = (Cube(0, 0, 0), Cube(2.01f, 0, 0), false),
            ["box-box 45° corner gap, bounds overlap"] = (Cube(0, 0, 0, yaw: 45f), Cube(2f, 0, 2f), false),
            ["box-box 45° corner touching"] = (Cube(0, 0, 0, yaw: 45f), Cube(1f + (Root2 / 2f), 0, 1f + (Root2 / 2f)), true),
            ["box-box 45° corner just apart"] = (Cube(0, 0, 0, yaw: 45f), Cube(1.01f + (Root2 / 2f), 0, 1.01f + (Root2 / 2f)), false),
            ["box-box both 45°, corners overlapping"] = (Cube(0, 0, 0, yaw: 45f), Cube(2.8f, 0, 0, yaw: 45f), true),
            ["box-box both 45°, corners apart"] = (Cube(0, 0, 0, yaw: 45f), Cube(3f, 0, 0, yaw: 45f), false),
            // Only the cross product of the two crossing edges separates these.
            ["box-box crossed edges apart"] = (Cube(0, 0, 0, yaw: 45f), WorldShape.Box(new Vector3(3f, 0, 0), Roll(45f), Vector3.One), false),
            ["box-box crossed edges touching"] = (Cube(0, 0, 0, yaw: 45f), WorldShape.Box(new Vector3(2f * Root2, 0, 0), Roll(45f), Vector3.One), true),
            ["box-box crossed edges overlapping"] = (Cube(0, 0, 0, yaw: 45f), WorldShape.Box(new Vector3(2.8f, 0, 0), Roll(45f), Vector3.One), true),

            ["box-sphere overlapping a face"] = (Cube(0, 0, 0), Sphere(1.4f, 0, 0, 0.5f), true),
            ["box-sphere touching a face"] = (Cube(0, 0, 0), Sphere(1.5f, 0, 0, 0.5f), true),
            ["box-sphere just apart from a face"] = (Cube(0, 0, 0), Sphere(1.51f, 0, 0, 0.5f), false),
            ["box-sphere off an edge, bounds overlap"] = (Cube(0, 0, 0), Sphere(1.4f, 1.4f, 0, 0.5f), false),
            ["box-sphere touching an edge"] = (Cube(0, 0, 0), Sphere(1f + (0.5f / Root2), 1f + (0.5f / Root2), 0, 0.5f), true),
            ["box-sphere off a 45° box's corner"] = (Cube(0, 0, 0, yaw: 45f), Sphere(1.6f, 0, 0, 0.15f), false),
            ["box-sphere reaching a 45° box's corner"] = (Cube(0, 0, 0, yaw: 45f), Sphere(1.6f, 0, 0, 0.2f), true),

            ["prisoner-wall overlapping"] = (wall, Prisoner(0, 0.35f), true),
            ["prisoner-wall touching"] = (wall, Prisoner(0, 0.4f), true),
            ["prisoner-wall just apart"] = (wall, Prisoner(0, 0.41f), false),
            ["prisoner-wall round the corner overlapping"] = (wall, Prisoner(2.2f, 0.3f), true),
            ["prisoner-wall round the corner apart, bounds overlap"] = (wall, Prisoner(2.25f, 0.35f), false),
            ["prisoner-45° wall corner touching"] = (Cube(0, 1, 0, yaw: 45f), Prisoner(Root2 + 0.3f, 0), true),
            ["prisoner-45° wall corner just apart"] = (Cube(0, 1, 0, yaw: 45f), Prisoner(Root2 + 0.31f, 0), false),
            ["laser through a box, ends outside"] = (Cube(0, 0, 0), Capsule(-3, 0.5f, 0, 3, 0.5f, 0, 0.05f), true),
            ["laser diagonally over a box touching"] = (Cube(0, 0, 0), Capsule(2, 1.2f, -2, -2, 1.2f, 2, 0.2f), true),
            ["laser diagonally over a box apart"] = (Cube(0, 0, 0), Capsule(2, 1.2f, -2, -2, 1.2f, 2, 0.19f), false),
            ["laser along a box edge reaching"] = (Cube(0, 0, 0), Capsule(1.2f, 1.2f, -3, 1.2f, 1.2f, 3, 0.3f), true),
            ["laser along a box edge apart"] = (Cube(0, 0, 0), Capsule(1.2f, 1.2f, -3, 1.2f, 1.2f, 3, 0.28f), false),

            ["sphere-sphere overlapping"] = (Sphere(0, 0, 0, 1), Sphere(2.5f, 0, 0, 2), true),
            ["sphere-sphere touching"] = (Sphere(0, 0, 0, 1), Sphere(3f, 0, 0, 2), true),
            ["sphere-sphere just apart"] = (Sphere(0, 0, 0, 1), Sphere(3.01f, 0, 0, 2), false),
            ["sphere-capsule side touching"] = (Sphere(1f, 1, 0, 0.5f), upright, true),
            ["sphere-capsule side just apart"] = (Sphere(1.01f, 1, 0, 0.5f), upright, false),
            ["sphere-capsule cap touching"] = (Sphere(0, 3f, 0, 0.5f), upright, true),
            ["sphere-capsule cap just apart"] = (Sphere(0, 3.01f, 0, 0.5f), upright, false),
            ["sphere-capsule past the cap, bounds overlap"] = (Sphere(0.7f, 2.7f, 0, 0.3f), upright, false),

            ["prisoner-prisoner touching"] = (Prisoner(0, 0), Prisoner(0.6f, 0), true),
            ["prisoner-prisoner just apart"] = (Prisoner(0, 0), Prisoner(0.61f, 0), false),
            ["crossing lasers touching"] = (Capsule(-2, 1, 0, 2, 1, 0, 0.1f), Capsule(0, 1.2f, -2, 0, 1.2f, 2, 0.1f), true),
            ["crossing lasers just apart"] = (Capsule(-2, 1, 0, 2, 1, 0, 0.1f), Capsule(0, 1.21f, -2, 0, 1.21f, 2, 0.1f), false),
            ["parallel lasers overlapping"] = (Capsule(0, 1, 0, 4, 1, 0, 0.1f), Capsule(2, 1, 0.15f, 6, 1, 0.15f, 0.1f), true),
            ["parallel lasers apart"] = (Capsule(0, 1, 0, 4, 1, 0, 0.1f), Capsule(2, 1, 0.21f, 6, 1, 0.21f, 0.1f), false),
            ["lasers end to end touching"] = (Capsule(0, 1, 0, 2, 1, 0, 0.1f), Capsule(2.2f, 1, 0, 4, 1, 0, 0.1f), true),
            ["lasers end to end apart"] = (Capsule(0, 1, 0, 2, 1, 0, 0.1f), Capsule(2.21f, 1, 0, 4, 1, 0, 0.1f), false),

            ["wedge-sphere inside the cone"] = (Guard(30), Sphere(0, 1, 2, 0.1f), true),
            ["wedge-sphere touching the arc"] = (Guard(30), Sphere(0, 1, 3.5f, 0.5f), true),
            ["wedge-sphere just beyond the arc"] = (Guard(30), Sphere(0, 1, 3.5f, 0.49f), false),
            ["wedge-sphere touching the edge"] = (Guard(30), SphereAt(BesideEdge(30, 2, 0.2f), 1, 0.2f), true),
            ["wedge-sphere just outside the edge"] = (Guard(30), SphereAt(BesideEdge(30, 2, 0.2f), 1, 0.19f), false),
            ["wedge-sphere touching the top"] = (Guard(30), Sphere(0, 2.5f, 2, 0.5f), true),
            ["wedge-sphere just above the top"] = (Guard(30), Sphere(0, 2.51f, 2, 0.5f), false),
            ["wedge-sphere touching the top rim"] = (Guard(30), Sphere(0, 2.4f, 3.3f, 0.5f), true),
            ["wedge-sphere just off the top rim"] = (Guard(30), Sphere(0, 2.4f, 3.3f, 0.49f), false),
            ["wedge-sphere touching the apex from behind"] = (Guard(30), Sphere(0, 1, -0.5f, 0.5f), true),
            ["wedge-sphere behind the apex"] = (Guard(30), Sphere(0, 1, -0.5f, 0.4f), false),
            ["wedge-sphere in front of a guard turned away"] = (Guard(30, yaw: 90f), Sphere(0, 1, 2, 0.1f), false),
            ["wedge-sphere in front of a guard turned towards"] = (Guard(30, yaw: 90f), Sphere(2, 1, 0, 0.1f), true),
            ["120° wedge-sphere behind the apex within the angle"] = (Guard(120), SphereAt(AtAngle(100, 2), 1, 0.05f), true),
            ["120° wedge-sphere behind the apex outside the angle"] = (Guard(120), SphereAt(AtAngle(140, 2), 1, 0.05f), false),
            ["120° wedge-sphere in the gap behind the apex"] = (Guard(120), Sphere(0, 1, -1, 0.1f), false),
            ["120° wedge-sphere reaching the edges from the gap"] = (Guard(120), Sphere(0, 1, -1, 0.87f), true),
            ["90° wedge-sphere touching the flat side"] = (Guard(90), Sphere(2, 1, -0.2f, 0.2f), true),
            ["90° wedge-sphere just behind the flat side"] = (Guard(90), Sphere(2, 1, -0.2f, 0.19f), false),
            ["180° wedge-sphere straight behind"] = (Guard(180), Sphere(0, 1, -2.9f, 0.05f), true),
            ["180° wedge-sphere beyond the rim behind"] = (Guard(180), Sphere(0, 1, -3.2f, 0.1f), false),

            ["wedge-prisoner inside the cone"] = (Guard(30), Prisoner(0, 2), true),
            ["wedge-prisoner touching the arc"] = (Guard(30), Prisoner(0, 3.3f), true),
            ["wedge-prisoner just beyond the arc"] = (Guard(30), Prisoner(0, 3.31f), false),
            ["wedge-prisoner touching the edge"] = (Guard(30), PrisonerAt(BesideEdge(30, 2, 0.3f)), true),
            ["wedge-prisoner just outside the edge"] = (Guard(30), PrisonerAt(BesideEdge(30, 2, 0.31f)), false),
            ["wedge-prisoner under a raised cone touching"] = (Guard(30, apexY: 2.3f, halfHeight: 0.5f), Prisoner(0, 2), true),
            ["wedge-prisoner under a raised cone apart"] = (Guard(30, apexY: 2.31f, halfHeight: 0.5f), Prisoner(0, 2), false),
            ["120° wedge-prisoner behind the apex within the angle"] = (Guard(120), PrisonerAt(AtAngle(100, 2)), true),
            ["120° wedge-prisoner in the gap behind the apex"] = (Guard(120), Prisoner(0, -1), false),
            ["wedge-laser skimming the arc"] = (Guard(45), LaserTangent(0, 3.25f, 0.25f), true),
            ["wedge-laser just beyond the arc"] = (Guard(45), LaserTangent(0, 3.27f, 0.25f), false),
            ["120° wedge-laser skimming the arc behind the apex"] = (Guard(120), LaserTangent(100, 3.25f, 0.25f), true),
            ["120° wedge-laser just beyond the arc behind the apex"] = (Guard(120), LaserTangent(100, 3.25f, 0.24f), false),
            ["wedge-sloping laser skimming the arc"] = (Guard(45), LaserTangent(0, 3.25f, 0.25f, rise: 0.3f), true),
            ["wedge-sloping laser just beyond the arc"] = (Guard(45), LaserTangent(0, 3.27f, 0.25f, rise: 0.3f), false),
            ["120° wedge-sloping laser skimming the arc behind the apex"] = (Guard(120), LaserTangent(100, 3.25f, 0.25f, rise: 0.3f), true),
            ["120° wedge-sloping laser just beyond the arc behind the apex"] = (Guard(120), LaserTangent(100, 3.25f, 0.24f, rise: 0.3f), false),
            ["wedge-laser crossing both edges, ends outside"] = (Guard(30), Capsule(-3, 1, 2, 3, 1, 2, 0.05f), true),
            ["wedge-laser cutting across the arc only"] = (Guard(30), Capsule(-1, 1, 2.95f, 1, 1, 2.95f, 0.05f), true),
            ["wedge-laser along the edge line, past the tip"] = (Guard(30), Capsule(1.6f, 1, 1.6f * 1.7320508f, 2.5f, 1, 2.5f * 1.7320508f, 0.05f), false),
            ["120° wedge-laser across the gap reaching the edges"] = (Guard(120), Capsule(-1, 1, -1, 1, 1, -1, 0.4f), true),
            ["120° wedge-laser across the gap apart"] = (Guard(120), Capsule(-1, 1, -1, 1, 1, -1, 0.3f), false),
            ["wedge-laser over the top touching"] = (Guard(30), Capsule(-2, 2.3f, 1, 2, 2.3f, 1, 0.3f), true),
            ["wedge-laser over the top apart"] = (Guard(30), Capsule(-2, 2.31f, 1, 2, 2.31f, 1, 0.3f), false),
            ["wedge-tilted capsule above touching"] = (Guard(30), Capsule(0, 2.6f, 1, 0, 3.6f, 3, 0.6f), true),
            ["wedge-tilted capsule above apart"] = (Guard(30), Capsule(0, 2.6f, 1, 0, 3.6f, 3, 0.59f), false),

            ["wedge-wall across the cone, no corner inside"] = (Guard(30), Box(0, 1, 2, 5, 1, 0.1f), true),
            ["wedge-box touching the arc"] = (Guard(30), Box(0, 1, 3.5f, 0.5f, 0.5f, 0.5f), true),
            ["wedge-box just beyond the arc"] = (Guard(30), Box(0, 1, 3.51f, 0.5f, 0.5f, 0.5f), false),
            ["wedge-box touching the top"] = (Guard(30), Box(0, 2.5f, 2, 0.5f, 0.5f, 0.5f), true),
            ["wedge-box just above the top"] = (Guard(30), Box(0, 2.51f, 2, 0.5f, 0.5f, 0.5f), false),
            ["wedge-box enclosing the cone"] = (Guard(30), Box(0, 0, 0, 10, 10, 10), true),
            ["wedge-box inside the cone"] = (Guard(30), Box(0, 1, 2, 0.1f, 0.1f, 0.1f), true),
            ["wedge-box flush with the edge"] = (Guard(30), EdgeAlignedBox(0.2f), true),
            ["wedge-box beside the edge, bounds overlap"] = (Guard(30), EdgeAlignedBox(0.3f), false),
            ["150° wedge-box in the gap behind the apex"] = (Guard(150), Box(0, 1, -1, 0.2f, 0.5f, 0.2f), false),
            ["150° wedge-box reaching out of the gap"] = (Guard(150), Box(0, 1, -1, 0.6f, 0.5f, 0.2f), true),
            ["wedge-tilted box dipping onto the edge"] = (Guard(30), WorldShape.Box(new Vector3(tiltedTouch, 2.5f, 2), Roll(45f), new Vector3(0.5f)), true),
            ["wedge-tilted box dipping beside the edge"] = (Guard(30), WorldShape.Box(new Vector3(1.7f, 2.5f, 2), Roll(45f), new Vector3(0.5f)), false),
            ["wedge-box behind a guard turned away"] = (Guard(30, yaw: 90f), Box(-2, 1, 0, 0.3f, 0.3f, 0.3f), false),
            ["wedge-box in front of a guard turned towards"] = (Guard(30, yaw: 90f), Box(2, 1, 0, 0.3f, 0.3f, 0.3f), true),

            // Two cones are only compared by their bounds.
            ["wedge-wedge decided by bounds"] = (Guard(30), WorldShape.Wedge(new Vector3(2.3f, 1, 0), Yaw(-90f), 1f, 10f, 1f), true),
            ["wedge-wedge far apart"] = (Guard(30), WorldShape.Wedge(new Vector3(10f, 1, 0), Yaw(-90f), 1f, 10f, 1f), false),
        };
    }

    /// <summary>
    /// Hands out only the names, which keeps the rows short and readable in a test report. The test
    /// finds the shapes by name.
    /// </summary>
    public static TheoryData<string> OverlapCaseNames => new(OverlapCases.Keys);

    /// <summary>
    /// The two-wedge cases are the exception to the drawn shapes. In "decided by bounds" the second
    /// wedge covers x from 1.3 to 2.3 close to z = 0, where the guard's cone is barely 0.1 wide, so
    /// the shapes are apart. The guard's bounds reach x = 1.5, though, so the expected answer is
    /// true.
    /// </summary>
    [Theory]
    [MemberData(nameof(OverlapCaseNames))]
    public void Overlap_follows_the_drawn_shapes_in_either_order(string name)
    {
        var (a, b, expected) = OverlapCases[name];
        // Both orders are checked because a pair of different kinds can reach Overlaps either way
        // round, and the answer must not depend on it.
        Assert.Equal(expected, Geometry.Overlaps(a, b));
        Assert.Equal(expected, Geometry.Overlaps(b, a));
    }

    // ---- Ray table ----

    private static readonly Dictionary<string, (Ray Ray, WorldShape Shape, float? Distance)> RayCases = BuildRayCases();

    /// <summary>
    /// The direction is normalized so that a distance along the ray is in world units. A slanted
    /// (1, -1, 0) would otherwise give results too short by a factor of √2.
    /// </summary>
    private static Ray RayFrom(float x, float y, float z, float dx, float dy, float dz) =>
        new(new Vector3(x, y, z), Vector3.Normalize(new Vector3(dx, dy, dz)));

    /// <summary>
    /// Builds the ray table, keyed by unique names like the overlap table. A null distance means
    /// that the ray must miss, and 0 means that it starts inside the shape.
    /// </summary>
    private static Dictionary<string, (Ray, WorldShape, float?)> BuildRayCases()
    {
        // The same capsule as in the overlap table, with its rounded ends at y = -0.5 and 2.5.
        var upright = Capsule(0, 0, 0, 0, 2, 0, 0.5f);
        var unit = Sphere(0, 0, 0, 1);
        // A start point 10 units from the apex at 100°, which is behind a guard that faces +z but
        // within a half angle of 120°. A ray from there to the apex meets the arc of radius 3
        // after 7 units.
        var (arcX, arcZ) = AtAngle(100, 10);
        // The wedge distances follow from its reach of 3. At z = 2 the 30° edge is at x = 2 × tan
        // 30° = 1.155, so a ray from x = -5 enters after 3.845. The cone is widest at 3 × sin 30°
        // = 1.5, which is why a ray down x = 1.45 meets the arc and one at 1.55 misses. At z = -1
        // the 120° edge is at x = √3, and the arc is at √(9 - 1) = √8.
        return new Dictionary<string, (Ray, WorldShape, float?)>
        {
            // The slanted ray starts at (-3, 2) and passes y = 1 while still outside in x, so it
            // enters by the side face at (-1, 0), 2√2 along. The sphere passed 0.6 off centre has
            // a half chord of 0.8, so the entry is at 5 - 0.8 = 4.2. The capsule's cap, hit 0.3
            // above the segment's end, has a half chord of √(0.25 - 0.09) = 0.4, which gives 4.6.
            ["box face"] = (RayFrom(-5, 0, 0, 1, 0, 0), Cube(0, 0, 0), 4f),
            ["box turned 45° hit on its corner"] = (RayFrom(-5, 0, 0, 1, 0, 0), Cube(0, 0, 0, yaw: 45f), 5f - Root2),
            ["box face at a slant"] = (RayFrom(-3, 2, 0, 1, -1, 0), Cube(0, 0, 0), 2f * Root2),
            ["box passed above"] = (RayFrom(-5, 1.1f, 0, 1, 0, 0), Cube(0, 0, 0), null),
            ["box behind the ray"] = (RayFrom(5, 0, 0, 1, 0, 0), Cube(0, 0, 0), null),
            ["box from inside"] = (RayFrom(0.5f, 0, 0, 1, 0, 0), Cube(0, 0, 0), 0f),

            ["sphere head-on"] = (RayFrom(0, 0, -5, 0, 0, 1), unit, 4f),
            ["sphere off centre"] = (RayFrom(0.6f, 0, -5, 0, 0, 1), unit, 4.2f),
            ["sphere just missed"] = (RayFrom(1.01f, 0, -5, 0, 0, 1), unit, null),
            ["sphere behind the ray"] = (RayFrom(0, 0, 5, 0, 0, 1), unit, null),
            ["sphere from inside"] = (RayFrom(0, 0, 0.5f, 0, 0, 1), unit, 0f),

            ["capsule side"] = (RayFrom(-5, 1, 0, 1, 0, 0), upright, 4.5f),
            ["capsule top cap along the axis"] = (RayFrom(0, 5, 0, 0, -1, 0), upright, 2.5f),
            ["capsule bottom cap along the axis"] = (RayFrom(0, -3, 0, 0, 1, 0), upright, 2.5f),
            ["capsule cap off the axis"] = (RayFrom(-5, 2.3f, 0, 1, 0, 0), upright, 4.6f),
            ["capsule side at a slant past the cap"] = (RayFrom(-5, 6, 0, 1, -1, 0), upright, 4.5f * Root2),
            ["capsule passed above the cap"] = (RayFrom(-5, 2.6f, 0, 1, 0, 0), upright, null),
            ["capsule from inside"] = (RayFrom(0, 1, 0.1f, 1, 0, 0), upright, 0f),

            ["wedge from behind through the apex"] = (RayFrom(0, 1, -5, 0, 0, 1), Guard(30), 5f),
            ["wedge arc head-on"] = (RayFrom(0, 1, 10, 0, 0, -1), Guard(30), 7f),
            ["wedge edge from the side"] = (RayFrom(-5, 1, 2, 1, 0, 0), Guard(30), 5f - (2f * MathF.Tan(MathF.PI / 6f))),
            ["wedge arc near the angle"] = (RayFrom(1.45f, 1, 10, 0, 0, -1), Guard(30), 10f - MathF.Sqrt(9f - (1.45f * 1.45f))),
            ["wedge passed just outside the angle"] = (RayFrom(1.55f, 1, 10, 0, 0, -1), Guard(30), null),
            ["wedge top from above"] = (RayFrom(0, 5, 2, 0, -1, 0), Guard(30), 3f),
            ["wedge top at a slant"] = (RayFrom(0, 3, 0, 0, -1, 1), Guard(30), Root2),
            ["wedge above, just outside the angle"] = (RayFrom(1.2f, 5, 2, 0, -1, 0), Guard(30), null),
            ["wedge passed over the top"] = (RayFrom(0, 2.1f, -5, 0, 0, 1), Guard(30), null),
            ["wedge from inside"] = (RayFrom(0, 1.5f, 1, 1, 0, 0), Guard(30), 0f),
            ["120° wedge arc behind the apex from the side"] = (RayFrom(-5, 1, -1, 1, 0, 0), Guard(120), 5f - MathF.Sqrt(8f)),
            ["120° wedge edge from inside the gap behind the apex"] = (RayFrom(0, 1, -1, 1, 0, 0), Guard(120), MathF.Sqrt(3f)),
            ["120° wedge arc behind the apex head-on"] = (RayFrom(arcX, 1, arcZ, -arcX, 0, -arcZ), Guard(120), 7f),
            ["90° wedge turned to face +x"] = (RayFrom(5, 1, 0.5f, -1, 0, 0), Guard(90, yaw: 90f), 5f - MathF.Sqrt(9f - 0.25f)),
            ["180° wedge from straight behind"] = (RayFrom(0, 1, -5, 0, 0, 1), Guard(180), 2f),
        };
    }

    public static TheoryData<string> RayCaseNames => new(RayCases.Keys);

    /// <summary>
    /// Rays have no length limit here, so a case ends in a hit, a start inside, or a miss because
    /// the shape is beside or behind the ray.
    /// </summary>
    [Theory]
    [MemberData(nameof(RayCaseNames))]
    public void Raycast_finds_the_nearest_entry_or_misses(string name)
    {
        var (ray, shape, expected) = RayCases[name];
        bool hit = Geometry.Raycast(ray, shape, out float distance);
        Assert.Equal(expected.HasValue, hit);
        // The distance is compared only for a hit, since a miss has no expected value. The margin
        // of 0.001 takes up float rounding in the roots and tangents.
        if (expected.HasValue)
        {
            Assert.InRange(distance, expected.Value - 1e-3f, expected.Value + 1e-3f);
        }
    }

    [Fact]
    public void Overlap_and_raycast_allocate_nothing()
    {
        // The arrays are made before measuring, so that walking through the dictionaries does not
        // count.
        var pairs = OverlapCases.Values.ToArray();
        var rays = RayCases.Values.ToArray();
        // A first pass outside the measurement takes the one-time costs, such as compiling the
        // methods, which could otherwise show up as allocations.
        int hits = RunAll(pairs, rays);

        // The counter covers only the current thread, so tests running beside this one do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            hits += RunAll(pairs, rays);
        }

        // The difference is taken before any assertion runs, because the assertions may allocate
        // themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Uses the results, so the calls have a visible effect, and shows that the measured code
        // really found hits.
        Assert.True(hits > 0);
    }

    /// <summary>
    /// Runs inside the measured section, so it must not allocate either: plain indexed loops over
    /// arrays, with no LINQ or captured lambdas. The expected answers are ignored here, because the
    /// theories check them.
    /// </summary>
    private static int RunAll((WorldShape A, WorldShape B, bool Overlap)[] pairs, (Ray Ray, WorldShape Shape, float? Distance)[] rays)
    {
        int hits = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            hits += Geometry.Overlaps(pairs[i].A, pairs[i].B) ? 1 : 0;
        }

        for (int i = 0; i < rays.Length; i++)
        {
            hits += Geometry.Raycast(rays[i].Ray, rays[i].Shape, out _) ? 1 : 0;
        }

        return hits;
    }

    // ---- Bounds, segments, boxes of bounds ----

    public static TheoryData<string, WorldShape, Vector3, Vector3> BoundsCases => new()
    {
        { "box turned 45°", Box(0, 0, 0, 1, 2, 1, yaw: 45f), new Vector3(-Root2, -2, -Root2), new Vector3(Root2, 2, Root2) },
        { "capsule", Capsule(1, 0, 0, -1, 2, 0, 0.5f), new Vector3(-1.5f, -0.5f, -0.5f), new Vector3(1.5f, 2.5f, 0.5f) },
        { "30° wedge", Guard(30), new Vector3(-1.5f, 0, 0), new Vector3(1.5f, 2, 3) },
        { "30° wedge turned to +x", Guard(30, yaw: 90f), new Vector3(0, 0, -1.5f), new Vector3(3, 2, 1.5f) },
        { "120° wedge", Guard(120), new Vector3(-3, 0, -1.5f), new Vector3(3, 2, 3) },
        { "180° wedge", Guard(180), new Vector3(-3, 0, -3), new Vector3(3, 2, 3) },
    };

    /// <summary>
    /// A wedge's bounds follow its arc as well as its corners. At 30° the sides reach x = ±3 × sin
    /// 30° = ±1.5 and z runs from the apex at 0 to 3. At 120° the arc passes ±90°, so x reaches the
    /// full ±3, and its ends lie behind the apex at z = 3 × cos 120° = -1.5. The name is used only
    /// in the failure text.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_wrap_the_shape_tightly_in_its_own_frame(string name, WorldShape shape, Vector3 min, Vector3 max)
    {
        Assert.True(Vector3.Distance(min, shape.Bounds.Min) < 1e-4f, $"{name}: min {shape.Bounds.Min}");
        Assert.True(Vector3.Distance(max, shape.Bounds.Max) < 1e-4f, $"{name}: max {shape.Bounds.Max}");
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 0f, 1f)] // above the middle
    [InlineData(3f, 0f, 0f, 1f, 0f, 0f, 2f)] // past the end
    [InlineData(-2f, 0f, 1f, -1f, 0f, 0f, 1.4142135f)] // past the start, off to the side
    public void Segment_closest_point_and_distance_clamp_to_the_ends(float px, float py, float pz, float cx, float cy, float cz, float distance)
    {
        // The segment runs from x = -1 to 1. A point at (3, 0, 0) projects past the end and is
        // clamped to (1, 0, 0), 2 away. One at (-2, 0, 1) is clamped to (-1, 0, 0), one unit off
        // in both x and z, hence √2.
        var p = new Vector3(px, py, pz);
        var a = new Vector3(-1, 0, 0);
        var b = new Vector3(1, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(cx, cy, cz), Geometry.ClosestPointOnSegment(p, a, b)) < 1e-5f);
        Assert.Equal(distance, Geometry.DistancePointSegment(p, a, b), 4);
        // Swapping the ends must not change the distance, though it reverses the direction in
        // which the position along the segment is measured.
        Assert.Equal(distance, Geometry.DistancePointSegment(p, b, a), 4);
    }

    /// <summary>
    /// With both ends equal the segment has length zero, and dividing by its squared length would
    /// give NaN. The answer must be the point itself, here 3 and 4 units off along x and y, so 5
    /// away.
    /// </summary>
    [Fact]
    public void A_segment_of_one_point_measures_from_that_point()
    {
        var a = new Vector3(1, 2, 3);
        Assert.Equal(a, Geometry.ClosestPointOnSegment(new Vector3(4, 6, 3), a, a));
        Assert.Equal(5f, Geometry.DistancePointSegment(new Vector3(4, 6, 3), a, a), 5);
    }

    [Theory]
    [InlineData(1f, true)] // sharing a face
    [InlineData(1.001f, false)]
    public void Aabb_overlap_counts_touching(float offset, bool expected)
    {
        // The second box overlaps the first by half in y and z, so x alone decides: at 1 the faces
        // share a plane, at 1.001 they are apart.
        var a = new Aabb(Vector3.Zero, Vector3.One);
        var b = new Aabb(new Vector3(offset, 0.5f, 0.5f), new Vector3(offset + 1, 1.5f, 1.5f));
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void The_pair_loops_box_test_answers_as_the_bounds_do()
    {
        // Apart, touching and overlapping along each axis in turn, a zero of either sign on the
        // shared face, an empty box, and a NaN, which overlaps nothing.
        var unit = new Aabb(Vector3.Zero, Vector3.One);
        // The order matters, because the assertions after the loop pick entries by index: 1
        // touches the unit box in x, 2 is 0.0001 clear of it, and 9 has a NaN in its lower corner.
        // The entry ending at -1e-30 is apart by a distance that any tolerance would swallow, so
        // both tests must compare exactly.
        Aabb[] others =
        [
            unit,
            new(new Vector3(1f, 0f, 0f), new Vector3(2f, 1f, 1f)),
            new(new Vector3(1.0001f, 0f, 0f), new Vector3(2f, 1f, 1f)),
            new(new Vector3(0f, -2f, 0f), new Vector3(1f, -0f, 1f)),
            new(new Vector3(0f, -2f, 0f), new Vector3(1f, -0.0001f, 1f)),
            new(new Vector3(0.2f, 0.2f, 1f), new Vector3(0.4f, 0.4f, 3f)),
            new(new Vector3(0.2f, 0.2f, -3f), new Vector3(0.4f, 0.4f, -1e-30f)),
            new(new Vector3(-5f, -5f, -5f), new Vector3(5f, 5f, 5f)),
            new(new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, 0.5f, 0.5f)),
            new(new Vector3(float.NaN, 0f, 0f), new Vector3(1f, 1f, 1f)),
            new(new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, float.NaN)),
        ];
        foreach (var other in others)
        {
            // Aabb.Overlaps serves as the reference, and PairBox must agree with it whichever box
            // comes first.
            Assert.Equal(unit.Overlaps(other), PairBox.Overlap(new PairBox(unit), new PairBox(other)));
            Assert.Equal(other.Overlaps(unit), PairBox.Overlap(new PairBox(other), new PairBox(unit)));
        }

        // Fixed answers for three entries. The loop only compares the two tests with each other,
        // so it would also pass if both were wrong in the same way.
        Assert.True(PairBox.Overlap(new PairBox(unit), new PairBox(others[1])));
        Assert.False(PairBox.Overlap(new PairBox(unit), new PairBox(others[2])));
        Assert.False(PairBox.Overlap(new PairBox(unit), new PairBox(others[9])));
    }

    /// <summary>
    /// An expected value of -1 marks a miss, as a real entry distance is never negative; a start
    /// inside the box gives 0. The directions are already of unit length, so the diagonal from (-1,
    /// -1) to the edge at (0, 0) measures √2.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0.5f, 0.5f, 1f, 0f, 0f, 2f)] // from outside
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 0f, 0f, 0f)] // from inside
    [InlineData(-2f, 2f, 0.5f, 1f, 0f, 0f, -1f)] // parallel beside it
    [InlineData(2f, 0.5f, 0.5f, 1f, 0f, 0f, -1f)] // pointing away
    [InlineData(-1f, -1f, 0.5f, 0.70710677f, 0.70710677f, 0f, 1.4142135f)] // diagonal onto the edge
    public void Aabb_ray_reports_the_entry_distance(float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        var box = new Aabb(Vector3.Zero, Vector3.One);
        bool hit = box.IntersectsRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float tEnter);
        Assert.Equal(expected >= 0f, hit);
        // The entry distance is read only after a hit, so nothing is asked of its value on a miss.
        if (hit)
        {
            Assert.Equal(expected, tEnter, 4);
        }
    }

    /// <summary>
    /// The range leaves out 0 but includes 180, which the full-circle guards in the tables use. NaN
    /// has a row of its own because it makes every ordering comparison false, so a check written
    /// only as "too small or too large" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-10f)]
    [InlineData(180.5f)]
    [InlineData(float.NaN)]
    public void A_wedge_rejects_a_half_angle_outside_0_to_180(float halfAngle)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WorldShape.Wedge(Vector3.Zero, Quaternion.Identity, 3f, halfAngle, 1f));
    }

    /// <summary>
    /// One row of checks for each kind of shape, with the other arguments valid so that the
    /// negative size alone causes the exception. In the box only y is negative, so one bad
    /// component has to be enough.
    /// </summary>
    [Fact]
    public void Shapes_reject_negative_sizes()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WorldShape.Sphere(Vector3.Zero, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => WorldShape.Capsule(Vector3.Zero, Vector3.One, -0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => WorldShape.Box(Vector3.Zero, Quaternion.Identity, new Vector3(1, -1, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => WorldShape.Wedge(Vector3.Zero, Quaternion.Identity, 3f, 30f, -1f));
    }
}
