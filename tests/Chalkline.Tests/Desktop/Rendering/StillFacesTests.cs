/*
 * Checks StaticBatches.MayFace, which tells whether a triangle may show its front to an eye that
 * can shift by a margin. The theory places a solid in the world, works out from its normals which
 * triangles any of many shifted eyes sees, and requires MayFace to keep those. The fact pins the
 * winding and the edge cases with hand-made triangles.
 */
using System.Numerics;
using Chalkline.Desktop.Rendering;

namespace Chalkline.Tests.Desktop.Rendering;

public class StillFacesTests
{
    public static TheoryData<string, float, float, float> Cases => new()
    {
        // A wall seen from the level camera's usual height and angle, from straight above, and from level with it.
        { "cube", 0f, 14f, -9f },
        { "cube", 0.3f, 20f, 0.2f },
        { "cube", 6f, 0.5f, 0f },
        { "sphere", 2f, 12f, -8f },
        { "cylinder", -3f, 10f, -6f },
    };

    /// <summary>
    /// Every name but cube and sphere builds a cylinder, so a new shape needs its own arm here.
    /// </summary>
    private static MeshData Build(string name) => name switch
    {
        "cube" => MeshData.Cube(),
        "sphere" => MeshData.Sphere(MeshLibrary.SphereRings, MeshLibrary.SphereSlices),
        _ => MeshData.Cylinder(MeshLibrary.RoundSlices),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_face_any_shaken_eye_sees_from_the_front_is_kept_and_the_far_side_goes(string name, float x, float y, float z)
    {
        var mesh = Build(name);
        var world = Matrix4x4.CreateScale(1.5f, 0.8f, 2f) * Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(1f, 0.4f, 2f);
        var eye = new Vector3(x, y, z);
        // Root two times the amplitude is the length of a shift by one amplitude along each of two
        // axes at right angles.
        var shaken = Shaken(eye, MathF.Sqrt(2f) * LevelEffects.ShakeAmplitude);
        // The uneven scale would tilt normals moved by the world matrix itself.
        var normalMatrix = MeshDrawer.NormalMatrix(world);
        var dropped = 0;
        for (var i = 0; i < mesh.IndexCount; i += 3)
        {
            var a = Vector3.Transform(mesh.Positions[mesh.Indices[i]], world);
            var b = Vector3.Transform(mesh.Positions[mesh.Indices[i + 1]], world);
            var c = Vector3.Transform(mesh.Positions[mesh.Indices[i + 2]], world);
            var normal = Vector3.TransformNormal(mesh.Normals[mesh.Indices[i]], normalMatrix);
            var seen = shaken.Any(e => Vector3.Dot(normal, e - a) > 0f);
            var kept = StaticBatches.MayFace(a, b, c, eye, StaticBatches.EyeMargin);
            // The rule is one-sided: keeping a triangle nobody sees is allowed, dropping one that
            // is seen is not.
            Assert.True(kept || !seen, $"triangle {i / 3} is seen from a shaken eye but was left out");
            dropped += kept ? 0 : 1;
        }

        // A closed solid always turns some faces away from an eye outside it.
        Assert.True(dropped > 0);
    }

    [Fact]
    public void A_face_edge_on_to_the_eye_or_without_area_is_kept()
    {
        // The eye lies in the plane Z = 0 of the first two triangles, which are one shape in both
        // windings. The third has its corners on one line.
        var eye = new Vector3(0f, 5f, 0f);
        Assert.True(StaticBatches.MayFace(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f), eye, 0f));
        Assert.True(StaticBatches.MayFace(new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f), eye, 0f));
        Assert.True(StaticBatches.MayFace(Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX, eye, 0f));

        // The floor's underside from above goes; its top stays.
        Assert.False(StaticBatches.MayFace(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, eye, StaticBatches.EyeMargin));
        // Here (b - a) x (c - a) is (0, -1, 0), yet the eye above sees the front: the front lies
        // opposite to that cross product.
        Assert.True(StaticBatches.MayFace(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, eye, StaticBatches.EyeMargin));
    }

    // The eye and points around it as far as the shake moves it.
    private static List<Vector3> Shaken(Vector3 eye, float reach)
    {
        var points = new List<Vector3> { eye };
        for (var i = 0; i < 200; i++)
        {
            // Even steps of t give even steps of height on the sphere, from 0.995 down to -0.995,
            // and so equal areas. Turning about 137.5 degrees each time keeps the points from
            // lining up.
            var t = (i + 0.5f) / 200f;
            var polar = MathF.Acos(1f - (2f * t));
            var around = i * 2.39996f;
            points.Add(eye + (reach * new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around))));
        }

        return points;
    }
}
