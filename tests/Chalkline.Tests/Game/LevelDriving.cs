using System.Numerics;
using Chalkline.Engine;
using Chalkline.Engine.Hosting;

namespace Chalkline.Tests.Game;

internal static class LevelDriving
{
    /// <summary>Draws a straight route from the cell to the finish through the real route controller.</summary>
    public static void DrawStraightRoute(this HeadlessHost host, float toZ = 10f)
    {
        var points = new List<Vector3>();
        for (var z = 0f; z <= toZ + 0.01f; z += 0.25f)
        {
            points.Add(new Vector3(0, 0, z));
        }

        host.Drag(points);
    }

    /// <summary>A touch on the floor beside the corridor: releases the next prisoner.</summary>
    public static void Release(this HeadlessHost host) => host.TapWorld(new Vector3(4.5f, 0, 2));

    public static GameObject Prisoner(this HeadlessHost host, int index) =>
        host.World.FindIncludingInactive($"Prisoner {index + 1}")!;
}
