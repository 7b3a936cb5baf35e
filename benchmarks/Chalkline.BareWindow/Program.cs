using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The least a program drawn with the same window library costs: it opens the game's window (same
// size, resizable, no vertical sync), presents one cleared frame, then draws a few lit cubes for a
// while. It prints one line: the first frame's time since the process started and the peak memory.
var width = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540;
var height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960;
var frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 120;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "Chalkline");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("bare window: the window could not be created");
    return 1;
}

Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(40, 44, 52, 255));
Raylib.EndDrawing();
var firstFrameMs = SinceProcessStartMs();

var camera = new Camera3D(new Vector3(0, 12, -8), Vector3.Zero, new Vector3(0, 1, 0), 45, CameraProjection.Perspective);
Color[] colours = [new(200, 80, 60, 255), new(80, 160, 90, 255), new(70, 110, 200, 255), new(220, 190, 70, 255), new(150, 150, 150, 255)];
for (var frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(40, 44, 52, 255));
    Raylib.BeginMode3D(camera);
    for (var i = 0; i < colours.Length; i++)
    {
        var at = new Vector3((i - 2) * 2.2f, 0.5f, MathF.Sin((frame + (i * 20)) * 0.05f));
        Raylib.DrawCube(at, 1, 1, 1, colours[i]);
        Raylib.DrawCubeWires(at, 1, 1, 1, Color.Black);
    }

    Raylib.EndMode3D();
    Raylib.DrawText("bare window", 20, 20, 30, Color.RayWhite);
    Raylib.EndDrawing();
}

var peakRssMb = PeakRssMb();
Raylib.CloseWindow();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first_frame_ms={firstFrameMs:0} peak_rss_mb={peakRssMb:0.0}"));
return 0;

static double SinceProcessStartMs()
{
    using var self = Process.GetCurrentProcess();
    return (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
}

static double PeakRssMb()
{
    if (File.Exists("/proc/self/status"))
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal) &&
                long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
            {
                return kb / 1024.0;
            }
        }
    }

    using var self = Process.GetCurrentProcess();
    return self.PeakWorkingSet64 / (1024.0 * 1024.0);
}
