using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;

namespace Chalkline.Tests.Engine.Motion;

/// <summary>Shared shapes and checks of the motion tests.</summary>
internal static class MotionFixtures
{
    /// <summary>Three legs of 4, 3 and 4 units: +x, then +z, then −x; closing it back to the start adds 3.</summary>
    public static readonly Vector3[] Hook =
    [
        new(0, 0, 0),
        new(4, 0, 0),
        new(4, 0, 3),
        new(0, 0, 3),
    ];

    /// <summary>Runs whole frames for <paramref name="seconds"/> of game time on the host's fixed frame time.</summary>
    public static void Run(this HeadlessHost host, float seconds)
    {
        var frames = (int)Math.Round(seconds / host.FrameTime);
        Assert.True(Math.Abs((frames * host.FrameTime) - seconds) < 1e-4, "the time must be a whole number of frames");
        host.Frames(frames);
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
    }

    /// <summary>Heading about y in degrees, from +z (0) towards +x (90), in −180 to 180.</summary>
    public static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;

    public static void NearAngle(float expected, float actual, float tolerance = 1e-2f)
    {
        var delta = ((actual - expected) % 360f + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(delta) <= tolerance, $"expected {expected}°, was {actual}°");
    }
}
