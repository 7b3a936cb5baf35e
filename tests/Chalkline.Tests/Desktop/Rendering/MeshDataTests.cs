/*
 * Checks that the generated unit meshes have outward, flat normals and a winding that survives the
 * trip through the game camera. The first test walks the triangles of each shape and compares them
 * with a point known to be inside. The second projects a cube by hand and compares the turning
 * direction on screen with whether the face looks at the camera. Together they tie the stored
 * winding to what back-face culling expects, so winding and camera matrices must change together.
 */
using System.Numerics;
using Chalkline.Desktop.Rendering;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;

namespace Chalkline.Tests.Desktop.Rendering;

public class MeshDataTests
{
    public static TheoryData<string> Shapes => new() { "cube", "sphere", "cylinder", "cone", "plane", "wedge30", "wedge180" };

    /// <summary>
    /// The last arm catches any other name, so a shape added to Shapes without an arm here would be
    /// tested as the full disc.
    /// </summary>
    private static MeshData Build(string name) => name switch
    {
        "cube" => MeshData.Cube(),
        "sphere" => MeshData.Sphere(10, 14),
        "cylinder" => MeshData.Cylinder(16),
        "cone" => MeshData.Cone(16),
        "plane" => MeshData.Plane(),
        "wedge30" => MeshData.Wedge(30f),
        _ => MeshData.Wedge(180f),
    };

    // The middle of each convex solid; the plane's is just below it, so "outward" means up.
    private static Vector3 Inside(string name) => name switch
    {
        "cylinder" or "cone" => new Vector3(0f, 0.4f, 0f),
        "plane" => new Vector3(0f, -1f, 0f),
        "wedge30" => new Vector3(0f, 0f, 0.5f),
        _ => Vector3.Zero,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_normal_points_out_and_matches_the_triangle_it_is_on(string name)
    {
        var mesh = Build(name);
        var inside = Inside(name);
        Assert.True(mesh.IndexCount > 0 && mesh.IndexCount % 3 == 0);
        for (var i = 0; i < mesh.IndexCount; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            var normal = mesh.Normals[mesh.Indices[i]];
            // All three corners share one normal, so faces that meet at an edge cannot share
            // vertices there.
            Assert.Equal(normal, mesh.Normals[mesh.Indices[i + 1]]);
            Assert.Equal(normal, mesh.Normals[mesh.Indices[i + 2]]);
            Assert.True(MathF.Abs(normal.Length() - 1f) < 1e-4f, $"{name}: triangle {i / 3} normal {normal}");
            var centroid = (a + b + c) / 3f;
            // For a convex solid, the direction from an inner point to a face's centroid agrees
            // with the outward normal, so the dot product is positive.
            Assert.True(Vector3.Dot(normal, centroid - inside) > 0f, $"{name}: triangle {i / 3} faces in");

            // Stored clockwise by the right-hand rule (see MeshData), and flat: the normal is the triangle's own.
            var geometric = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(Vector3.Normalize(geometric), normal) < -0.99f, $"{name}: triangle {i / 3} wound the wrong way");
        }
    }

    [Fact]
    public void Through_the_game_camera_faces_towards_it_reach_the_screen_counter_clockwise()
    {
        // GL culls clockwise triangles by default: the faces the camera sees must come out anticlockwise.
        var world = new World();
        var camera = new GameObject(world, "cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(2f, 3f, -4f);
        camera.Transform.LookAt(Vector3.Zero);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first and
        // the projection second.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(9f / 16f);
        var mesh = MeshData.Cube();
        int front = 0, back = 0;
        for (var i = 0; i < mesh.IndexCount; i += 3)
        {
            var p = new Vector2[3];
            for (var k = 0; k < 3; k++)
            {
                var clip = Vector4.Transform(new Vector4(mesh.Positions[mesh.Indices[i + k]], 1f), viewProjection);
                // Dividing by W gives the screen position with y up; without it the perspective,
                // and so the area's sign, could be wrong.
                p[k] = new Vector2(clip.X / clip.W, clip.Y / clip.W);
            }

            // Twice the signed area: (0,0), (1,0), (0,1) gives 1, so positive means
            // counter-clockwise.
            var area = ((p[1].X - p[0].X) * (p[2].Y - p[0].Y)) - ((p[2].X - p[0].X) * (p[1].Y - p[0].Y));
            var facesCamera = Vector3.Dot(mesh.Normals[mesh.Indices[i]], camera.Transform.Position - mesh.Positions[mesh.Indices[i]]) > 0f;
            Assert.Equal(facesCamera, area > 0f);
            _ = facesCamera ? front++ : back++;
        }

        // From (2, 3, -4) the camera sees three of the cube's six sides, at two triangles each: 6
        // in front and 6 behind. The count also proves that both outcomes were met.
        Assert.Equal((6, 6), (front, back));
        GC.KeepAlive(world);
    }
}
