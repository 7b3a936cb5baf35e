using System.Numerics;
using Chalkline.Desktop.Demo;
using Chalkline.Engine;
using Chalkline.Engine.Rendering;

namespace Chalkline.Desktop.Host;

/// <summary>
/// Hidden scenes for checking the host from outside: markers whose drawn pixels must land where the
/// engine projects them, and the demo with a probe that logs what steady frames allocate.
/// </summary>
public static class ProbeScenes
{
    public const string Projection = "Probe.Projection";
    public const string SteadyFrames = "Probe.SteadyFrames";

    public const float MarkerSize = 0.12f;

    /// <summary>Names, colours and places of the projection markers: pure red, green and blue on black.</summary>
    public static readonly (string Name, Color Color, Vector3 Position)[] Markers =
    [
        ("Marker Red", new Color(1f, 0f, 0f), new Vector3(-2.2f, 0.4f, 1.5f)),
        ("Marker Green", new Color(0f, 1f, 0f), new Vector3(1.7f, -0.3f, -1.2f)),
        ("Marker Blue", new Color(0f, 0f, 1f), new Vector3(0.4f, 1.1f, 3.8f)),
    ];

    public static void Register(SceneRegistry scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Projection, BuildProjection);
        scenes.Register(SteadyFrames, BuildSteadyFrames);
    }

    /// <summary>
    /// A camera off to one side, tilted and rolled a little, so a mistake in any axis, the aspect or
    /// the depth range moves the markers; nothing else in the scene.
    /// </summary>
    public static void BuildProjection(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vector3(3f, 7f, -6f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 1f), Vector3.Normalize(new Vector3(0.25f, 1f, 0f)));
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClip = 0.3f;
        cam.FarClip = 60f;
        cam.BackgroundColor = Color.Black;
        foreach (var (name, color, position) in Markers)
        {
            var marker = world.CreateObject(name);
            marker.Transform.Position = position;
            var renderer = marker.AddComponent<MeshRenderer>();
            renderer.Shape = MeshShape.Sphere;
            renderer.Size = new Vector3(MarkerSize);
            renderer.Material = new Material(Shader.Unlit, color);
        }
    }

    public static void BuildSteadyFrames(World world)
    {
        DemoScene.Build(world);
        world.CreateObject("Allocation Probe").AddComponent<AllocationProbe>();
    }
}

/// <summary>
/// Measures the managed bytes allocated on the main thread over a run of frames once the scene has
/// settled, and logs one line: "steady frames: N bytes allocated in M frames".
/// </summary>
public sealed class AllocationProbe : Behaviour
{
    public const string LogPrefix = "steady frames: ";

    private long startBytes;
    private int frame;

    public int WarmUpFrames { get; set; } = 60;
    public int MeasuredFrames { get; set; } = 120;

    protected override void Update()
    {
        frame++;
        if (frame == WarmUpFrames)
        {
            startBytes = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (frame == WarmUpFrames + MeasuredFrames)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread() - startBytes;
            Debug.Log($"{LogPrefix}{allocated} bytes allocated in {MeasuredFrames} frames");
        }
    }
}
