/*
 * Gives the booster tests short extension methods on the headless host, for reading a prisoner's
 * booster state and the bar's controls and for sending the first prisoner off. Controls are looked
 * up by name among active objects, so a name that finds nothing ends in a null reference.
 */
using Chalkline.Engine;
using Chalkline.Engine.Hosting;
using Chalkline.Engine.Motion;
using Chalkline.Engine.UI;
using Chalkline.Game.Boosting;

namespace Chalkline.Tests.Game.Boosting;

internal static class BoosterDriving
{
    public static Boosters BoostersOf(this HeadlessHost host, int index) => host.Prisoner(index).GetComponent<Boosters>()!;

    public static string CountLabel(this HeadlessHost host, string control) =>
        host.World.FindActive(control)!.GetComponentInChildren<Text>()!.Value;

    public static float Fill(this HeadlessHost host, string control) =>
        host.World.FindActive(control)!.GetComponent<Image>()!.FillAmount;

    /// <summary>
    /// Relies on the icon being the control's first child.
    /// </summary>
    public static Color IconTint(this HeadlessHost host, string control) =>
        host.World.FindActive(control)!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color;

    public static WaypointFollower Follower(this HeadlessHost host, int index) => host.Prisoner(index).GetComponent<WaypointFollower>()!;

    /// <summary>Draws the route and sends the first prisoner off.</summary>
    public static void SendFirst(this HeadlessHost host)
    {
        host.DrawStraightRoute();
        host.Release();
    }
}
